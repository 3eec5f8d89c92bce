/*
 * Lays down the ground and a low red band with ordinary blending, then adds overlapping glows so
 * that crowded flames brighten each other. Each flame and ember turns its index into a speed, a
 * starting offset and a place through Hash, and Wrap makes its life repeat. Left and right share
 * the same formulas, with x mirrored at the end.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Flames licking up both sides from the bottom, yellow at the root and red at the tips; the extras add flying embers.</summary>
public sealed class EffectSideFire : EffectDrawing
{
    private const int FlamesPerSide = 60;
    private const int Embers = 100;

    private static readonly Color Ground = new(14, 4, 2);
    private static readonly Color Root = new(255, 210, 90);
    private static readonly Color Tip = new(220, 40, 10);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.FadeBand(0.6f, 1f, Tip * 0.35f);
        canvas.End();

        canvas.Begin(additive: true);
        for (var side = 0; side < 2; side++)
        {
            for (var i = 0; i < FlamesPerSide; i++)
            {
                // Numbers the right side 60 to 119, so its hashes differ and the sides are not
                // mirror images.
                var n = i + (side * FlamesPerSide);
                // Speeds lie between 0.25 and 0.5, so a flame lives 2 to 4 units of time.
                var life = Wrap((time * (0.25f + (Hash(n, 1) * 0.25f))) + Hash(n, 2));
                var inset = (Hash(n, 3) * 0.16f) + (life * 0.06f * MathF.Sin((time * 3f) + n));
                var x = side == 0 ? inset : 1f - inset;
                var y = 1.02f - (life * (0.45f + (Hash(n, 4) * 0.45f)));
                var size = 0.09f * (1f - (life * 0.7f));
                // Reaches zero alpha at life 1, which hides the jump back to the root.
                canvas.Glow(new Vector2(x, y), size, size * 1.6f, 0f, Color.Lerp(Root, Tip, life) * (0.45f * (1f - life)));
            }
        }

        if (extras)
        {
            for (var i = 0; i < Embers; i++)
            {
                var life = Wrap((time * (0.12f + (Hash(i, 5) * 0.15f))) + Hash(i, 6));
                var fromLeft = i % 2 == 0;
                var drift = (Hash(i, 7) * 0.25f) + (life * 0.1f) + (0.02f * MathF.Sin((time * 4f) + i));
                var x = fromLeft ? drift : 1f - drift;
                canvas.Glow(new Vector2(x, 1f - (life * 1.1f)), 0.006f, Root * (1f - life));
            }
        }

        canvas.End();
    }
}
