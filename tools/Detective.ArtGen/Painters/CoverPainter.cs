/*
 * Paints three covers, one per public method, each on its own canvas with its own fixed seed. A
 * scene is laid down from the sky forwards, with help from SceneKit and the private painters for
 * the manor, foxgloves and airliner. Title comes last in each, because its dark band lies over the
 * foot of the finished scene. CardPainter takes its size from the constants here.
 */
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
        // One generator serves the stars, manor and foxgloves in turn, so a change in how many
        // numbers an earlier step takes also alters the steps after it.
        var random = new Prng("wrenfield cover");
        var sky = Rgb.Hex("#26204a");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#0c0a1c"), 220, sky));
        SceneKit.Stars(canvas, random, 60, Width, 150);
        SceneKit.Moon(canvas, 420, 60, 26, sky);
        Manor(canvas, random, 150, 168);
        canvas.Draw(new Ellipse(270, 330, 420, 120), Rgb.Hex("#101a14"));
        for (var i = 0; i < 7; i++)
        {
            // Stems stand 80 units apart with a shift of up to 14, so their feet stay between 16
            // and 524. Arguments are evaluated left to right: the shift is drawn before the
            // height.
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
        // The hull follows the water so that its lower edge covers it.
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
            // The range keeps the 7-unit wings well inside the canvas. The two strokes below share
            // the point (x, y) and rise 4 units to their tips, which makes a shallow V.
            var x = random.Range(60, 500);
            var y = random.Range(30, 90);
            canvas.Draw(new Capsule(x - 7, y - 4, x, y, 1.3f), Rgb.Hex("#2a2024"));
            canvas.Draw(new Capsule(x, y, x + 7, y - 4, 1.3f), Rgb.Hex("#2a2024"));
        }

        Title(canvas, "THE SALTMERE FIGUREHEAD", "A THEFT ON THE QUAY");
        return canvas;
    }

    public static Canvas Flight()
    {
        var canvas = new Canvas(Width, Height);
        var random = new Prng("flight cover");
        var sky = Rgb.Hex("#1a2a4a");
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#05070f"), 200, sky));
        SceneKit.Stars(canvas, random, 70, Width, 120);
        SceneKit.Moon(canvas, 80, 54, 20, sky);
        SceneKit.Water(canvas, random, 196, Width, Height, Rgb.Hex("#0e1a2c"), Rgb.Hex("#c8d8f0"));
        for (var i = 0; i < 9; i++)
        {
            // Centres may fall up to 20 units past either side, so that clouds can be cut by the
            // edge of the picture.
            var x = random.Range(-20, Width + 20);
            canvas.Draw(new Ellipse(x, random.Range(150, 185), random.Range(50, 110), random.Range(8, 16)), Rgb.Hex("#2e3e5e"), 0.55f);
        }

        // Runway lights run off towards the horizon, where the plane is headed.
        for (var i = 0; i < 8; i++)
        {
            // Runs from near to far: the first pair is 96 units either side of x = 430 at y = 224,
            // and the last about 17 units either side at y = 201. The lamps shrink along the way.
            var t = i / 8f;
            var y = 224 - (t * 26);
            var spread = 90 * (1 - t) + 6;
            foreach (var side in (float[])[-1, 1])
            {
                canvas.Draw(new Circle(430 + (side * spread), y, 2.6f - (t * 1.8f)), Rgb.Hex("#f8d070"), 0.9f);
            }
        }

        Airliner(canvas, 250, 112, -0.18f);
        Title(canvas, "FLIGHT 909", "A NIGHT OVER THE SEA");
        return canvas;
    }

    // A side view of an airliner, nose to the right, tilted by pitch radians (negative is nose down), with a burning engine.
    private static void Airliner(Canvas canvas, float cx, float cy, float pitch)
    {
        // Canvas y grows downwards, so the angle is negated to make a negative pitch lower the
        // nose. With -0.18, P moves the nose point (118, -4) to about (367, 129) and the tail
        // point (-120, -6) to about (133, 85), around the centre (250, 112).
        var cos = MathF.Cos(-pitch);
        var sin = MathF.Sin(-pitch);
        (float, float) P(float x, float y) => (cx + (x * cos) - (y * sin), cy + (x * sin) + (y * cos));
        var hull = Rgb.Hex("#c8ccd8");
        var dark = Rgb.Hex("#3a4050");
        canvas.Draw(new Polygon(P(-120, -6), P(90, -10), P(118, -4), P(124, 4), P(100, 10), P(-110, 10), P(-128, 2)), hull);
        canvas.Draw(new Polygon(P(-118, -4), P(-140, -48), P(-124, -48), P(-92, -6)), hull.Shade(-0.1f));
        canvas.Draw(new Polygon(P(-120, 2), P(-150, 8), P(-146, 12), P(-106, 8)), dark);
        canvas.Draw(new Polygon(P(-10, 6), P(-52, 30), P(-38, 32), P(24, 8)), hull.Shade(-0.25f));
        for (var i = 0; i < 14; i++)
        {
            // Fourteen windows, 12 units apart, run from -90 to 66 along the hull and tilt with it
            // because each centre passes through P.
            var (wx, wy) = P(-90 + (i * 12), -2);
            canvas.Draw(new Circle(wx, wy, 1.8f), Rgb.Hex("#f2c35e"), 0.9f);
        }

        // P turns only the engine's centre; the ellipse and the flames keep to the canvas axes,
        // with the flames shifted left towards the tail.
        var (ex, ey) = P(-22, 24);
        canvas.Draw(new Ellipse(ex, ey, 14, 6), dark);
        canvas.Draw(new Circle(ex - 10, ey, 22), new RadialGradient(ex - 10, ey, 22, Rgb.Hex("#ffd070"), Rgb.Hex("#b82a00")), 0.55f);
        canvas.Draw(new Circle(ex - 12, ey, 9), Rgb.Hex("#fff0b0"), 0.8f);
        for (var i = 0; i < 5; i++)
        {
            // Going aft, the puffs grow from radius 8 to 20 and fade from 0.35 to 0.15, so the
            // smoke thins out behind the engine.
            var (sx, sy) = P(-40 - (i * 22), 22 - (i * 3));
            canvas.Draw(new Circle(sx, sy, 8 + (i * 3)), Rgb.Hex("#404450"), 0.35f - (i * 0.05f));
        }

        var (nx, ny) = P(108, -4);
        canvas.Draw(new Polygon((nx, ny), (nx + 6, ny - 3), (nx + 7, ny + 2)), dark);
    }

    /// <summary>
    /// Takes x as the left wall and baseY as the foot of the windows; the walls go 10 units lower.
    /// The house is 240 wide and symmetrical about x + 120, so a change to one side needs its match
    /// on the other.
    /// </summary>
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

        // The windows must follow the dark shapes, which would otherwise paint over them.
        SceneKit.Windows(canvas, random, x + 10, baseY - 56, x + 230, baseY, 8, 2, 0.45f);
    }

    private static void Foxglove(Canvas canvas, Prng random, float x, float baseY, float height)
    {
        canvas.Draw(new Capsule(x, baseY, x + random.Range(-6, 6), baseY - height, 2), Rgb.Hex("#2a4a2a"));
        for (var i = 0; i < 6; i++)
        {
            // Bells hang from 10 to 70 units below the top, so a height of 90, the least the
            // caller gives, leaves 20 units of bare stem.
            var y = baseY - height + 10 + (i * 12);
            var side = i % 2 == 0 ? -1 : 1;
            canvas.Draw(new Ellipse(x + (side * 7), y, 6, 8), Rgb.Hex("#a84a9a").Shade(random.Range(-0.15f, 0.15f)));
        }
    }

    private static void Title(Canvas canvas, string title, string subtitle)
    {
        canvas.Draw(new Box(0, 228, Width, Height), Rgb.Black, 0.55f);
        // Counts six cells a letter, less one, and fits that into 500 of the 540 units, with 5 as
        // the largest cell. The 14 characters of "WRENFIELD HALL" would allow 6.02 and get 5; the
        // 23 of "THE SALTMERE FIGUREHEAD" get about 3.65. The title must not be empty, or the
        // divisor turns negative.
        var cell = Math.Min(5f, 500 / ((title.Length * 6f) - 1));
        // The shadow, 2 units right and down, goes first so that the lettering lies on top.
        PixelFont.DrawCentred(canvas, title, (Width / 2f) + 2, 240, cell, Rgb.Black, 0.6f);
        PixelFont.DrawCentred(canvas, title, Width / 2f, 238, cell, Rgb.Hex("#f0d890"));
        PixelFont.DrawCentred(canvas, subtitle, Width / 2f, 278, 2, Rgb.Hex("#d8d0c0"));
    }
}
