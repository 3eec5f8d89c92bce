namespace Detective.ArtGen.Audio;

/// <summary>A round bass: a sine with a little of its second and third partials.</summary>
public sealed class BassInstrument : IInstrument
{
    private readonly Envelope _envelope = new(0.01f, 0.25f, 0.55f, 0.12f);

    public float Release => _envelope.Release;

    public float Sample(float t, float frequency, float duration)
    {
        var w = 2 * MathF.PI * frequency * t;
        return (MathF.Sin(w) + (0.25f * MathF.Sin(2 * w)) + (0.1f * MathF.Sin(3 * w))) * 0.7f * _envelope.At(t, duration);
    }
}
