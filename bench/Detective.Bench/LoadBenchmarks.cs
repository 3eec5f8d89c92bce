using BenchmarkDotNet.Attributes;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;

namespace Detective.Bench;

/// <summary>
/// Restoring the saved game of 30 entities and 10,000 chat-log entries: opening the save file and
/// <c>LoadAll</c>, against reading the same rows back in one query. Target: at most 150 %.
/// </summary>
[MemoryDiagnoser]
public class LoadBenchmarks
{
    private const int Entries = 10_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-bench-load-" + Guid.NewGuid().ToString("N"));
    private readonly GameSettings _settings = new(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: true);
    private BenchContent _content = null!;
    private string _saveFile = "";
    private HeadlessGame _game = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        Directory.CreateDirectory(_folder);
        _content = new BenchContent(entities: 30, prompts: 3, steps: 10, initiallyAvailable: 30);
        using (var state = SavedState.Create(_content, _folder, Entries))
        {
            state.Save();
            state.KeepFile = true;
            _saveFile = state.FilePath;
        }

        // The game that each load restores into; it runs on a store of its own.
        _game = new HeadlessGame(_content.Root, new MemoryKeyValueStore());
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _game.Dispose();
        _content.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "floor: open the file, read every row in one query")]
    public int Floor() => SaveFloor.Read(_saveFile);

    [Benchmark(Description = "open the save file, LoadAll, 10,000 entries")]
    public int LoadAll()
    {
        using var store = new SqliteKeyValueStore(_saveFile);
        var persistence = new PersistenceManager(store, _settings, _game.Game);
        persistence.LoadAll(BenchContent.StoryName);
        return _game.Game.ChatManager.AllCharacters[0].Log.ChatItems.Count;
    }
}
