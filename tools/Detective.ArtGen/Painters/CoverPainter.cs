using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>Catalogue covers, 540 × 300 units: a scene of the case with its title lettered across the foot.</summary>
public static class CoverPainter
{
    public const int Width = 540;
    public const int Height = 300;

    public static Canvas Wrenfield()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("wrenfield cover");
        var sky = Rgb.Hex("#26204a");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#0c0a1c"), 220, sky));
        SceneKit.Stars(canvas, random, 60, Width, 150);
        SceneKit.Moon(canvas, 420, 60, 26, sky);
        Manor(canvas, random, 150, 168);
        canvas.Draw(new Ellipse(270, 330, 420, 120), Rgb.Hex("#101a14"));
        for (var i = 0; i < 7; i++)
        {
            Foxglove(canvas, random, 30 + (i * 80) + random.Range(-14, 14), 300, random.Range(90, 150));
        }

        Title(canvas, "WRENFIELD HALL", "A DEATH IN MARROWBY");
        return canvas;
    }

    public static Canvas Saltmere()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("saltmere cover");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#5a3a5a"), 200, Rgb.Hex("#e8905a")));
        canvas.Draw(new Circle(150, 170, 40), Rgb.Hex("#f8c070"), 0.9f);
        SceneKit.Water(canvas, random, 190, Width, Height, Rgb.Hex("#3a4a6a"), Rgb.Hex("#f8c070"));
        canvas.Draw(new Polygon((200, 196), (470, 196), (500, 160), (190, 170)), Rgb.Hex("#1e1418"));
        foreach (var x in (float[])[270, 360, 440])
        {
            canvas.Draw(new Box(x, 50, x + 5, 172), Rgb.Hex("#1e1418"));
            canvas.Draw(new Capsule(x - 40, 90, x + 40, 90, 2), Rgb.Hex("#1e1418"));
        }

        canvas.Draw(new Capsule(500, 160, 530, 146, 3), Rgb.Hex("#1e1418"));
        canvas.Draw(new Box(40, 110, 56, 196), Rgb.Hex("#e8e0d0"));
        canvas.Draw(new Box(40, 130, 56, 142), Rgb.Hex("#b83a2a"));
        canvas.Draw(new Polygon((36, 110), (60, 110), (48, 96)), Rgb.Hex("#1e1418"));
        for (var i = 0; i < 5; i++)
        {
            var x = random.Range(60, 500);
            var y = random.Range(30, 90);
            canvas.Draw(new Capsule(x - 7, y - 4, x, y, 1.3f), Rgb.Hex("#2a2024"));
            canvas.Draw(new Capsule(x, y, x + 7, y - 4, 1.3f), Rgb.Hex("#2a2024"));
        }

        Title(canvas, "THE SALTMERE FIGUREHEAD", "A THEFT ON THE QUAY");
        return canvas;
    }

    private static void Manor(Canvas canvas, Prng random, float x, float baseY)
    {
        var dark = Rgb.Hex("#0e0c16");
        canvas.Draw(new Box(x, baseY - 60, x + 240, baseY + 10), dark);
        canvas.Draw(new Polygon((x - 6, baseY - 60), (x + 246, baseY - 60), (x + 200, baseY - 96), (x + 40, baseY - 96)), dark);
        canvas.Draw(new Box(x + 100, baseY - 120, x + 140, baseY - 60), dark);
        canvas.Draw(new Polygon((x + 96, baseY - 120), (x + 144, baseY - 120), (x + 120, baseY - 146)), dark);
        foreach (var cx in (float[])[x + 30, x + 210])
        {
            canvas.Draw(new Box(cx - 5, baseY - 110, cx + 5, baseY - 80), dark);
        }

        SceneKit.Windows(canvas, random, x + 10, baseY - 56, x + 230, baseY, 8, 2, 0.45f);
    }

    private static void Foxglove(Canvas canvas, Prng random, float x, float baseY, float height)
    {
        canvas.Draw(new Capsule(x, baseY, x + random.Range(-6, 6), baseY - height, 2), Rgb.Hex("#2a4a2a"));
        for (var i = 0; i < 6; i++)
        {
            var y = baseY - height + 10 + (i * 12);
            var side = i % 2 == 0 ? -1 : 1;
            canvas.Draw(new Ellipse(x + (side * 7), y, 6, 8), Rgb.Hex("#a84a9a").Shade(random.Range(-0.15f, 0.15f)));
        }
    }

    private static void Title(Canvas canvas, string title, string subtitle)
    {
        canvas.Draw(new Box(0, 228, Width, Height), Rgb.Black, 0.55f);
        var cell = Math.Min(5f, 500 / ((title.Length * 6f) - 1));
        PixelFont.DrawCentred(canvas, title, (Width / 2f) + 2, 240, cell, Rgb.Black, 0.6f);
        PixelFont.DrawCentred(canvas, title, Width / 2f, 238, cell, Rgb.Hex("#f0d890"));
        PixelFont.DrawCentred(canvas, subtitle, Width / 2f, 278, 2, Rgb.Hex("#d8d0c0"));
    }
}
