namespace Detective.Storage;

/// <summary>One row of a <see cref="KeyValueCache"/>: where its key lies in the key characters, and its value unboxed.</summary>
internal struct KeyValueCacheEntry
{
    public int HashCode;

    /// <summary>The next entry of the same bucket, or of the free list; -1 ends either.</summary>
    public int Next;
    public int KeyStart;
    public int KeyLength;
    public CachedValueKind Kind;

    /// <summary>An int's value or a float's bits.</summary>
    public int Number;
    public string? Text;
}
