/*
 * Renders short effects, each into its own non-looping mix that is scaled to a peak and returned.
 * Bell sounds go through Mix.Note, while knocks and rustles are added directly by the Noise
 * helpers. The mix length is a hard limit: samples past it are dropped, and the 5 ms fade in
 * Normalized hides the cut.
 */
using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Audio;

/// <summary>One-shot effects: a clue found, a knock, a ship's bell, the gavel, a page, a coin.</summary>
public static class SoundEffects
{
    public static float[] Clue(int sampleRate)
    {
        var mix = new Mix(1.8f, sampleRate, loop: false);
        var bell = new BellInstrument();
        int[] notes = [84, 88, 91, 96];
        for (var i = 0; i < notes.Length; i++)
        {
            // Each bell rings for 0.3 + 2.5 = 2.8 s, longer than the 1.8 s mix, so the tails are
            // cut at its end.
            mix.Note(bell, i * 0.11f, 0.3f, notes[i], 0.5f);
        }

        return mix.Normalized(0.8f);
    }

    public static float[] Knock(int sampleRate)
    {
        var mix = new Mix(1.1f, sampleRate, loop: false);
        var random = new Prng("knock");
        // Starting at 0.02 s keeps the first strike clear of the 5 ms fade-in, which would
        // otherwise blunt it.
        foreach (var at in (float[])[0.02f, 0.24f, 0.46f])
        {
            // The thud starts at 1.6 times its pitch, 176 Hz, and falls towards 110 Hz.
            Noise.Thud(mix, at, 110, 0.07f, 0.9f);
            Noise.Burst(mix, random, at, 0.02f, 1500, 0.5f);
        }

        return mix.Normalized(0.85f);
    }

    public static float[] ShipBell(int sampleRate)
    {
        var mix = new Mix(2.6f, sampleRate, loop: false);
        var bell = new BellInstrument();
        mix.Note(bell, 0.01f, 0.5f, 76, 0.8f);
        mix.Note(bell, 0.45f, 0.5f, 76, 0.7f);
        return mix.Normalized(0.8f);
    }

    public static float[] Gavel(int sampleRate)
    {
        var mix = new Mix(1.2f, sampleRate, loop: false);
        var random = new Prng("gavel");
        foreach (var at in (float[])[0.02f, 0.36f])
        {
            Noise.Thud(mix, at, 170, 0.09f, 1);
            Noise.Thud(mix, at, 720, 0.03f, 0.4f);
            Noise.Burst(mix, random, at, 0.012f, 5000, 0.6f);
        }

        return mix.Normalized(0.85f);
    }

    public static float[] Page(int sampleRate)
    {
        var mix = new Mix(0.8f, sampleRate, loop: false);
        var random = new Prng("page");
        foreach (var at in (float[])[0.02f, 0.16f, 0.3f, 0.42f])
        {
            // The gain is drawn before the burst takes its noise from the same generator, so
            // moving it into a variable after the call would change every later value.
            Noise.Burst(mix, random, at, 0.05f, 7000, random.Range(0.3f, 0.6f));
        }

        return mix.Normalized(0.6f);
    }

    public static float[] Coin(int sampleRate)
    {
        var mix = new Mix(0.9f, sampleRate, loop: false);
        var bell = new BellInstrument();
        // The short duration does not damp the bell; the 0.9 s mix ends the ring.
        mix.Note(bell, 0.01f, 0.05f, 100, 0.6f);
        mix.Note(bell, 0.1f, 0.05f, 103, 0.5f);
        return mix.Normalized(0.7f);
    }
}
