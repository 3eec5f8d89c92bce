/*
 * Computes a note's level from its age, fading it linearly to zero once the duration has passed.
 */
namespace Detective.ArtGen.Audio;

/// <summary>Attack, decay, sustain and release, in seconds and level.</summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public float At(float t, float duration)
    {
        float held;
        if (t < Attack)
        {
            held = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            held = 1 - ((1 - Sustain) * (t - Attack) / Decay);
        }
        else
        {
            held = Sustain;
        }

        if (t <= duration)
        {
            return held;
        }

        // The attack keeps climbing during release: with attack 0.35, release 0.9 and duration
        // 0.1, t = 0.2 gives about 0.57 * 0.89 = 0.51.
        var after = t - duration;
        return after >= Release ? 0 : held * (1 - (after / Release));
    }
}
