/*
 * Gives the runtime tests a scene they can drive by hand, with log and store in memory, settings
 * marked offline and a temporary content folder of its own. A test ticks the scene through Tick,
 * reads Time, Lines and Errors to see what happened, and disposes the object to delete the folder.
 * Probe and the Attach extension supply a component that notes its own lifecycle calls, which is
 * how tests see their order.
 */
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Runtime;
using Detective.Storage;
using Detective.Ui;

namespace Detective.Tests.Runtime;

/// <summary>A scene on in-memory services with a throwaway content folder; the transcript is recorded.</summary>
internal sealed class TestScene : IDisposable
{
    public TestScene()
    {
        // A new GUID in the name keeps scenes in tests that run side by side from sharing, or
        // deleting, one another's folder.
        ContentRoot = Path.Combine(Path.GetTempPath(), "detective-runtime-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentRoot);
        Scene = new Scene(new PlatformServices
        {
            Log = Log,
            Store = new MemoryKeyValueStore(),
            Settings = new GameSettings(
                apiKey: null,
                endpoint: GameSettings.DefaultEndpoint,
                completionsEndpoint: GameSettings.DefaultEndpoint,
                chatModel: GameSettings.DefaultChatModel,
                timeoutSeconds: GameSettings.DefaultTimeoutSeconds,
                offline: true),
            Content = new ContentFolder(ContentRoot),
        });
        // Lines and Log have initializers, which run before the constructor body, so both exist by
        // the time they are used here.
        Scene.Transcript.LineWritten += (tag, text) => Lines.Add((tag, text));
    }

    public string ContentRoot { get; }

    public MemoryDebugLog Log { get; } = new();

    public Scene Scene { get; }

    public FrameLoop Loop => Scene.Loop;

    public double Time => Scene.Loop.Clock.Time;

    public List<(string Tag, string Text)> Lines { get; } = [];

    /// <summary>
    /// Builds a new list on each read, so a list taken earlier doesn't grow when later errors are
    /// logged.
    /// </summary>
    public IReadOnlyList<string> Errors => [.. Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message)];

    /// <summary>
    /// Time advances by step × frames in total, in separate frames: Tick(1f, 89) is 89 frames, not
    /// one long one. With zero frames nothing runs.
    /// </summary>
    public void Tick(float step, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Tick(step);
        }
    }

    public void Dispose()
    {
        try
        {
            // The folder goes with everything in it. One that has already gone is tolerated too,
            // since DirectoryNotFoundException is an IOException.
            Directory.Delete(ContentRoot, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>A component that records its lifecycle calls and updates into a shared list.</summary>
internal class Probe : Component, IFrameUpdatable
{
    /// <summary>
    /// By default each probe has a list of its own. To compare several components, give them the
    /// same list, and do so before attaching if the awake call is to land in it.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Tag { get; set; } = "probe";

    public int Awakened { get; private set; }

    public int Updates { get; private set; }

    public int Destroyed { get; private set; }

    public void Update(float deltaSeconds)
    {
        // Counted apart from Calls, so the number of updates survives when a test clears the list.
        Updates++;
        Calls.Add(Tag + ".update");
    }

    protected internal override void Awake()
    {
        Awakened++;
        Calls.Add(Tag + ".awake");
    }

    protected internal override void OnDestroy()
    {
        Destroyed++;
        Calls.Add(Tag + ".destroy");
    }
}

internal static class NodeTestExtensions
{
    /// <summary>Adds a ready-made component and hands it back.</summary>
    public static T Attach<T>(this Node node, T component)
        where T : Component
    {
        // The node is given this very instance, so properties set in an object initializer are in
        // place before it is attached, which the generic AddComponent doesn't allow.
        node.AddComponent(component);
        return component;
    }
}
