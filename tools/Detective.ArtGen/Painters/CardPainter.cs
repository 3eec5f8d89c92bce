/*
 * Paints the runway card back to front, at the size CoverPainter sets: sky and ground, markings
 * and edge lights in perspective, the aircraft, the vehicles, then rain, vignette and grain over
 * the whole. Coordinates are fixed by hand around a centre line at x = 270. The random generator
 * is used for the rain alone, and the grain takes its own noise from the same seed text.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Pictures for narration cards, the size of a cover and without its title band.</summary>
public static class CardPainter
{
    public const int Width = CoverPainter.Width;
    public const int Height = CoverPainter.Height;

    /// <summary>Flight 909 down: the plane at rest on a wet runway in the rain, blue lights coming.</summary>
    public static Canvas Runway()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("flight runway");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#0a0e1a"), 170, Rgb.Hex("#2a3248")));
        canvas.Draw(new Box(0, 170, Width, Height), LinearGradient.Vertical(170, Rgb.Hex("#1a1e26"), Height, Rgb.Hex("#0c0e12")));
        // The near corners lie 20 units outside the canvas on both sides, so the runway runs off
        // the picture and shows no corner.
        canvas.Draw(new Polygon((200, 170), (340, 170), (560, Height), (-20, Height)), Rgb.Hex("#2a2e36"));
        for (var i = 0; i < 6; i++)
        {
            // Squaring t bunches the dashes near the horizon and spreads them towards the viewer:
            // their tops fall at about 176, 180, 190, 209, 234 and 266, while t also makes them
            // wider and taller.
            var t = i / 6f;
            var y = 176 + (t * t * 130);
            var half = 3 + (t * 14);
            canvas.Draw(new Box(270 - half, y, 270 + half, y + 2 + (t * 8)), Rgb.Hex("#d8d8d0"), 0.7f);
        }

        for (var i = 0; i < 9; i++)
        {
            var t = i / 9f;
            var y = 172 + (t * t * 140);
            foreach (var side in (float[])[-1, 1])
            {
                // Mirrors each light about the centre line. The farthest pair stands at 200 and
                // 340, on the runway's far corners, and the nearest falls just outside the canvas.
                var x = 270 + (side * (70 + (t * 240)));
                canvas.Draw(new Circle(x, y, 1.5f + (t * 3)), Rgb.Hex("#f8d070"), 0.9f);
                // A faint streak below the lamp suggests the wet ground; its length grows with t,
                // from nothing at the horizon.
                canvas.Draw(new Box(x - 1, y, x + 1, y + (t * 30)), Rgb.Hex("#f8d070"), 0.15f);
            }
        }

        // The airliner from behind and a little to one side, wheels on the concrete.
        var hull = Rgb.Hex("#c8ccd8");
        var dark = Rgb.Hex("#3a4050");
        // The wings come before the fuselage, which then covers the place where they join.
        canvas.Draw(new Polygon((110, 150), (250, 138), (430, 150), (250, 160)), hull.Shade(-0.2f));
        canvas.Draw(new Ellipse(270, 146, 30, 24), hull);
        canvas.Draw(new Polygon((262, 124), (278, 124), (272, 84), (266, 84)), hull.Shade(-0.1f));
        canvas.Draw(new Polygon((228, 128), (312, 128), (300, 134), (240, 134)), hull.Shade(-0.15f));
        foreach (var x in (float[])[200, 340])
        {
            canvas.Draw(new Ellipse(x, 160, 14, 11), dark);
            canvas.Draw(new Ellipse(x, 160, 8, 6), Rgb.Hex("#141820"));
        }

        foreach (var x in (float[])[236, 270, 304])
        {
            canvas.Draw(new Box(x - 2, 164, x + 2, 176), dark);
            canvas.Draw(Box.At(x - 6, 174, 12, 8, 3), Rgb.Hex("#101216"));
        }

        canvas.Draw(new Ellipse(270, 190, 110, 8), Rgb.Hex("#c8ccd8"), 0.08f);

        // Emergency lights closing in from both sides.
        foreach (var (x, y, colour) in ((float, float, string)[])[(60, 196, "#3a7aff"), (96, 214, "#ff3a3a"), (470, 200, "#3a7aff"), (440, 222, "#3a7aff")])
        {
            canvas.Draw(new Circle(x, y, 34), Rgb.Hex(colour), 0.12f);
            canvas.Draw(new Circle(x, y, 5), Rgb.Hex(colour), 0.95f);
            // Painted after the glow, so the dark vehicle hides its lower part and the lamp sits
            // on the roof.
            canvas.Draw(Box.At(x - 16, y + 4, 32, 12, 3), Rgb.Hex("#101216"));
        }

        // Rain follows the scene so that it falls in front of the aircraft; vignette and grain
        // come last to treat the rain as well.
        SceneKit.Rain(canvas, random, 220, Width, Height, 0.25f, 0);
        canvas.Vignette(0.35f);
        canvas.Grain(new ValueNoise("flight runway"), 5, 0.012f);
        return canvas;
    }
}
