using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Flow;
using Detective.Hosting;
using Detective.Plane;
using Detective.Platform;
using Detective.Presentation;
using Detective.Storage;
using Detective.Story;
using Detective.Tests.Flow;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Tests.Plane;

/// <summary>A plane controller on its real panel in a scene with a coordinator, a fixed random source and an in-memory store.</summary>
public sealed class PlaneRig : IDisposable
{
    public const string LostControl = "LostControl";
    public const string Explode = "Explode";
    public const string OutOfFuel = "OutOfFuel";
    public const string LostPower = "LostPower";
    public const string Landed = "Landed";
    public const string CrashLanding = "CrashLanding";

    /// <summary>The height the plane body starts at, in feet.</summary>
    public const float StartAltitude = 10000f * 3.28084f;

    public PlaneRig(IKeyValueStore? store = null, params int[] randomValues)
    {
        var settings = new GameSettings(null, GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: true);
        Store = store ?? new MemoryKeyValueStore();
        Scene = new Scene(new PlatformServices
        {
            Log = Log,
            Store = Store,
            Settings = settings,
            Content = new ContentFolder(Path.GetTempPath()),
            Random = new SequenceRandomSource(randomValues.Length == 0 ? [0] : randomValues),
        });
        Scene.Transcript.LineWritten += (tag, text) => Lines.Add($"[{tag}] {text}");
        var completion = new CompletionContext(settings, Log, new OfflineCompletionTransport(Log));
        GameManager.ReplaceInstance(null);
        var manager = new GameManager
        {
            ChatManager = new ChatManager(completion, Log, new ActionButtonTable()) { Notifications = Scene.Notifications },
            NotificationService = Scene.Notifications,
            StoryManager = Narrator,
            UiGameHud = new RecordingHud(),
            AllStoriesInfo = new AllStoriesInfo(),
            AudioManager = new AudioManager(new MemoryAudioOutput(), Log, Scene.Transcript),
            ScreenEffectManager = new RecordingEffects(),
            DeviceInfo = new FixedTier(1),
        };
        Scene.Screens.Add(new Node("GameManager")).AddComponent(manager);
        Controller = PlanePanel.Create(Scene.Screens.Add(new Node("PlaneLayer")));
        Controller.PlaneComputer = Computer;
    }

    public MemoryDebugLog Log { get; } = new();

    /// <summary>The transcript lines, as the headless runner writes them.</summary>
    public List<string> Lines { get; } = [];

    public IKeyValueStore Store { get; }

    public Scene Scene { get; }

    public RecordingNarrator Narrator { get; } = new();

    public AICharacter Computer { get; } = new() { Name = "Plane Computer", UsePlaneControls = true };

    public PlaneController Controller { get; }

    /// <summary>What the computer said, in order.</summary>
    public IEnumerable<string> Said => Computer.Log.ChatItems.Select(i => i.Text);

    /// <summary>A state that the controls as the start leaves them satisfy: thrust 0.5, both engines on, gear up, level, at the start height.</summary>
    public static PlaneState Calm(float endingWait = 3f) => new()
    {
        DesiredThrust = 0.5f,
        DesiredFlaps = true,
        DesiredBrakes = true,
        DesiredAltitude = StartAltitude,
        EndingWait = endingWait,
    };

    /// <summary>Switches the controller on with <paramref name="states"/> and runs one frame.</summary>
    public PlaneController Start(params PlaneState[] states)
    {
        Controller.Configure(new PlaneScenarioInfo
        {
            States = [.. states],
            LostControlStoryName = LostControl,
            ExplodeStoryName = Explode,
            OutOfFuelStoryName = OutOfFuel,
            LostPowerStoryName = LostPower,
            LandedStoryName = Landed,
            CrashLandingStoryName = CrashLanding,
        });
        Controller.SetOn(true);
        Controller.CockpitPanel.SetActive(true);
        Frame();
        return Controller;
    }

    public void Frame(float seconds = 0.1f) => Scene.Loop.Tick(seconds);

    /// <summary>Runs frames of <paramref name="step"/> for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds, float step = 0.1f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            Frame(step);
        }
    }

    public void Dispose() => GameManager.ReplaceInstance(null);
}
