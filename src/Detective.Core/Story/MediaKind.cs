namespace Detective.Story;

/// <summary>What a content path refers to, which decides the file it must be.</summary>
internal enum MediaKind
{
    /// <summary>A PNG file.</summary>
    Picture,

    /// <summary>A WAV or OGG file.</summary>
    Sound,

    /// <summary>A folder of numbered PNG frames.</summary>
    Video,
}
