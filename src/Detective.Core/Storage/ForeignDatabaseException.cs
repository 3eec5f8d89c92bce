namespace Detective.Storage;

/// <summary>The save file is a sound database of another program: it is not the game's to change or move.</summary>
public sealed class ForeignDatabaseException(string path, string tables)
    : Exception($"{path} is another program's database (it holds {(tables.Length > 0 ? tables : "other tables")} and no saved game)")
{
    public string FilePath { get; } = path;
}
