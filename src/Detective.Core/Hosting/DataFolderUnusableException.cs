namespace Detective.Hosting;

/// <summary>The data folder cannot be made or written: a file in its place, a read-only disk, no permission.</summary>
public sealed class DataFolderUnusableException(string folder, Exception inner)
    : Exception($"The data folder \"{folder}\" cannot be used ({inner.Message}). Pick another with --data DIR.", inner)
{
    public string Folder { get; } = folder;
}
