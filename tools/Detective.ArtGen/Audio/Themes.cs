/*
 * Composes the music loops from note tables, turning beats or bar subdivisions into seconds and
 * adding each voice to a looping mix. Each theme sizes its mix to a whole number of bars, so
 * releases that pass the end wrap under the opening. Voices are layered by addition, so the order
 * of calls hardly matters except where bursts share a generator. The final Normalized call sets
 * the overall level, which leaves the gains meaningful only relative to each other within a theme.
 */
using Detective.ArtGen.Imaging;

namespace Detective.ArtGen.Audio;

/// <summary>The music loops: a few bars each, written so their last bar leads back into their first.</summary>
public static class Themes
{
    /// <summary>The agency: a slow, smoky minor in four, walking bass and brushes.</summary>
    public static float[] Agency(int sampleRate)
    {
        const float Beat = 0.5f;
        var mix = new Mix(16 * Beat, sampleRate, loop: true);
        var pad = new PadInstrument();
        var bass = new BassInstrument();
        var pluck = new PluckInstrument(0.7f);
        // Row n of chords and of walks both belong to bar n, so the two tables must keep one row
        // per bar.
        int[][] chords = [[53, 57, 60, 64], [53, 55, 59, 62], [52, 55, 59, 62], [49, 55, 58, 64]];
        int[][] walks = [[38, 41, 45, 48], [43, 47, 50, 41], [36, 40, 43, 47], [45, 49, 52, 43]];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * Beat;
            // The pad stops 0.1 s before the bar ends, but its 0.9 s release overlaps the next
            // chord; the last bar's release wraps into the first.
            mix.Chord(pad, start, (4 * Beat) - 0.1f, chords[bar], 0.5f);
            for (var b = 0; b < 4; b++)
            {
                mix.Note(bass, start + (b * Beat), Beat * 0.9f, walks[bar][b], 0.55f);
            }
        }

        (float Beat, int Midi, float Length)[] melody = [(0, 69, 1.2f), (1.66f, 65, 0.3f), (2, 64, 0.9f), (3, 62, 0.8f), (4.66f, 71, 0.3f), (5, 67, 1.5f),
            (8, 64, 1.2f), (9.66f, 67, 0.3f), (10, 71, 1.4f), (12.66f, 70, 0.3f), (13, 69, 1.2f), (14.66f, 67, 0.9f)];
        foreach (var (beat, midi, length) in melody)
        {
            // Positions and lengths are in beats from the start of the loop. The last note starts
            // at 14.66 * 0.5 = 7.33 s and rings until 8.38 s, so 0.38 s of it wraps to the start.
            mix.Note(pluck, beat * Beat, length * Beat, midi, 0.32f);
        }

        var random = new Prng("agency brushes");
        for (var b = 0; b < 16; b++)
        {
            // Odd b, the second and fourth beats of a bar, get a louder brush on the beat. Even b
            // is delayed by 0.33 s, about two thirds of a beat, which matches the melody's .66
            // positions and gives the swing.
            Noise.Burst(mix, random, (b * Beat) + (b % 2 == 1 ? 0 : 0.33f), 0.05f, 6000, b % 2 == 1 ? 0.09f : 0.04f);
        }

