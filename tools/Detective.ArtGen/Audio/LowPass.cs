namespace Detective.ArtGen.Audio;

/// <summary>A one-pole low-pass filter over a whole buffer.</summary>
public static class LowPass
{
    /// <summary>
    /// Filters <paramref name="samples"/> in place. For a loop, a first pass over the buffer settles the
    /// filter so that the start continues from the end, and the second pass writes.
    /// </summary>
    public static void Apply(float[] samples, float cutoff, int sampleRate, bool loop)
    {
        var a = 1 - MathF.Exp(-2 * MathF.PI * cutoff / sampleRate);
        var state = 0f;
        if (loop)
        {
            foreach (var s in samples)
            {
                state += a * (s - state);
            }
        }

        for (var i = 0; i < samples.Length; i++)
        {
            state += a * (samples[i] - state);
            samples[i] = state;
        }
    }
}
