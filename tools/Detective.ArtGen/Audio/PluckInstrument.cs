/*
 * Sums six harmonics under a 4 ms attack and a linear fade that starts when the duration ends.
 */
namespace Detective.ArtGen.Audio;

/// <summary>A plucked string: bright at the start, its upper partials dying first.</summary>
public sealed class PluckInstrument(float brightness = 1) : IInstrument
{
    public float Release => 0.6f;

    public float Sample(float t, float frequency, float duration)
    {
        var attack = MathF.Min(1, t / 0.004f);
        var fade = t > duration ? MathF.Max(0, 1 - ((t - duration) / Release)) : 1;
        var sum = 0f;
        for (var k = 1; k <= 6; k++)
        {
            // At brightness 1 the first harmonic decays at 4.7 per second and the sixth at 15.7;
            // lower brightness speeds up both.
            sum += MathF.Sin(2 * MathF.PI * k * frequency * t) / k * MathF.Exp(-t * (2.5f + (k * 2.2f / brightness)));
        }

        return sum * 0.6f * attack * fade;
    }
}
