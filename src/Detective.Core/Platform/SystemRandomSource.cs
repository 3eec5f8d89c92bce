/*
 * Draws integers from one Random, which repeats its sequence when given a seed.
 */
namespace Detective.Platform;

public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random _random;

    public SystemRandomSource(int? seed = null)
    {
        _random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>
    /// An empty or reversed range gives the minimum; Next would throw on a reversed one.
    /// </summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