        return mix.Normalized(0.7f);
    }

    /// <summary>Wrenfield Hall: a grave waltz in A minor on a harpsichord-like pluck.</summary>
    public static float[] Wrenfield(int sampleRate)
    {
        const float Beat = 0.625f;
        var mix = new Mix(12 * Beat, sampleRate, loop: true);
        var pad = new PadInstrument();
        var bass = new BassInstrument();
        var pluck = new PluckInstrument(1.4f);
        int[] roots = [45, 41, 38, 40];
        int[][] arpeggios = [[57, 60, 64, 69, 64, 60], [57, 60, 65, 69, 65, 60], [57, 62, 65, 69, 65, 62], [56, 59, 62, 64, 62, 59]];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 3 * Beat;
            mix.Note(bass, start, (3 * Beat) - 0.1f, roots[bar], 0.6f);
            // The first three arpeggio notes are the bar's chord; they are dropped an octave to
            // sit under the pluck. Reordering an arpeggio row therefore also changes the pad.
            mix.Chord(pad, start, (3 * Beat) - 0.1f, [.. arpeggios[bar].Take(3).Select(n => n - 12)], 0.3f);
            for (var e = 0; e < 6; e++)
            {
                // Six half-beat notes fill the three-beat bar, with the first one accented.
                mix.Note(pluck, start + (e * Beat / 2), Beat / 2, arpeggios[bar][e], e == 0 ? 0.4f : 0.28f);
            }
        }

        // One bell marks the top of the loop; it rings 3.5 s, well within the 7.5 s length.
        mix.Note(new BellInstrument(), 0, 1, 81, 0.12f);
        return mix.Normalized(0.7f);
    }

    /// <summary>Saltmere: a rolling shanty in six-eight on a squeezebox, D dorian.</summary>
    public static float[] Saltmere(int sampleRate)
    {
        const float Eighth = 0.25f;
        var mix = new Mix(24 * Eighth, sampleRate, loop: true);
        var reed = new ReedInstrument();
        var bass = new BassInstrument();
        var pluck = new PluckInstrument(1.2f);
        int[] roots = [38, 36, 38, 45];
        int[][] chords = [[62, 65, 69], [60, 64, 67], [62, 65, 69], [57, 60, 64]];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 6 * Eighth;
            mix.Note(bass, start, 2.8f * Eighth, roots[bar], 0.6f);
            // The second bass note, halfway through the bar, is a fifth (7 semitones) above the
            // root.
            mix.Note(bass, start + (3 * Eighth), 2.8f * Eighth, roots[bar] + 7, 0.45f);
            // The chords fall on the eighths the bass leaves free, giving the oom-pah-pah lilt.
            foreach (var off in (int[])[1, 2, 4, 5])
            {
                mix.Chord(pluck, start + (off * Eighth), Eighth * 0.8f, chords[bar], 0.3f);
            }
        }

        (float Eighth, int Midi, float Length)[] tune = [(0, 62, 2), (2, 65, 1), (3, 69, 2), (5, 67, 1), (6, 67, 2), (8, 64, 1), (9, 60, 3),
            (12, 62, 2), (14, 65, 1), (15, 69, 2), (17, 72, 1), (18, 69, 2), (20, 67, 1), (21, 64, 3)];
        foreach (var (at, midi, length) in tune)
        {
            // Each tune entry starts where the previous one ends, and the last fills up to eighth
            // 24. Taking off 0.03 s re-articulates the notes, though the reed's 0.15 s release
            // still overlaps them.
            mix.Note(reed, at * Eighth, (length * Eighth) - 0.03f, midi, 0.35f);
        }

        return mix.Normalized(0.7f);
    }

    /// <summary>Flight 909: a tense E minor ostinato over a held pad, with a cockpit chime every other bar.</summary>
    public static float[] Flight(int sampleRate)
    {
        const float Sixteenth = 0.125f;
        var mix = new Mix(64 * Sixteenth, sampleRate, loop: true);
        var pad = new PadInstrument();
        var bass = new BassInstrument();
        var pluck = new PluckInstrument(0.5f);
        var bell = new BellInstrument();
        int[] roots = [40, 40, 36, 38];
        int[][] chords = [[52, 55, 59], [52, 55, 60], [48, 52, 55], [50, 54, 57]];
        int[] ostinato = [64, 67, 71, 67, 64, 67, 72, 67, 64, 67, 71, 67, 62, 66, 69, 66];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 16 * Sixteenth;
            mix.Chord(pad, start, (16 * Sixteenth) - 0.1f, chords[bar], 0.4f);
            for (var s = 0; s < 16; s += 2)
            {
                // The bass plays every second sixteenth and is accented at s = 0 and 8, the two
                // halves of the bar.
                mix.Note(bass, start + (s * Sixteenth), Sixteenth * 1.6f, roots[bar], s % 8 == 0 ? 0.6f : 0.35f);
            }

            for (var s = 0; s < 16; s++)
            {
                // The riff moves with the roots: bar 2 drops 4 semitones (40 to 36) and bar 3
                // drops 2 (40 to 38), so a change of root needs a matching shift here.
                var note = ostinato[s] + (bar == 2 ? -4 : bar == 3 ? -2 : 0);
                mix.Note(pluck, start + (s * Sixteenth), Sixteenth * 0.9f, note, s % 4 == 0 ? 0.26f : 0.16f);
            }

            if (bar % 2 == 0)
            {
                mix.Note(bell, start, 1.2f, 88, 0.1f);
                mix.Note(bell, start + (3 * Sixteenth), 1.2f, 83, 0.08f);
            }
        }

        var random = new Prng("flight hiss");
        for (var b = 0; b < 16; b++)
        {
            // Each hiss lands two sixteenths after a beat, on the off-beat; 16 beats of four
            // sixteenths cover the whole loop.
            Noise.Burst(mix, random, (b * 4 * Sixteenth) + (2 * Sixteenth), 0.04f, 7000, 0.05f);
        }

        return mix.Normalized(0.7f);
    }

    /// <summary>After the verdict: a calm F major with bells over a pad.</summary>
    public static float[] Resolution(int sampleRate)
    {
        const float Beat = 0.6f;
        var mix = new Mix(16 * Beat, sampleRate, loop: true);
        var pad = new PadInstrument();
        var bass = new BassInstrument();
        var bell = new BellInstrument();
        int[] roots = [41, 40, 38, 34];
        int[][] chords = [[57, 60, 65], [55, 60, 64], [57, 62, 65], [58, 62, 65]];
        int[] tune = [84, 81, 77, 79, 76, 72, 74, 77, 81, 79, 77, 74, 70, 74, 77, 72];
        for (var bar = 0; bar < 4; bar++)
        {
            var start = bar * 4 * Beat;
            mix.Chord(pad, start, (4 * Beat) - 0.15f, chords[bar], 0.55f);
            mix.Note(bass, start, (4 * Beat) - 0.2f, roots[bar], 0.5f);
        }

        for (var i = 0; i < tune.Length; i++)
        {
            // One note per beat needs 16 entries to fill the loop; further entries would wrap onto
            // the opening. Each bell rings for 3.1 s, so about five sound together and the last
            // ones carry over into the start.
            mix.Note(bell, i * Beat, Beat, tune[i], i % 4 == 0 ? 0.2f : 0.12f);
        }

        return mix.Normalized(0.65f);
    }
}
