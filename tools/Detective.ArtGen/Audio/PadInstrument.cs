namespace Detective.ArtGen.Audio;

/// <summary>A slow, soft chord voice: three slightly detuned sines and a quiet octave.</summary>
public sealed class PadInstrument : IInstrument
{
    private readonly Envelope _envelope = new(0.35f, 0.4f, 0.8f, 0.9f);

    public float Release => _envelope.Release;

    public float Sample(float t, float frequency, float duration)
    {
        var w = 2 * MathF.PI * t;
        var tone = MathF.Sin(w * frequency) + (0.6f * MathF.Sin(w * frequency * 1.004f)) + (0.6f * MathF.Sin(w * frequency * 0.996f)) + (0.2f * MathF.Sin(w * frequency * 2));
        return tone * 0.4f * _envelope.At(t, duration);
    }
}
