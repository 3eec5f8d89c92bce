/*
 * Draws two icons in a 128-unit design that the canvas unit scales to the requested size. Neither
 * method fills the canvas first, which leaves the ground around the shapes clear. There is no
 * randomness, so the size alone decides the result.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Small icons on a transparent ground, 128 units across: the coin and the mission seal.</summary>
public static class IconPainter
{
    public static Canvas Coin(int size)
    {
        var canvas = new Canvas(size, size) { Unit = size / 128f };
        var gold = Rgb.Hex("#e0b040");
        canvas.Draw(new Circle(66, 68, 56), Rgb.Black, 0.3f);
        // The gradient's centre is up and to the left of the coin's, so the light seems to come
        // from there, opposite the shadow.
        canvas.Draw(new Circle(64, 64, 56), new RadialGradient(48, 44, 80, gold.Shade(0.35f), gold.Shade(-0.35f)));
        canvas.Draw(new Ring(64, 64, 46, 4), gold.Shade(-0.4f));
        var star = new List<(float, float)>();
        for (var i = 0; i < 10; i++)
        {
            // Starts straight up and steps 36 degrees; radii alternating between 30 and 13 make
            // the five points of a star, the first at (64, 36).
            var angle = (-MathF.PI / 2) + (i * MathF.PI / 5);
            var r = i % 2 == 0 ? 30 : 13;
            star.Add((64 + (MathF.Cos(angle) * r), 66 + (MathF.Sin(angle) * r)));
        }

        canvas.Draw(new Polygon([.. star]), gold.Shade(-0.3f));
        canvas.Draw(new Capsule(34, 40, 50, 28, 4), Rgb.White, 0.35f);
        return canvas;
    }

    public static Canvas Mission(int size)
    {
        var canvas = new Canvas(size, size) { Unit = size / 128f };
        canvas.Draw(Box.At(20, 14, 80, 100, 6), Rgb.Hex("#e8dcb8"));
        for (var i = 0; i < 5; i++)
        {
            // Odd lines stop 14 units short, at 72 instead of 86, so they read as handwriting.
            canvas.Draw(new Capsule(32, 34 + (i * 14), 86 - (i % 2 * 14), 34 + (i * 14), 2), Rgb.Hex("#5a4a3a"), 0.7f);
        }

        canvas.Draw(new Ring(78, 78, 22, 8), Rgb.Hex("#3a3030"));
        canvas.Draw(new Circle(78, 78, 18), Rgb.Hex("#b8d8e8"), 0.45f);
        // The handle starts about 22.6 units from the lens centre, right at the rim, so it joins
        // without crossing the glass.
        canvas.Draw(new Capsule(94, 94, 116, 116, 7), Rgb.Hex("#5a3a22"));
        return canvas;
    }
}
