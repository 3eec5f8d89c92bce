/*
 * Synthesises two ambient loops from seeded white noise and returns them scaled to a fixed peak.
 * Both methods filter two copies of one noise buffer at different cutoffs and sum them into a
 * looping mix. The join stays smooth because the filters settle over the whole buffer first and
 * the mix wraps late sounds to its start. Draws come from one generator per loop, so reordering
 * them changes the sound.
 */
using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Audio;

/// <summary>Ambient loops: rain on a window and the sea on a harbour wall.</summary>
public static class Ambience
{
    public static float[] Rain(int sampleRate)
    {
        const float Seconds = 6;
        var random = new Prng("rain");
        var mix = new Mix(Seconds, sampleRate, loop: true);
        var hiss = Noise.White(random, mix.Samples.Length);
        var body = (float[])hiss.Clone();
        LowPass.Apply(hiss, 3500, sampleRate, loop: true);
        LowPass.Apply(body, 500, sampleRate, loop: true);
        for (var i = 0; i < hiss.Length; i++)
        {
            // Subtracting the 500 Hz copy from the 3500 Hz one leaves roughly the band between, so
            // hiss and rumble get separate gains.
            mix.Add(i, ((hiss[i] - body[i]) * 0.45f) + (body[i] * 0.7f));
        }

        for (var d = 0; d < 260; d++)
        {
            var start = (int)(random.Next() * mix.Samples.Length);
            var frequency = random.Range(1800, 4500);
            var gain = random.Range(0.02f, 0.08f);
            for (var i = 0; i < sampleRate / 40; i++)
            {
                var t = i / (float)sampleRate;
                // A drop lasts 25 ms, when exp(-180 * 0.025) is about 0.01; one starting near the
                // end wraps round.
                mix.Add(start + i, MathF.Sin(2 * MathF.PI * frequency * t) * gain * MathF.Exp(-t * 180));
            }
        }

        return mix.Normalized(0.4f);
    }

    public static float[] Sea(int sampleRate)
    {
        const float Seconds = 8;
        // Must divide the loop length evenly: 8 s holds two whole swells, so the cosine ends where
        // it began.
        const float Wave = 4;
        var random = new Prng("sea");
        var mix = new Mix(Seconds, sampleRate, loop: true);
        var roar = Noise.White(random, mix.Samples.Length);
        var foam = (float[])roar.Clone();
        LowPass.Apply(roar, 400, sampleRate, loop: true);
        LowPass.Apply(roar, 400, sampleRate, loop: true);
        LowPass.Apply(foam, 2500, sampleRate, loop: true);
        for (var i = 0; i < roar.Length; i++)
        {
            var t = i / (float)sampleRate;
            var swell = 0.5f - (0.5f * MathF.Cos(2 * MathF.PI * t / Wave));
            var wash = 0.5f - (0.5f * MathF.Cos(2 * MathF.PI * (t - 0.6f) / Wave));
            mix.Add(i, (roar[i] * (0.3f + (1.5f * swell * swell))) + (foam[i] * 0.25f * wash * wash * wash));
        }

        return mix.Normalized(0.5f);
    }
}
