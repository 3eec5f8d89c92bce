/*
 * Builds two tables from the seed once, then answers every sample from them: Lattice hashes a grid
 * corner to a stored value, Sample blends the four corners around a point, and Fractal adds up
 * samples at rising frequencies. The tables are written only in the constructor, so the same seed
 * and point give the same value. The pattern repeats every 256 units along both axes.
 */
namespace Detective.ArtGen.Imaging;

/// <summary>Smooth lattice noise in -1..1, for paper grain, water and grass that do not look flat.</summary>
public sealed class ValueNoise
{
    private const int Size = 256;
    private readonly float[] _values = new float[Size];
    private readonly int[] _permutation = new int[Size * 2];

    public ValueNoise(string seed)
    {
        var random = new Prng(seed);
        var order = new int[Size];
        for (var i = 0; i < Size; i++)
        {
            _values[i] = (random.Next() * 2) - 1;
            order[i] = i;
        }

        // Shuffles by swapping each slot with one at or below it; i + 1 lets a slot stay put, so
        // order remains a permutation of 0 to 255.
        for (var i = Size - 1; i > 0; i--)
        {
            var j = random.Int(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }

        for (var i = 0; i < Size * 2; i++)
        {
            _permutation[i] = order[i % Size];
        }
    }

    public float Sample(float x, float y)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        var top = Lerp(Lattice(x0, y0), Lattice(x0 + 1, y0), tx);
        var bottom = Lerp(Lattice(x0, y0 + 1), Lattice(x0 + 1, y0 + 1), tx);
        return Lerp(top, bottom, ty);
    }

    /// <summary>Octaves of <see cref="Sample"/>, each twice as fine and half as strong.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        var sum = 0f;
        var amplitude = 0.5f;
        var total = 0f;
        for (var i = 0; i < octaves; i++)
        {
            sum += Sample(x, y) * amplitude;
            total += amplitude;
            x *= 2;
            y *= 2;
            amplitude *= 0.5f;
        }

        // Dividing by the summed strengths (0.875 for three octaves) keeps the result within
        // -1..1; octaves must be at least 1.
        return sum / total;
    }

    private static float Smooth(float t) => t * t * (3 - (2 * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// The masks also wrap negative coordinates, so -1 reads column 255.
    /// </summary>
    private float Lattice(int x, int y) => _values[_permutation[(_permutation[x & (Size - 1)] + y) & (Size - 1)]];
}
