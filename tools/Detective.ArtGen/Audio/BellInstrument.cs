/*
 * Sounds a bell by summing sine partials, each with its own level and decay rate. The duration
 * does not shape the tone, it only lengthens the time a mix renders; the slowest partial is down
 * to about 2% after 2.5 s.
 */
namespace Detective.ArtGen.Audio;

/// <summary>A struck bell: inharmonic partials that ring and fade.</summary>
public sealed class BellInstrument : IInstrument
{
    private static readonly (float Ratio, float Level, float Decay)[] Partials = [(1, 1, 1.6f), (2.76f, 0.45f, 3.2f), (5.4f, 0.25f, 5f), (8.93f, 0.12f, 8f)];

    public float Release => 2.5f;

    public float Sample(float t, float frequency, float duration)
    {
        var attack = MathF.Min(1, t / 0.002f);
        var sum = 0f;
        foreach (var (ratio, level, decay) in Partials)
        {
            sum += MathF.Sin(2 * MathF.PI * frequency * ratio * t) * level * MathF.Exp(-t * decay);
        }

        return sum * 0.5f * attack;
    }
}
