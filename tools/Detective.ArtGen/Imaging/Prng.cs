namespace Detective.ArtGen.Imaging;

/// <summary>
/// A small seeded generator (xorshift64*): the same seed gives the same pictures and sounds on every
/// machine and runtime, so regenerated files do not churn.
/// </summary>
public sealed class Prng
{
    private ulong _state;

    public Prng(string seed)
    {
        // FNV-1a of the seed text: stable, unlike string.GetHashCode.
        var hash = 14695981039346656037UL;
        foreach (var c in seed)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        _state = hash == 0 ? 0x9E3779B97F4A7C15UL : hash;
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>From 0 (inclusive) to 1 (exclusive).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + ((max - min) * Next());

    public int Int(int maxExclusive) => (int)(NextULong() % (ulong)maxExclusive);

    public bool Chance(float p) => Next() < p;
}
