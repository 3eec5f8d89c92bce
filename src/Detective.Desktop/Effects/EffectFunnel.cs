using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Rings of blue points shrinking into a funnel's throat; the extras add a ring between every two and a glow at the throat.</summary>
public sealed class EffectFunnel : EffectDrawing
{
    private const int Rings = 7;
    private const int PointsPerRing = 28;

    private static readonly Color Ground = new(2, 6, 22);
    private static readonly Color Blue = new(70, 120, 255);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.End();

        canvas.Begin(additive: true);
        var throat = new Vector2(0.5f, 0.3f);
        var step = extras ? 0.5f : 1f;
        for (var ring = 0f; ring < Rings; ring += step)
        {
            // Each ring shrinks from the edge to the throat and starts again.
            var life = Wrap((ring / Rings) + (time * 0.12f));
            var radius = 0.9f * (1f - life) * (1f - life);
            var turn = (time * 0.5f) + (ring * 0.4f);
            var fade = MathF.Min(1f, life * 4f) * (1f - (life * 0.5f));
            for (var i = 0; i < PointsPerRing; i++)
            {
                var angle = turn + (i * MathF.Tau / PointsPerRing);
                // Wider rings sit lower, so the rings stack into a funnel seen from the side.
                var at = throat + new Vector2(MathF.Cos(angle) * radius, ((MathF.Sin(angle) * radius * 0.3f) + (radius * 0.9f)) / canvas.Aspect);
                canvas.Glow(at, 0.004f + (0.014f * (1f - life)), Blue * (0.7f * fade));
            }
        }

        if (extras)
        {
            canvas.Glow(throat, 0.25f, 0.1f, 0f, Blue * (0.5f + (0.2f * MathF.Sin(time * 2f))));
        }

        canvas.End();
    }
}
