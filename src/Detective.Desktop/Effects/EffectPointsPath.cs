/*
 * Paints a dark ground with ordinary blending, then lays light over it additively, with one Begin
 * and End pair on the canvas for each blend mode. Draw picks the passes and Path places the points
 * inside the second pair. Every position comes from time and the point's index, so nothing carries
 * over between frames.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Turquoise points streaming down a winding path; the extras add a glowing trail and a second, fainter path.</summary>
public sealed class EffectPointsPath : EffectDrawing
{
    private const int Points = 120;

    private static readonly Color Ground = new(2, 16, 18);
    private static readonly Color Turquoise = new(40, 230, 210);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.FadeBand(0f, 1f, Turquoise * 0.12f);
        canvas.End();

        canvas.Begin(additive: true);
        Path(canvas, time, 0f, 1f, extras);
        if (extras)
        {
            Path(canvas, time * 0.8f, 2.1f, 0.4f, true);
        }

        canvas.End();
    }

    private static void Path(EffectCanvas canvas, float time, float phase, float brightness, bool trail)
    {
        for (var i = 0; i < Points; i++)
        {
            // Spaces the points evenly round the loop; at 0.05 per unit of time, each takes 20
            // units to travel it.
            var along = Wrap((i / (float)Points) + (time * 0.05f));
            // Runs from -0.1 to 1.1, so a point's centre is outside the 0 to 1 height when it
            // wraps.
            var y = (along * 1.2f) - 0.1f;
            var x = 0.5f + (0.3f * MathF.Sin((y * 5f) + (time * 0.3f) + phase)) + (0.04f * MathF.Sin((i * 1.7f) + time));
            var at = new Vector2(x, y);
            var twinkle = 0.6f + (0.4f * MathF.Sin((time * 3f) + (i * 0.9f)));
            if (trail)
            {
                canvas.Glow(at, 0.05f, Turquoise * (0.12f * brightness));
            }

            canvas.Glow(at, 0.01f + (0.008f * twinkle), Turquoise * (brightness * twinkle));
        }
    }
}
