using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Hosting;
using Detective.Persistence;
using Detective.Plane;
using Detective.Presentation;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Flow;

/// <summary>
/// The game as its hosts see it: built from the host's services, started once, ticked once per
/// frame, quit once. The window, the headless runner and tests all drive this same object.
/// </summary>
public sealed class GameApplication : IDisposable
{
    public const string GameName = "Detective";

    /// <summary>Game seconds after the first frame before the offline sentence model starts loading.</summary>
    public const float ModelDelaySeconds = 0.5f;

    private readonly ActionButtonTable _buttons = new();

    // Only the transport made here is disposed here; one the host supplied is the host's.
    private ICompletionTransport? _transport;
    private Task<AllStoriesInfo>? _content;
    private SentenceModel? _model;
    private bool _firstFrameDone;
    private bool _modelStarted;
    private float _sinceFirstFrame;
    private StoryInfo? _preferredStory;

    /// <param name="services">The host's services.</param>
    /// <param name="content">The content as <see cref="PrepareContent"/> started reading it from the same folder, or null to read it in <see cref="Start"/>.</param>
    public GameApplication(PlatformServices services, Task<AllStoriesInfo>? content = null)
    {
        Services = services;
        Scene = new Scene(services);
        _content = content;
    }

    public PlatformServices Services { get; }

    public Scene Scene { get; }

    /// <summary>The coordinator, once started.</summary>
    public GameManager? Game { get; private set; }

    public bool HasQuit { get; private set; }

    /// <summary>Writes the progression trace (steps fired, conditions held back, discoveries) to the debug log; set before <see cref="Start"/>.</summary>
    public bool Trace { get; init; }

    /// <summary>The offline answerer's sentence model, loading after the first frame; none when offline play is off or the host gave no model.</summary>
    public SentenceModel? OfflineModel => _model;

    /// <summary>The offline responder made here, or none when the network answers or the host gave its own transport.</summary>
    public OfflineCompletionTransport? OfflineTransport => _transport as OfflineCompletionTransport;

    /// <summary>
    /// Starts the sentence model's load if the first frame has not, and waits for the model (not the catalogue's
    /// vectors, which a prompt gets on demand) up to <paramref name="bound"/>: a script then gets the same choices in
    /// every run. A window never calls this; its frames go on while the model loads.
    /// </summary>
    public void WaitForOfflineModel(TimeSpan bound)
    {
        if (_model is not null && Game is { } game)
        {
            StartModel(game);
            _model.ModelLoaded.Wait(bound);
        }
    }

    /// <summary>Raised when the game asks its host to close the window.</summary>
    public event Action? QuitRequested;

    /// <summary>
    /// Starts checking and loading the content on a worker thread, before the host's services exist, so that a
    /// host can open its window and its save file meanwhile; the constructor takes the task, and <see cref="Start"/>
    /// waits for it and reports its failures. Optional: Start does it otherwise.
    /// </summary>
    public static Task<AllStoriesInfo> PrepareContent(ContentFolder content) => Task.Run(() => LoadContent(content, new ActionButtonTable()));

