/*
 * Paints any frame of the clip from its index alone, on a fresh canvas, so frames can be made in
 * any order. Frame lays the picture down back to front: sky, bolt, hills, house, road, carriage,
 * rain and vignette. A single flash value ties the sky, road, bolt, windows and carriage together.
 * Random generators are created anew with fixed seeds for each frame, so movement comes from the
 * index and not from the random numbers.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>
/// The frames of the opening clip of the Wrenfield case, 540 × 304: a carriage climbs the drive to the
/// hall through the rain, and lightning shows the house black against the sky.
/// </summary>
public static class ArrivalVideo
{
    public const int Width = 540;
    public const int Height = 304;
    /// <summary>
    /// Shown at 12 frames a second, the 24 frames last two seconds.
    /// </summary>
    public const int Frames = 24;
    public const int Fps = 12;

    public static Canvas Frame(int index)
    {
        var canvas = new Canvas(Width, Height);
        // Lightning strikes twice: full strength at frames 14 and 16, with a dip to 0.4 between.
        // The tests against 0.5 below then give frame 15 a paler sky with lit windows but no bolt.
        var flash = index is 14 or 16 ? 1f : index is 15 ? 0.4f : 0f;
        var sky = Rgb.Hex("#161a30").Lerp(Rgb.Hex("#c8d0f0"), flash);
        // At full flash both gradient stops equal the sky colour, so the night gradient flattens
        // into one pale sheet behind the black house.
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#070814").Lerp(sky, flash), 200, sky));
        if (flash > 0.5f)
        {
            canvas.Draw(new Capsule(120, 0, 150, 60, 2), Rgb.White);
            canvas.Draw(new Capsule(150, 60, 130, 100, 2), Rgb.White);
            canvas.Draw(new Capsule(130, 100, 160, 150, 1.5f), Rgb.White);
        }

        var hill = Rgb.Hex("#0c140e");
        canvas.Draw(new Ellipse(420, 330, 330, 150), hill);
        canvas.Draw(new Ellipse(80, 350, 260, 120), hill.Shade(0.05f));
        var house = Rgb.Hex("#08080c");
        canvas.Draw(new Box(330, 140, 500, 196), house);
        canvas.Draw(new Polygon((324, 140), (506, 140), (470, 112), (360, 112)), house);
        canvas.Draw(new Box(400, 96, 430, 140), house);
        canvas.Draw(new Polygon((396, 96), (434, 96), (415, 76)), house);
        if (flash < 0.5f)
        {
            // A new generator with a constant seed repeats the same numbers in each frame; one
            // seeded by the index would make the windows change from frame to frame.
            SceneKit.Windows(canvas, new Prng("arrival windows"), 338, 144, 492, 192, 6, 2, 0.5f);
        }

        var road = Rgb.Hex("#3a3630").Lerp(Rgb.Hex("#8a8478"), flash);
        canvas.Draw(new Polygon((0, 290), (0, 270), (300, 214), (412, 196), (420, 200), (320, 226), (60, 304)), road);
        // Dividing by Frames - 1 makes the last frame reach 1 exactly. The carriage goes from (60,
        // 262) at scale 0.9 to (250, 222) at scale 0.6, shrinking as it climbs away.
        var t = index / (float)(Frames - 1);
        var x = 60 + (t * 190);
        var y = 262 - (t * 40);
        Carriage(canvas, x, y, 0.9f - (t * 0.3f), flash, index);
        var rain = new Prng("arrival rain");
        // The seed is the same in each frame, so what changes here is the last argument, which
        // grows by 23 a frame.
        SceneKit.Rain(canvas, rain, 70, Width, Height, -6, index * 23f);
        canvas.Vignette(0.45f);
        return canvas;
    }

    /// <summary>
    /// Takes x as the middle of the body and y as a line just below the wheel hubs. Offsets are
    /// multiplied by scale, so the carriage, lamps and horse shrink together.
    /// </summary>
    private static void Carriage(Canvas canvas, float x, float y, float scale, float flash, int index)
    {
        var body = Rgb.Hex("#141010").Lerp(Rgb.Black, flash);
        var w = 70 * scale;
        var h = 40 * scale;
        canvas.Draw(Box.At(x - (w / 2), y - h - (10 * scale), w, h, 6 * scale), body);
        canvas.Draw(Box.At(x - (w / 2) - (8 * scale), y - (14 * scale), w + (16 * scale), 6 * scale), body);
        foreach (var wx in (float[])[x - (w * 0.32f), x + (w * 0.32f)])
        {
            canvas.Draw(new Ring(wx, y - (2 * scale), 11 * scale, 3 * scale), body);
            // Turns the spoke by 0.7 radians a frame; adding wx sets the two wheels at different
            // angles. One capsule through the hub serves as a full diameter.
            var spoke = (index * 0.7f) + wx;
            canvas.Draw(new Capsule(wx - (MathF.Cos(spoke) * 10 * scale), y - (2 * scale) - (MathF.Sin(spoke) * 10 * scale), wx + (MathF.Cos(spoke) * 10 * scale), y - (2 * scale) + (MathF.Sin(spoke) * 10 * scale), 1.2f * scale), body);
        }

        canvas.Draw(Box.At(x - (w * 0.2f), y - h - (4 * scale), w * 0.4f, h * 0.45f, 2), SceneKit.WarmLight, 0.8f);
        foreach (var lx in (float[])[x - (w / 2) - (4 * scale), x + (w / 2) + (4 * scale)])
        {
            canvas.Draw(new Circle(lx, y - h, 16 * scale), SceneKit.WarmLight, 0.2f);
            canvas.Draw(new Circle(lx, y - h, 4 * scale), SceneKit.WarmLight);
        }

        // The horse walks ahead of the carriage, uphill to the right.
        var hx = x + (w / 2) + (34 * scale);
        canvas.Draw(new Capsule(x + (w / 2), y - (18 * scale), hx, y - (22 * scale), 1.5f * scale), body);
        canvas.Draw(new Ellipse(hx, y - (22 * scale), 24 * scale, 12 * scale), body);
        // The same swing is added to one leg and taken from the other, so they move in opposite
        // directions by up to 5 scaled units.
        var stride = MathF.Sin(index * 1.3f) * 5 * scale;
        canvas.Draw(new Capsule(hx - (14 * scale), y - (14 * scale), hx - (14 * scale) + stride, y + (4 * scale), 2.5f * scale), body);
        canvas.Draw(new Capsule(hx + (14 * scale), y - (14 * scale), hx + (14 * scale) - stride, y + (4 * scale), 2.5f * scale), body);
        canvas.Draw(new Capsule(hx + (20 * scale), y - (28 * scale), hx + (30 * scale), y - (42 * scale), 5 * scale), body);
    }
}
