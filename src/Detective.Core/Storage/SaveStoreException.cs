namespace Detective.Storage;

/// <summary>The saved game's file cannot be opened, read or written; the file is left as it is, so nothing in it is lost.</summary>
public sealed class SaveStoreException(string path, Exception inner)
    : Exception($"The saved game \"{path}\" cannot be used ({inner.Message}). It was left untouched; move it away (or use --data with another folder) to start a new game.", inner)
{
    public string FilePath { get; } = path;
}
