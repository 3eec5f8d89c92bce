/*
 * Paints a square portrait in a fixed 256-unit design, which the canvas unit scales to the
 * requested size. Layers build up from the casing to the screen, scan lines, eye, voice trace and
 * lamps, with vignette and grain last. The seed shapes the jitter of the trace and the grain; the
 * other shapes are the same for each seed.
 */
using Detective.ArtGen.Imaging;
using Detective.ArtGen.Shapes;

namespace Detective.ArtGen.Painters;

/// <summary>The plane computer's face, 256 units across: a cockpit screen with a glowing eye and a voice trace.</summary>
public static class ConsolePainter
{
    private const float S = 256;

    public static Canvas Computer(int size, string seed)
    {
        var canvas = new Canvas(size, size) { Unit = size / S };
        var random = new Prng(seed);
        canvas.Fill(LinearGradient.Vertical(0, Rgb.Hex("#1a2230"), S, Rgb.Hex("#0a0e16")));
        canvas.Draw(Box.At(22, 26, 212, 170, 14), Rgb.Hex("#2a3240"));
        canvas.Draw(Box.At(34, 38, 188, 146, 8), Rgb.Hex("#04140c"));
        canvas.Draw(Box.At(34, 38, 188, 146, 8), new RadialGradient(128, 92, 110, Rgb.Hex("#0c3a22"), Rgb.Hex("#04140c")), 0.9f);
        for (var y = 42; y < 184; y += 6)
        {
            canvas.Draw(new Box(36, y, 220, y + 1), Rgb.Black, 0.25f);
        }

        var glow = Rgb.Hex("#3af08a");
        canvas.Draw(new Circle(128, 82, 34), glow, 0.12f);
        canvas.Draw(new Ring(128, 82, 26, 4), glow);
        // The gradient's centre sits 4 units up and to the left of the pupil's, which puts the
        // bright spot off centre like a reflection.
        canvas.Draw(new Circle(128, 82, 11), new RadialGradient(124, 78, 12, Rgb.Hex("#d8ffe8"), glow));

        // The voice trace under the eye.
        var previous = (X: 52f, Y: 148f);
        for (var x = 56f; x <= 204; x += 4)
        {
            // Rises from 0 at x = 52 to 1 at 128 and back to about 0 at 204, so the trace swells
            // in the middle and ends on its base line at 148.
            var envelope = MathF.Sin((x - 52) / 152 * MathF.PI);
            var y = 148 + (MathF.Sin(x * 0.21f) * 10 * envelope) + (random.Range(-4, 4) * envelope);
            canvas.Draw(new Capsule(previous.X, previous.Y, x, y, 1.6f), glow, 0.85f);
            // Starting each segment where the last one ended keeps the trace unbroken.
            previous = (x, y);
        }

        Rgb[] lamps = [Rgb.Hex("#f8d070"), Rgb.Hex("#3af08a"), Rgb.Hex("#b83a2a"), Rgb.Hex("#3af08a")];
        for (var i = 0; i < lamps.Length; i++)
        {
            canvas.Draw(new Circle(70 + (i * 38), 214, 9), Rgb.Hex("#141a24"));
            canvas.Draw(new Circle(70 + (i * 38), 214, 6), lamps[i], 0.9f);
        }

        canvas.Vignette(0.4f);
        canvas.Grain(new ValueNoise(seed), 5, 0.012f);
        return canvas;
    }
}
