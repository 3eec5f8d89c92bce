namespace Detective.Hosting;

/// <summary>Another running copy of the game holds the data folder.</summary>
public sealed class DataFolderInUseException(string folder, Exception inner)
    : Exception($"The data folder \"{folder}\" is in use by another copy of the game. Close that copy, or pick another folder with --data DIR.", inner)
{
    public string Folder { get; } = folder;
}
