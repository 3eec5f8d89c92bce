/*
 * Draws the scene back to front in four batches: ground, additive glow and spirals, black core,
 * additive rim. The order matters, because the core must cover the matter that reaches the centre
 * and the rim must stay on top of the core. Nothing is stored between frames; motion comes from
 * the time passed in.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>Violet matter spiralling into a black core; the extras add a wider disc of debris.</summary>
public sealed class EffectDarkhole : EffectDrawing
{
    private const int Matter = 160;
    private const int Debris = 160;
    private const int RimPoints = 48;

    private static readonly Color Ground = new(8, 2, 16);
    private static readonly Color Violet = new(150, 70, 255);
    private static readonly Color Rose = new(255, 90, 170);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.End();

        canvas.Begin(additive: true);
        var centre = new Vector2(0.5f, 0.45f);
        canvas.Glow(centre, 0.55f, Violet * 0.2f);
        Spiral(canvas, time, centre, Matter, 0.45f, 0f, extras ? 1f : 1.4f);
        if (extras)
        {
            // The salt of 100 gives the debris hash keys 101 to 104, apart from the matter's 1 to
            // 4.
            Spiral(canvas, time, centre, Debris, 0.8f, 100f, 0.7f);
        }

        canvas.End();

        // Black adds nothing in an additive batch, so the core needs alpha blending to darken what
        // lies beneath.
        canvas.Begin(additive: false);
        canvas.Glow(centre, 0.24f, Color.Black);
        canvas.Glow(centre, 0.16f, Color.Black);
        canvas.End();

        // A thin bright rim where the light bends round the core.
        canvas.Begin(additive: true);
        for (var i = 0; i < RimPoints; i++)
        {
            var angle = (i * MathF.Tau / RimPoints) + (time * 0.8f);
            // Y is a fraction of the height, so dividing by the aspect keeps the rim round in
            // pixels.
            var at = centre + new Vector2(MathF.Cos(angle) * 0.11f, MathF.Sin(angle) * 0.11f / canvas.Aspect);
            var flicker = 0.5f + (0.5f * MathF.Sin((time * 2f) + (i * 1.3f)));
            canvas.Glow(at, 0.025f, Color.Lerp(Violet, Rose, flicker) * (0.25f + (0.25f * flicker)));
        }

        canvas.End();
    }

    private static void Spiral(EffectCanvas canvas, float time, Vector2 centre, int count, float reach, float salt, float brightness)
    {
        for (var i = 0; i < count; i++)
        {
            var life = Wrap((time * (0.06f + (Hash(i, 1 + (int)salt) * 0.05f))) + Hash(i, 2 + (int)salt));
            var radius = reach * (1f - life) + 0.05f;
            // The last term winds faster near the core: with a reach of 0.45 it grows from 5
            // radians at radius 0.5 to 50 at 0.05, the smallest radius, which also keeps the
            // divisor above zero.
            var angle = (Hash(i, 3 + (int)salt) * MathF.Tau) + (time * 0.4f) + (2.5f / radius);
            var at = centre + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius * 0.6f / canvas.Aspect);
            var color = Color.Lerp(Violet, Rose, Hash(i, 4 + (int)salt));
            canvas.Glow(at, 0.01f + (0.02f * (1f - life)), color * (brightness * 0.6f * MathF.Sin(life * MathF.PI)));
        }
    }
}
