namespace Detective.Storage;

/// <summary>What an entry of a <see cref="KeyValueCache"/> holds.</summary>
internal enum CachedValueKind : byte
{
    /// <summary>A slot on the free list.</summary>
    None,
    Int,
    Float,
    String,

    /// <summary>A deletion, kept by a batch's own cache until it is applied.</summary>
    Deleted,
}
