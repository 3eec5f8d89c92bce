using Detective.Diagnostics;
using Detective.Flow;
using Detective.Hosting;
using Detective.Scripting;
using Detective.Storage;

namespace Detective.Bench;

/// <summary>The whole game without a window, as the headless runner builds it, on a given content folder and store.</summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly SynchronizationContext? _previousContext = SynchronizationContext.Current;

    /// <param name="transport">Answers in place of the offline ones: the game then plays as with a service, streaming its answers.</param>
    public HeadlessGame(string contentFolder, IKeyValueStore store, IDebugLog? log = null, Ai.ICompletionTransport? transport = null)
    {
        var settings = transport is null
            ? new GameSettings(null, GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: true)
            : new GameSettings("bench-key", GameSettings.DefaultEndpoint, GameSettings.DefaultEndpoint, GameSettings.DefaultChatModel, 30, offline: false) { Stream = true };
        App = new GameApplication(new PlatformServices
        {
            Log = log ?? new NullDebugLog(),
            Store = store,
            Settings = settings,
            Content = new ContentFolder(contentFolder),
            Transport = transport,
        });
        App.Start();
        App.Tick(ScriptRunner.FrameStep);
    }

    public GameApplication App { get; }

    public GameManager Game => App.Game!;

    /// <summary>Plays script commands through the screens, as <c>detective play</c> does, without quitting at the end.</summary>
    public void Play(params string[] lines)
    {
        using var runner = new ScriptRunner(App, new NoScreenshots(), TextWriter.Null) { Errors = Console.Error };
        ChatScriptCommands.Register(runner);
        MapScriptCommands.Register(runner);
        PlaneScriptCommands.Register(runner);

        // The runner quits (saves) after its last command; the game goes on ticking all the same.
        if (runner.Run(lines, "bench") != ScriptRunner.ExitOk)
        {
            throw new InvalidOperationException("The benchmark's set-up script failed; see the lines above.");
        }
    }

    public void Dispose()
    {
        App.Dispose();
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
