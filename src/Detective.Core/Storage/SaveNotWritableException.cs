namespace Detective.Storage;

/// <summary>The save file can be read but not written, so nothing played would be kept.</summary>
public sealed class SaveNotWritableException(string path, string reason)
    : Exception($"it cannot be written: {reason}")
{
    public string FilePath { get; } = path;
}
