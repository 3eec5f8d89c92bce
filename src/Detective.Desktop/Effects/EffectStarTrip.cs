using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Stars rushing out of the middle of the screen as if flown through; the extras draw each star's streak.</summary>
public sealed class EffectStarTrip : EffectDrawing
{
    private const int Stars = 220;

    private static readonly Color Ground = new(0, 0, 6);
    private static readonly Color Haze = new(40, 60, 140);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.End();

        canvas.Begin(additive: true);
        var centre = new Vector2(0.5f, 0.5f);
        canvas.Glow(centre, 0.4f, Haze * 0.3f);
        for (var i = 0; i < Stars; i++)
        {
            // Depth runs from far (0) to the viewer (1); the projection spreads near stars out fast.
            var depth = Wrap((time * (0.15f + (Hash(i, 1) * 0.1f))) + Hash(i, 2));
            var angle = Hash(i, 3) * MathF.Tau;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle) / canvas.Aspect);
            var spread = Project(depth);
            var at = centre + (direction * spread);
            var brightness = MathF.Min(1f, depth * 3f);
            if (extras)
            {
                var tail = centre + (direction * Project(MathF.Max(0f, depth - 0.06f)));
                canvas.Line(tail, at, 0.002f + (0.003f * depth), Color.White * (0.5f * brightness));
            }

            canvas.Glow(at, 0.003f + (0.012f * depth), Color.White * brightness);
        }

        canvas.End();
    }

    private static float Project(float depth) => 0.02f + (0.05f / (1.05f - depth)) - 0.05f;
}
