namespace Detective.Storage;

/// <summary>The save file is a sound database of another program: it is not the game's to change or move.</summary>
public sealed class ForeignDatabaseException(string path, string tables)
    : Exception($"it is another program's database, not a saved game (it holds {(tables.Length > 0 ? tables : "other tables")})")
{
    public string FilePath { get; } = path;
}