    /// <summary>
    /// Makes the calling thread the game thread, checks and loads the content (unless prepared), assembles
    /// the game's services and screens, and starts the saved or the default story.
    /// </summary>
    /// <exception cref="ContentInvalidException">The content breaks the authoring rules; no story is started.</exception>
    /// <exception cref="ContentLoadException">A content file cannot be read; no story is started.</exception>
    public void Start()
    {
        Scene.Loop.Context.Install();
        var log = Services.Log;
        var buttons = _buttons;
        var catalog = _content is null ? LoadContent(Services.Content, buttons) : null;

        NotificationTemplates.Install(Scene.Notifications);
        if (Services.Transport is null && Services.Settings.Offline && Services.SentenceEncoder is { } encoder)
        {
            _model = new SentenceModel(encoder, log, Services.DataFolder is { } folder ? new ExampleEmbeddingCache(folder, log) : null);
        }

        var transport = Services.Transport ?? (_transport = CompletionTransports.Create(Services.Settings, log, _model, Trace));
        var chat = new ChatManager(new CompletionContext(Services.Settings, log, transport), log, buttons)
        {
            Notifications = Scene.Notifications,
            Verbose = Trace,
        };
        var narration = Scene.Instantiate(UIStory.Template).GetComponent<UIStory>()!;
        var hud = Scene.Instantiate(() => UIGameHud.Template(Services.Settings)).GetComponent<UIGameHud>()!;
        var services = Scene.Screens.Add(new Node("Services"));
        var narrator = new StoryManager { UiStory = narration, VideoPlayer = hud.VideoPlayer };
        services.AddComponent(narrator);
        var effects = new ScreenEffectManager();
        services.AddComponent(effects);
        chat.EntityMadeAvailable += entity => hud.ShowNewDot(entity.AiCharacterType);
        chat.ChatPointsTemplate = ChatTemplates.Points;
        var plane = PlaneCoupler.Install(Scene);
        hud.Screens[hud.MessagesButton] = plane.Couple(UICharacterList.Template);
        hud.Screens[hud.InventoryButton] = plane.Couple(UIInventory.Template);
        hud.Screens[hud.ObjectivesButton] = UIObjectiveList.Template;
        hud.Screens[hud.MapButton] = plane.Couple(UIMap.Template);
        hud.Screens[hud.CatalogButton] = UIStoryCatalog.Template;
        hud.Screens[hud.NotebookButton] = UINotebook.Template;

        // An in-memory host has no data folder, and so no user settings file to write.
        var userSettings = Services.DataFolder is { } data ? Path.Combine(data, SettingsLoader.FileName) : null;
        hud.Screens[hud.SettingsButton] = () => UISettings.Template(userSettings);
        if (userSettings is not null && SettingsWriter.ReadMasterVolume(userSettings) is { } volume)
        {
            Services.Audio.MasterVolume = volume;
        }

        if (userSettings is not null && SettingsWriter.ReadTextSize(userSettings) is { } textSize)
        {
            Scene.TextSize = textSize;
        }

        // Prepared content is waited for only here, so that the screens above are built while the worker finishes.
        catalog ??= _content!.GetAwaiter().GetResult();
        Game = new GameManager
        {
            ChatManager = chat,
            NotificationService = Scene.Notifications,
            StoryManager = narrator,
            UiGameHud = hud,
            AllStoriesInfo = catalog,
            AudioManager = new AudioManager(Services.Audio, log, Scene.Transcript),
            PersistenceManager = new PersistenceManager(Services.Store, Services.Settings),
            ScreenEffectManager = effects,
            DeviceInfo = new DeviceInfo(Services.Device),
            ExtraText = hud.TimerText,
        };
        services.AddComponent(Game);
        hud.BindCounters(Game.EnergyManager, Game.CurrencyManager);
        Game.Begin();
    }

    public void Tick(float deltaSeconds)
    {
        // The model loads a little after the first frame, so neither the window's start nor a quit at once waits for it.
        if (_model is not null && !_modelStarted && Game is { } game && (_sinceFirstFrame += _firstFrameDone ? deltaSeconds : 0) >= ModelDelaySeconds)
        {
            StartModel(game);
        }

        // The story in play has its examples embedded before the rest of the catalogue.
        if (_modelStarted && Game is { CurrentStory: var story } && !ReferenceEquals(story, _preferredStory) && story is not null)
        {
            _preferredStory = story;
            _model!.Prefer(CatalogExamples.Of(story));
        }

        _firstFrameDone = true;
        Scene.Loop.Tick(deltaSeconds);
    }

    private void StartModel(GameManager game)
    {
        if (!_modelStarted)
        {
            _modelStarted = true;
            if (game.CurrentStory is { } story)
            {
                // Before the load, so the worker's first batch is already the story in play.
                _preferredStory = story;
                _model!.Prefer(CatalogExamples.Of(story));
            }

            _model!.StartLoading(CatalogExamples.Of(game.AllStoriesInfo));
        }
    }

    /// <summary>
    /// What Escape does: in the top popup, a panel showing its second page goes back to the first; otherwise the
    /// popup closes. False when no popup is open, so narration and the HUD are left alone.
    /// </summary>
    public bool GoBack()
    {
        if (Scene.Popups.TopPopup is not { } popup)
        {
            return false;
        }

        var panel = popup.Node.DescendantsAndSelf().OfType<SlidingPanel>().LastOrDefault(p => p.ActiveInHierarchy && p.ShowingSecond);
        if (panel is not null)
        {
            panel.Back();
        }
        else
        {
            popup.Close();
        }

        return true;
    }

    // Touches only the content folder and a table of the built-in action buttons, the same as the game's own.
    private static AllStoriesInfo LoadContent(ContentFolder content, ActionButtonTable buttons)
    {
        // Building the JSON metadata is most of the check's cost; pool threads share it out while this one reads the files.
        var metadata = StoryJson.PrepareAsync();
        ContentValidator.ValidateOrThrow(content, buttons);
        var catalog = ContentLoader.LoadCatalog(content);

        // Done by now; its failure would be the readers' own, met again here rather than left unobserved.
        metadata.GetAwaiter().GetResult();
        return catalog;
    }

    /// <summary>Ends the game as the application does when it quits: the story in play is saved.</summary>
    public void Quit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Game?.OnApplicationQuit();
        Services.Log.Log("Quitting");
    }

    /// <summary>Asks the host to close, as a quit control in the game would.</summary>
    public void RequestQuit() => QuitRequested?.Invoke();

    public void Dispose()
    {
        (_transport as IDisposable)?.Dispose();
        _model?.Dispose();
        if (ReferenceEquals(GameManager.Instance, Game))
        {
            GameManager.ReplaceInstance(null);
        }
    }
}
