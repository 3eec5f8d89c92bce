/*
 * Builds the field in two batches: ground and lower band with ordinary blending, then the light
 * added on top. A single scan value drives both the visible band and the brightness of the dots it
 * passes, which keeps them in step. The grid is computed separately from time alone.
 */
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Effects;

/// <summary>A blue field of pulsing dots crossed by a scanning band; the extras add a scrolling perspective grid.</summary>
public sealed class EffectSkifiField : EffectDrawing
{
    private const int Columns = 12;
    private const int Rows = 20;
    private const int GridLines = 24;

    private static readonly Color Ground = new(4, 10, 30);
    private static readonly Color Cyan = new(60, 160, 255);

    public override void Draw(EffectCanvas canvas, float time, bool extras)
    {
        canvas.Begin(additive: false);
        canvas.Fill(Ground);
        canvas.FadeBand(0.5f, 1f, Cyan * 0.2f);
        canvas.End();

        canvas.Begin(additive: true);
        var scan = Wrap(time * 0.15f);
        // The centre travels from -0.2 to 1.2, so the band's restart happens beyond the screen's
        // edges.
        canvas.Glow(new Vector2(0.5f, (scan * 1.4f) - 0.2f), 1.2f, 0.08f, 0f, Cyan * 0.35f);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                // Odd rows shift by half a column, which staggers the dots; their last one lands
                // exactly on x = 1.
                var x = (column + 0.5f + ((row % 2) * 0.5f)) / Columns;
                var y = (row + 0.5f) / Rows;
                // Is 1 at the band's centre and falls to 0 at a distance of 0.25; a dot 0.1 away
                // gets 0.6. The band's position is repeated here and must match the glow above.
                var near = 1f - Math.Clamp(MathF.Abs(y - ((scan * 1.4f) - 0.2f)) * 4f, 0f, 1f);
                var pulse = 0.3f + (0.2f * MathF.Sin((time * 1.5f) + (column * 0.7f) + (row * 0.4f))) + (0.5f * near);
                canvas.Glow(new Vector2(x, y), 0.012f, Cyan * pulse);
            }
        }

        if (extras)
        {
            // Horizontal lines close in on a horizon as they recede; verticals fan out from its middle.
            for (var i = 0; i < GridLines / 2; i++)
            {
                var depth = Wrap((i / (GridLines / 2f)) + (time * 0.08f));
                // Squaring crowds the lines near the horizon: depth 0.5 gives y = 0.6625, not
                // halfway down.
                var y = 0.55f + (0.45f * depth * depth);
                canvas.Line(new Vector2(0f, y), new Vector2(1f, y), 0.002f, Cyan * (0.5f * depth));
            }

            for (var i = 0; i <= GridLines / 2; i++)
            {
                var x = i / (GridLines / 2f);
                canvas.Line(new Vector2(0.5f + ((x - 0.5f) * 0.2f), 0.55f), new Vector2((x * 3f) - 1f, 1f), 0.002f, Cyan * 0.35f);
            }
        }

        canvas.End();
    }
}
