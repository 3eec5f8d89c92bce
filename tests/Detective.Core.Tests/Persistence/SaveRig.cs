using Detective.Flow;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Storage;
using Detective.Story;
using Detective.Tests.Flow;

namespace Detective.Tests.Persistence;

/// <summary>
/// A game over a save file: starts a coordinator on a real SQLite store and restarts it as a new process
/// would, with the store closed and reopened and everything else built afresh.
/// </summary>
public sealed class SaveRig : IDisposable
{
    private readonly Func<AllStoriesInfo> _catalog;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-save-" + Guid.NewGuid().ToString("N"));
    private CoordinatorRig? _game;
    private IKeyValueStore? _store;

    public SaveRig(Func<AllStoriesInfo> catalog)
    {
        _catalog = catalog;
        Directory.CreateDirectory(_folder);
    }

    public string FilePath => Path.Combine(_folder, "save.db");

    public CoordinatorRig Game => _game ?? throw new InvalidOperationException("The game is not running.");

    public GameManager Manager => Game.Manager;

    public IKeyValueStore Store => _store ?? throw new InvalidOperationException("The game is not running.");

    /// <summary>The store the running game writes through, when it was started with recording on.</summary>
    public RecordingStore? Recorder { get; private set; }

    public AICharacter this[string name] => Manager.ChatManager.AllCharactersDictionary.GetValueOrDefault(name)
        ?? Manager.ChatManager.AllLocationsDictionary.GetValueOrDefault(name)
        ?? Manager.ChatManager.AllItemsDictionary[name];

    /// <summary>Opens the save file and starts a game on it as the host does: the saved game or the default story.</summary>
    public GameManager Start(bool record = false, AllStoriesInfo? catalog = null, int integrityOffset = GameSettings.DefaultIntegrityOffset, bool notices = false, Detective.Ai.ICompletionTransport? transport = null)
    {
        var store = (IKeyValueStore)new SqliteKeyValueStore(FilePath);
        Recorder = record ? new RecordingStore(store) : null;
        _store = Recorder ?? store;
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: true)
        {
            IntegrityOffset = integrityOffset,
        };
        _game = new CoordinatorRig(catalog ?? _catalog(), new PersistenceManager(_store, settings), notices: notices, transport: transport);
        _game.Manager.Begin();
        return _game.Manager;
    }

    /// <summary>Ends the game without any save, as a killed process does.</summary>
    public void Kill()
    {
        _game?.Dispose();
        _game = null;
        _store?.Dispose();
        _store = null;
    }

    /// <summary>Quits as the application does (saving), then starts a new game on the same file.</summary>
    public GameManager Restart(bool record = false, AllStoriesInfo? catalog = null, bool notices = false)
    {
        Manager.OnApplicationQuit();
        Kill();
        return Start(record, catalog, notices: notices);
    }

    /// <summary>Writes values into the save file as someone editing it by hand would.</summary>
    public void Edit(Action<IKeyValueStore> edit)
    {
        using var store = new SqliteKeyValueStore(FilePath);
        edit(store);
    }

    public void Dispose()
    {
        Kill();
        Directory.Delete(_folder, recursive: true);
    }
}
