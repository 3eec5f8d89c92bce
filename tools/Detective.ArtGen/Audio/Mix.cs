namespace Detective.ArtGen.Audio;

/// <summary>
/// A mono buffer that notes and noises are added into. A looping mix wraps whatever rings past its end
/// round to its start, so the last bar flows into the first without a seam.
/// </summary>
public sealed class Mix(float seconds, int sampleRate, bool loop)
{
    public float[] Samples { get; } = new float[(int)MathF.Round(seconds * sampleRate)];

    public int SampleRate => sampleRate;

    public void Note(IInstrument instrument, float start, float duration, int midi, float gain)
    {
        var frequency = Pitch.Of(midi);
        var first = (int)MathF.Round(start * sampleRate);
        var count = (int)((duration + instrument.Release) * sampleRate);
        for (var i = 0; i < count; i++)
        {
            Add(first + i, instrument.Sample(i / (float)sampleRate, frequency, duration) * gain);
        }
    }

    public void Chord(IInstrument instrument, float start, float duration, int[] midi, float gain)
    {
        foreach (var note in midi)
        {
            Note(instrument, start, duration, note, gain / midi.Length);
        }
    }

    public void Add(int index, float value)
    {
        if (loop)
        {
            index = ((index % Samples.Length) + Samples.Length) % Samples.Length;
        }
        else if (index < 0 || index >= Samples.Length)
        {
            return;
        }

        Samples[index] += value;
    }

    /// <summary>Scales the whole mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        var max = Samples.Max(MathF.Abs);
        var scale = max > 0 ? peak / max : 1;
        var result = Samples.Select(s => s * scale).ToArray();
        if (!loop)
        {
            // A short fade at both ends keeps a one-shot from clicking.
            var fade = Math.Min(result.Length / 2, sampleRate / 200);
            for (var i = 0; i < fade; i++)
            {
                result[i] *= i / (float)fade;
                result[^(i + 1)] *= i / (float)fade;
            }
        }

        return result;
    }
}
