/*
 * Paints a flat ground, then adds large soft glows that overlap into fumes, all inside a second,
 * additive batch. Each puff derives its speed, offset and inset from Hash and loops through Wrap,
 * so the picture depends only on time. The wisps reuse the scheme with other salts and move mostly
 * sideways.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Pale green fumes rolling up both sides of the screen; the extras add thin wisps drifting inwards.</summary>
public sealed class EffectSideFumes : EffectDrawing
{
    private const int PuffsPerSide = 36;
    private const int Wisps = 80;

    private static readonly Color Ground = new(10, 14, 12);
    private static readonly Color Fume = new(120, 170, 140);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.End();

        canvas.Begin(additive: true);
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < PuffsPerSide; i++)
            {
                var n = i + (side * PuffsPerSide);
                var life = Wrap((time * (0.04f + (Hash(n, 1) * 0.04f))) + Hash(n, 2));
                // Growing life pushes the puff inwards; the sway can take the inset down to -0.05,
                // beyond the edge.
                var inset = (Hash(n, 3) * 0.12f) + (0.05f * MathF.Sin((time * 0.5f) + n)) + (life * 0.08f);
                var x = side == 0 ? inset : 1f - inset;
                var size = 0.12f + (life * 0.18f);
                // The half sine is zero at life 0 and 1, so a puff fades in and out and its wrap
                // from -0.2 back to 1.1 goes unseen.
                canvas.Glow(new Vector2(x, 1.1f - (life * 1.3f)), size, size * 1.4f, 0f, Fume * (0.14f * MathF.Sin(life * MathF.PI)));
            }
        }

        if (extras)
        {
            for (var i = 0; i < Wisps; i++)
            {
                var life = Wrap((time * (0.05f + (Hash(i, 4) * 0.05f))) + Hash(i, 5));
                var fromLeft = i % 2 == 0;
                var inward = life * 0.35f;
                var x = fromLeft ? inward : 1f - inward;
                // Wisps start at a hashed height instead of the bottom, then rise by 0.2 over
                // their life.
                var y = Hash(i, 6) + (0.05f * MathF.Sin((time * 0.8f) + i)) - (life * 0.2f);
                canvas.Glow(new Vector2(x, y), 0.05f, 0.012f, 0.2f * MathF.Sin(time + i), Fume * (0.18f * MathF.Sin(life * MathF.PI)));
            }
        }

        canvas.End();
    }
}
