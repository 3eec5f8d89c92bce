/*
 * Paints the ground and a band that strengthens towards the bottom with alpha blending, then adds
 * the blurs, and the sparks if wanted, in a second, additive batch. No state is kept between
 * frames: positions are worked out anew from the time and each item's index.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Large soft blurs of one hue drifting over a dark ground; the extras add rising sparks.</summary>
public sealed class EffectBlurredFlow(Color deep, Color bright) : EffectDrawing
{
    private const int Blurs = 14;
    private const int Sparks = 90;

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(deep);
        canvas.FadeBand(0.4f, 1f, bright * 0.25f);
        canvas.End();

        canvas.Begin(additive: true);
        for (var i = 0; i < Blurs; i++)
        {
            var speed = 0.05f + (Hash(i, 1) * 0.1f);
            var x = 0.5f + (0.45f * MathF.Sin((time * speed) + (Hash(i, 2) * 6.28f)));
            var y = 0.5f + (0.45f * MathF.Sin((time * speed * 0.7f) + (Hash(i, 3) * 6.28f)));
            var pulse = 0.75f + (0.25f * MathF.Sin((time * 0.6f) + i));
            canvas.Glow(new Vector2(x, y), 0.35f + (Hash(i, 4) * 0.3f), 0.25f + (Hash(i, 5) * 0.2f), time * speed, bright * (0.35f * pulse));
        }

        if (extras)
        {
            for (var i = 0; i < Sparks; i++)
            {
                var life = Wrap((time * (0.05f + (Hash(i, 6) * 0.08f))) + Hash(i, 7));
                var x = Hash(i, 8) + (0.03f * MathF.Sin((time * 2f) + i));
                // Life 0 puts a spark at 1.05, just below the window, and life 1 at -0.05, just
                // above it; the sine fades it out at both ends.
                canvas.Glow(new Vector2(x, 1.05f - (life * 1.1f)), 0.006f + (Hash(i, 9) * 0.01f), Color.White * (0.5f * MathF.Sin(life * MathF.PI)));
            }
        }

        canvas.End();
    }
}
