using Detective.Flow;
using Detective.Storage;
using Detective.Story;
using Microsoft.Data.Sqlite;

namespace Detective.Bench;

/// <summary>
/// A game of the bench story on a save file of its own, its chat logs filled to a given number of entries
/// in all, shared out over the entities, and a notebook of a given number of entries; what the save and load benchmarks start from.
/// </summary>
public sealed class SavedState : IDisposable
{
    // Typical lengths: a short question, then an answer of a few sentences.
    private static readonly string Question = new('q', 48);
    private static readonly string Answer = new('a', 320);


    private SavedState(string contentFolder, string filePath)
    {
        FilePath = filePath;
        Store = new SqliteKeyValueStore(filePath);
        Game = new HeadlessGame(contentFolder, Store);
    }

    public string FilePath { get; }

    public SqliteKeyValueStore Store { get; }

    public HeadlessGame Game { get; }

    /// <summary>
    /// A new game on a new save file in <paramref name="folder"/>, with <paramref name="entries"/> log entries and
    /// <paramref name="notebookEntries"/> notebook entries in memory, none saved yet.
    /// </summary>
    public static SavedState Create(BenchContent content, string folder, int entries, int notebookEntries = 0)
    {
        var state = new SavedState(content.Root, Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db"));
        var entities = state.Game.Game.ChatManager.AllCharacters;
        for (var i = 0; i < entries; i++)
        {
            entities[i % entities.Count].AddChat(i % 2 == 0 ? AIChatItem.SpeakerType.You : AIChatItem.SpeakerType.AI, i % 2 == 0 ? Question : Answer);
        }

        var notebook = state.Game.Game.Notebook;
        notebook.Enter(BenchContent.StoryName);
        for (var i = 0; i < notebookEntries; i++)
        {
            notebook.Add(Notebook.GroupOrder[i % Notebook.GroupOrder.Count], $"Entry {i}", Answer);
        }

        return state;
    }

    /// <summary>
    /// One more answered message to the first entity: the player's line, the answer, the prompt's count and the
    /// answer's entry in the notebook, as an answer that moves the case on makes.
    /// </summary>
    public void AnswerOneMore()
    {
        var entity = Game.Game.ChatManager.AllCharacters[0];
        entity.GetCurrentPrompt()!.NumChats++;
        entity.AddChat(AIChatItem.SpeakerType.You, Question);
        entity.AddChat(AIChatItem.SpeakerType.AI, Answer);
        Game.Game.Notebook.Add(NotebookKind.statement, $"{entity.Name}, answer {++_answers}", Answer);
    }

    private int _answers;

    /// <summary>When set, disposing closes the save file but leaves it on disk.</summary>
    public bool KeepFile { get; set; }

    public void Save() => Game.Game.PersistenceManager.Save(false);

    /// <summary>Every row of the save file, as the store holds it.</summary>
    public static List<(string Key, string Type, object Value)> ReadRows(string filePath)
    {
        var rows = new List<(string, string, object)>();
        using var connection = SaveFloor.Open(filePath);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            rows.Add((reader.GetString(0), reader.GetString(1), reader.GetValue(2)));
        }

        return rows;
    }

    public void Dispose()
    {
        Game.Dispose();
        Store.Dispose();
        SqliteConnection.ClearAllPools();
        if (KeepFile)
        {
            return;
        }

        File.Delete(FilePath);
        File.Delete(FilePath + "-wal");
        File.Delete(FilePath + "-shm");
    }
}
