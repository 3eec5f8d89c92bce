using System.Text.Json;
using Detective.Ai;
using Detective.Cli;
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Screens;
using Detective.Scripting;
using Detective.Storage;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>
/// The whole game over the built-in content, started as the hosts start it: a data folder on a temporary
/// path with the SQLite save, the debug log file and a user settings file holding the API key. Script
/// commands run one at a time, so a test can look at the game between them.
/// </summary>
internal sealed class PlayRig : IDisposable
{
    /// <summary>A 51-character key with a mark no game text could hold by chance.</summary>
    public const string Key = "sk-LEAKMARK7q3ZxW9vB2nT5rY8uP1oK4jH6gF0dS3aQ7wE2rT";

    public const string FirstStory = "The Agency";

    private readonly SynchronizationContext? _previous = SynchronizationContext.Current;
    private readonly ScriptRunner _runner;
    private readonly StringWriter _transcript = new();
    private readonly StringWriter _errors = new();
    private readonly IDisposable? _dataLock;
    private bool _disposed;

    /// <param name="endpoint">The chat endpoint; null plays offline.</param>
    /// <param name="wrap">Puts a recorder around the transport the settings chose.</param>
    /// <param name="data">The data folder of an earlier run to resume; a fresh one otherwise.</param>
    /// <param name="content">The content folder to play; the built-in content otherwise.</param>
    /// <param name="settings">More of the player's settings, beside the key and the timeout.</param>
    public PlayRig(
        string? endpoint,
        double timeoutSeconds = 5,
        Func<ICompletionTransport, ICompletionTransport>? wrap = null,
        string? data = null,
        string? content = null,
        IReadOnlyDictionary<string, object>? settings = null)
    {
        content ??= Content;
        Data = data ?? Path.Combine(Path.GetTempPath(), "detective-reliability-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Data);
        var userSettings = new Dictionary<string, object> { [SettingsLoader.ApiKeyName] = Key, [SettingsLoader.TimeoutSecondsName] = timeoutSeconds };
        foreach (var (name, value) in settings ?? new Dictionary<string, object>())
        {
            userSettings[name] = value;
        }

        File.WriteAllText(Path.Combine(Data, SettingsLoader.FileName), JsonSerializer.Serialize(userSettings));
        string[] args = endpoint is null
            ? ["--data", Data, "--content", content, "--offline"]
            : ["--data", Data, "--content", content, "--endpoint", endpoint, "--timeout", timeoutSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)];
        var options = HostOptions.Parse(args, out _);
        var services = HostBootstrap.Create(options, _errors, sentenceEncoder: Tests.Ai.SentenceEncoderFixture.SharedFactory);
        _dataLock = services.DataLock;
        Store = (SqliteKeyValueStore)services.Store;
        Log = (DebugLog)services.Log;
        Log.Verbose = true;
        if (wrap is not null)
        {
            Transport = wrap(CompletionTransports.Create(services.Settings, services.Log));
            services = new PlatformServices
            {
                Log = services.Log,
                Store = services.Store,
                Settings = services.Settings,
                Content = services.Content,
                DataFolder = services.DataFolder,
                Transport = Transport,
            };
        }

        App = new GameApplication(services) { Trace = true };
        _runner = new ScriptRunner(App, new HeadlessScriptHost(), _transcript) { Errors = _errors };
        ChatScriptCommands.Register(_runner);
        MapScriptCommands.Register(_runner);
        PlaneScriptCommands.Register(_runner);
        App.Scene.Transcript.LineWritten += (tag, text) => Lines.Add($"[{tag}] {text}");
        App.Start();
        App.Tick(ScriptRunner.FrameStep);
    }

    public static string Content => Path.Combine(AppContext.BaseDirectory, "content");

    public string Data { get; }

    public string SavePath => Path.Combine(Data, HostBootstrap.SaveFileName);

    public string LogPath => Path.Combine(Data, HostBootstrap.LogFileName);

    public GameApplication App { get; }

    public GameManager Game => App.Game!;

    public SqliteKeyValueStore Store { get; }

    public DebugLog Log { get; }

    public ICompletionTransport? Transport { get; }

    /// <summary>Transcript lines, "[tag] text", as the runner writes them.</summary>
    public List<string> Lines { get; } = [];

    /// <summary>The chat screen that is open, if any.</summary>
    public UIChatManager? Chat => Game.ChatManager.UiChatManager as UIChatManager is { IsDestroyed: false } open ? open : null;

    public string[] LogLines => File.ReadAllLines(LogPath);

    public IEnumerable<string> Errors => LogLines.Where(l => l.Contains(" [ERROR] ", StringComparison.Ordinal));

    public AICharacter Character(string name) => Game.ChatManager.AllCharactersDictionary[name];

    /// <summary>The agency's introduction, then the chat with Agatha.</summary>
    public void OpenAgatha() => Do("press Next", "press Next", "wait 3", "open messages", "select Agatha");

    /// <summary>Runs script commands in order; a failing one fails the test with the transcript so far.</summary>
    public void Do(params string[] lines)
    {
        foreach (var line in lines)
        {
            if (ScriptCommand.Parse(line, 1) is not { } command)
            {
                continue;
            }

            Assert.True(_runner.TryGetCommand(command.Name, out var run), $"unknown command {command.Name}");
            try
            {
                run(command);
            }
            catch (ScriptException e)
            {
                Assert.Fail($"\"{line}\" failed: {e.Message}\n--- transcript\n{string.Join('\n', Lines.TakeLast(30))}");
            }
        }
    }

    /// <summary>Runs a whole script as <c>detective play</c> does, quitting (and saving) at its end; the exit code.</summary>
    public int RunScript(string path) => _runner.Run(File.ReadLines(path), Path.GetFileName(path));

    public string TranscriptText => _transcript.ToString();

    public string ErrorText => _errors.ToString();

    /// <summary>Quits as the application does (saving) and closes the store and the log; the files stay until <see cref="Dispose"/>.</summary>
    public void Quit()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        App.Quit();
        App.Dispose();
        (Transport as IDisposable)?.Dispose();
        Store.Dispose();
        Log.Dispose();
        _dataLock?.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previous);
    }

    public void Dispose()
    {
        Quit();
        if (Directory.Exists(Data))
        {
            Directory.Delete(Data, recursive: true);
        }
    }
}
