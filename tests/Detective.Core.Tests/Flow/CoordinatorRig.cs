/*
 * Puts a GameManager into a real Scene and surrounds it with recording fakes for narrator, HUD and
 * effects, so that tests can drive it and read what it asked for. The constructor builds the scene
 * first, then the manager with its services, and adds the manager to a node last, when its
 * dependencies are set. Time passes only through Tick. GameManager keeps a static instance, which
 * the constructor clears and Dispose clears again, so tests using this rig must not run side by
 * side.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Flow;
using Detective.Hosting;
using Detective.Platform;
using Detective.Presentation;
using Detective.Storage;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Tests.Flow;

/// <summary>A coordinator in a real scene with recording fakes for the screens it drives.</summary>
public sealed class CoordinatorRig : IDisposable
{
    /// <summary>
    /// Each optional argument swaps one fake for something fuller: narrate brings in the real
    /// StoryManager, notices registers notification kinds, and transport replaces the offline
    /// completions. By default nothing is saved to disk.
    /// </summary>
    public CoordinatorRig(AllStoriesInfo catalog, IPersistenceService? persistence = null, bool narrate = false, string? contentFolder = null, bool notices = false, ICompletionTransport? transport = null)
    {
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: true);
        Scene = new Scene(new PlatformServices { Log = Log, Store = new MemoryKeyValueStore(), Settings = settings, Content = new ContentFolder(contentFolder ?? Path.GetTempPath()) });
        Scene.Transcript.LineWritten += (tag, text) => Lines.Add($"[{tag}] {text}");
        if (notices)
        {
            // Registers three kinds, each with a template that makes a bare node, enough for
            // notifications to be shown without real artwork.
            Scene.Notifications.Kinds.AddRange(Enumerable.Range(0, 3).Select(_ => new NotificationKind { Template = () => new Node("Notification") }));
        }
        var completion = new CompletionContext(settings, Log, transport ?? new OfflineCompletionTransport(Log));
        // The property initializers have already run here, so Log, Audio, Narrator, Hud and
        // Effects exist. NarrationNode also needs Scene, which is why the scene is built above.
        Manager = new GameManager
        {
            ChatManager = new ChatManager(completion, Log, new ActionButtonTable()) { Notifications = Scene.Notifications },
            NotificationService = Scene.Notifications,
            StoryManager = narrate ? NarrationNode(out var story) : Narrator,
            UiGameHud = Hud,
            AllStoriesInfo = catalog,
            AudioManager = new AudioManager(Audio, Log, Scene.Transcript),
            PersistenceManager = persistence ?? new UnsavedGame(),
            ScreenEffectManager = Effects,
            DeviceInfo = new FixedTier(1),
            ExtraText = new Label("Timer"),
        };
        // Must come before the manager is added to its node: a manager that finds another instance
        // in charge destroys its own node, so one left by an earlier test would knock this one
        // out.
        GameManager.ReplaceInstance(null);
        var node = Scene.Screens.Add(new Node("GameManager"));
        node.Add(Manager.ExtraText);
        node.AddComponent(Manager);
        // Null when the recording narrator is in use, since that is not a StoryManager.
        Story = Manager.StoryManager as StoryManager;
    }

    /// <summary>The real narrator, when the rig was made with one.</summary>
    public StoryManager? Story { get; }

    public MemoryDebugLog Log { get; } = new();

    public MemoryAudioOutput Audio { get; } = new();

    public Scene Scene { get; }

    public GameManager Manager { get; }

    public RecordingNarrator Narrator { get; } = new();

    public RecordingHud Hud { get; } = new();

    public RecordingEffects Effects { get; } = new();

    public List<string> Lines { get; } = [];

    /// <summary>
    /// Needs at least one story, as the first becomes the current one. Each story is linked back to
    /// the catalog after it exists, which the initializer cannot do.
    /// </summary>
    public static AllStoriesInfo Catalog(params StoryInfo[] stories)
    {
        var catalog = new AllStoriesInfo { Stories = [.. stories], CurrentStoryName = stories[0].Name };
        foreach (var story in stories)
        {
            story.Catalog = catalog;
        }

        return catalog;
    }

    /// <summary>
    /// The view and the player are set on the story manager before it joins the scene, so it has
    /// them from the moment it becomes a component.
    /// </summary>
    private StoryManager NarrationNode(out StoryManager story)
    {
        var view = Scene.Instantiate(UIStory.Template).GetComponent<UIStory>()!;
        var video = Scene.Screens.Add(new Image("Video"));
        var player = video.AddComponent<VideoPlayer>();
        story = new StoryManager { UiStory = view, VideoPlayer = player };
        Scene.Screens.Add(new Node("Narrator")).AddComponent(story);
        return story;
    }

    /// <summary>
    /// The condition is never true, so the loop runs for the full time. A smaller step places
    /// events more exactly, as tests close to a whole second need.
    /// </summary>
    public void Tick(double seconds, float step = 0.1f) => Scene.Loop.TickUntil(() => false, seconds, step);

    public void Dispose() => GameManager.ReplaceInstance(null);
}
