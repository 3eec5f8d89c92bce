namespace Detective.Platform;

/// <summary>Uniform random integers; injectable so tests can pick the outcome.</summary>
public interface IRandomSource
{
    /// <summary>An integer from <paramref name="minInclusive"/> up to, not including, <paramref name="maxExclusive"/>.</summary>
    int Range(int minInclusive, int maxExclusive);
}
