namespace Detective.ArtGen.Audio;

/// <summary>A squeezebox voice: two reeds a hair apart, rich in partials, with a gentle swell.</summary>
public sealed class ReedInstrument : IInstrument
{
    private readonly Envelope _envelope = new(0.05f, 0.1f, 0.85f, 0.15f);

    public float Release => _envelope.Release;

    public float Sample(float t, float frequency, float duration)
    {
        var sum = 0f;
        for (var k = 1; k <= 7; k++)
        {
            var level = 1f / k;
            sum += level * (MathF.Sin(2 * MathF.PI * k * frequency * t) + MathF.Sin(2 * MathF.PI * k * frequency * 1.006f * t));
        }

        return sum * 0.18f * _envelope.At(t, duration);
    }
}
