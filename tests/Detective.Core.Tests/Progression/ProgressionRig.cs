/*
 * Builds a running story around fakes so that the progression tests can send messages or execute
 * steps and then read what came of it. The constructor joins a scene, a chat manager over a
 * scripted transport and a game coordinator, then sets the first story. Tests act through Send,
 * Tick or a step's Execute, and look at the recording fakes, the log and the transcript lines
 * afterwards. The coordinator is reached through one static instance, so each rig clears that slot
 * before use and again on disposal, and two rigs must not be live at once.
 */
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Engine;
using Detective.Flow;
using Detective.Hosting;
using Detective.Platform;
using Detective.Presentation;
using Detective.Storage;
using Detective.Story;
using Detective.Tests.Engine;
using Detective.Tests.Flow;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Tests.Progression;

/// <summary>
/// A coordinator in a real scene over an in-process completion service, with fakes for the screens
/// it drives. The first story given is set at once; the catalogue holds one currency, Coins.
/// </summary>
public sealed class ProgressionRig : IDisposable
{
    /// <summary>
    /// Acts as the content root of this rig alone; nothing is put into it here, and Dispose deletes
    /// it.
    /// </summary>
    private readonly DirectoryInfo _content = Directory.CreateTempSubdirectory("detective-progression-");

    public ProgressionRig(params StoryInfo[] stories)
        : this(_ => "I see.", stories)
    {
    }

    /// <summary>
    /// Needs at least one story, because stories[0] is read without a check. The answer function
    /// computes the reply text for each scripted request.
    /// </summary>
    public ProgressionRig(Func<string, string> answer, params StoryInfo[] stories)
    {
        var settings = new GameSettings("sk-test-key-1234", GameSettings.DefaultEndpoint, "https://api.openai.com/v1/completions", GameSettings.DefaultChatModel, 30, offline: false);
        Scene = new Scene(new PlatformServices { Log = Log, Store = new MemoryKeyValueStore(), Settings = settings, Content = new ContentFolder(_content.FullName) });
        // Subscribed before SetStory runs, so lines written while the story starts are collected
        // too.
        Scene.Transcript.LineWritten += (tag, text) => Lines.Add($"[{tag}] {text}");
        Scene.Notifications.Kinds.AddRange(Enumerable.Range(0, 3).Select(_ => new NotificationKind { Template = () => new Node("Notification") }));
        Transport = new ScriptedTransport(answer);
        var catalog = new AllStoriesInfo
        {
            Stories = [.. stories],
            CurrentStoryName = stories[0].Name,
            CurrencyManager = new CurrencyManager { Currencies = [Coins] },
        };
        // Stories and catalogue refer to each other, so the back reference can be set only once
        // the catalogue exists, and must be there before SetStory.
        foreach (var story in stories)
        {
            story.Catalog = catalog;
        }

        // Shares the scene's notification service, which is how notices raised by the chat end up
        // in Lines.
        Chat = new ChatManager(new CompletionContext(settings, Log, Transport), Log, new ActionButtonTable()) { Notifications = Scene.Notifications };
        Game = new GameManager
        {
            ChatManager = Chat,
            NotificationService = Scene.Notifications,
            StoryManager = Narrator,
            UiGameHud = Hud,
            AllStoriesInfo = catalog,
            AudioManager = new AudioManager(Audio, Log, Scene.Transcript),
            PersistenceManager = Saves,
            ScreenEffectManager = Effects,
            DeviceInfo = new FixedTier(1),
        };
        // Drops a coordinator left in the static slot before this one joins the scene. The story
        // is set last, when the chat, screens and saves it may touch are all connected.
        GameManager.ReplaceInstance(null);
        Scene.Screens.Add(new Node("GameManager")).AddComponent(Game);
        Game.SetStory(stories[0], false);
    }

    public MemoryDebugLog Log { get; } = new();

    public MemoryAudioOutput Audio { get; } = new();

    public Scene Scene { get; }

    public ScriptedTransport Transport { get; }

    public ChatManager Chat { get; }

    public GameManager Game { get; }

    public RecordingNarrator Narrator { get; } = new();

    public RecordingHud Hud { get; } = new();

    public RecordingEffects Effects { get; } = new();

    public UnsavedGame Saves { get; } = new();

    /// <summary>
    /// The very object listed in the catalogue, so a test that sets Amount changes the balance a
    /// purchase sees.
    /// </summary>
    public Currency Coins { get; } = new() { Name = "Coins", Sprite = "art/coin.png" };

    /// <summary>Transcript lines, "[tag] text".</summary>
    public List<string> Lines { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so it shows the log as it stands at that moment; Trace
    /// does the same.
    /// </summary>
    public IEnumerable<string> Errors => Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    /// <summary>
    /// Selects by prefix and not by level, so an error that carries the prefix appears here as
    /// well.
    /// </summary>
    public IEnumerable<string> Trace => Log.Entries.Where(e => e.Message.StartsWith(ProgressionTrace.Prefix, StringComparison.Ordinal)).Select(e => e.Message);

    /// <summary>A story of <paramref name="entities"/> (split by kind) whose <paramref name="initial"/> names start available.</summary>
    public static StoryInfo StoryOf(string name, AICharacter[] entities, params string[] initial)
    {
        List<AICharacter> Of(AICharacterType kind) => [.. entities.Where(e => e.AiCharacterType == kind)];
        // A name that matches no entity is dropped silently, and one shared by entities of two
        // kinds lands in both lists.
        List<string> Initial(AICharacterType kind) => [.. initial.Where(n => entities.Any(e => e.Name == n && e.AiCharacterType == kind))];
        return new StoryInfo
        {
            Name = name,
            AllCharacters = Of(AICharacterType.character),
            InitialAvailableCharacters = Initial(AICharacterType.character),
            AllLocations = Of(AICharacterType.location),
            InitialAvailableLocations = Initial(AICharacterType.location),
            AllItems = Of(AICharacterType.item),
            InitialAvailableItems = Initial(AICharacterType.item),
        };
    }

    /// <summary>An entity template in prompt "Default", with more prompts and their steps set by <paramref name="configure"/>.</summary>
    public static AICharacter Entity(string name, AICharacterType kind = AICharacterType.character, Action<AICharacter>? configure = null) =>
        EngineFixture.Entity(name, kind, configure);

    /// <summary>The runtime entity of that name, of any kind.</summary>
    public AICharacter this[string name] =>
        Chat.AllCharactersDictionary.GetValueOrDefault(name) ?? Chat.AllLocationsDictionary.GetValueOrDefault(name) ?? Chat.AllItemsDictionary[name];

    /// <summary>
    /// Looks the entity up first, so an unknown name throws in the indexer before anything is sent.
    /// </summary>
    public string Send(string entity, string message) =>
        EngineFixture.Run(Chat.SendToAIAsync(entity, message, this[entity].MyDictionary()!));

    /// <summary>
    /// The condition never holds, so only the time limit ends the loop.
    /// </summary>
    public void Tick(double seconds) => Scene.Loop.TickUntil(() => false, seconds, 0.1f);

    public void Dispose()
    {
        // Clears the static slot so that the next test does not find this rig's coordinator;
        // harmless if the test has already cleared it.
        GameManager.ReplaceInstance(null);
        _content.Delete(recursive: true);
    }
}
