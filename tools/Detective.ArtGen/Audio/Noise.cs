using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Audio;

/// <summary>Seeded noise and struck sounds added into a mix.</summary>
public static class Noise
{
    public static float[] White(Prng random, int count)
    {
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = (random.Next() * 2) - 1;
        }

        return samples;
    }

    /// <summary>A burst of noise dying away over <paramref name="decay"/> seconds, softened above <paramref name="cutoff"/>.</summary>
    public static void Burst(Mix mix, Prng random, float start, float decay, float cutoff, float gain)
    {
        var count = (int)(decay * 6 * mix.SampleRate);
        var burst = White(random, count);
        LowPass.Apply(burst, cutoff, mix.SampleRate, loop: false);
        var first = (int)(start * mix.SampleRate);
        for (var i = 0; i < count; i++)
        {
            mix.Add(first + i, burst[i] * gain * MathF.Exp(-i / (decay * mix.SampleRate)));
        }
    }

    /// <summary>A pitched thud: a sine that drops in pitch as it dies, as a knock or a gavel does.</summary>
    public static void Thud(Mix mix, float start, float frequency, float decay, float gain)
    {
        var count = (int)(decay * 6 * mix.SampleRate);
        var first = (int)(start * mix.SampleRate);
        var phase = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)mix.SampleRate;
            phase += 2 * MathF.PI * frequency * (1 + (0.6f * MathF.Exp(-t * 40))) / mix.SampleRate;
            mix.Add(first + i, MathF.Sin(phase) * gain * MathF.Exp(-t / decay));
        }
    }
}
