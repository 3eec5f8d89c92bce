namespace Detective.Platform;

/// <summary>Gives back the values it was made with, in turn and wrapped into each range; for tests.</summary>
public sealed class SequenceRandomSource(params int[] values) : IRandomSource
{
    private int _next;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive || values.Length == 0)
        {
            return minInclusive;
        }

        var value = values[_next++ % values.Length];
        var span = maxExclusive - minInclusive;
        return minInclusive + (((value - minInclusive) % span) + span) % span;
    }
}
