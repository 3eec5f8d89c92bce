using System.Collections;
using System.Globalization;
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Engine;
using Detective.Presentation;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Flow;

/// <summary>
/// The single coordinator of a running game: knows the current story and everything that belongs to
/// the story as a whole (inner stories entered, missions, next targets, the countdown, the player's
/// values), sets and switches stories, and turns save-point requests into calls on the saved game.
/// </summary>
public sealed class GameManager : Component
{
    // The countdown waits a second at a time; one wait serves every tick.
    private static readonly WaitForSeconds OneSecond = new(1);

    public ChatManager ChatManager = null!;
    public NotificationService NotificationService = null!;
    public INarrator StoryManager = null!;
    public EnergyManager EnergyManager = new();
    public IGameHud UiGameHud = null!;

    /// <summary>The map screen; it sets itself here when it is built.</summary>
    public object? UiMap;
    public AllStoriesInfo AllStoriesInfo = null!;
    public StoryInfo? CurrentStory;

    /// <summary>The catalogue screen; it sets itself here when it is built.</summary>
    public object? UiStoryCatalog;

    /// <summary>Private copy of the current story's player record; progression steps change it.</summary>
    public PlayerInfo PlayerInfo = new();
    public AudioManager AudioManager = null!;
    public IPersistenceService PersistenceManager = new UnsavedGame();

    /// <summary>Inner stories entered since the master story was set, in order of first entry.</summary>
    public List<string> LoadedStories = [];

    /// <summary>Private copy of the story's avatar settings; a progression step may change its picture.</summary>
    public AvatarFeatureInfo CurrentAvatarInfo = new();
    public IScreenEffectPlayer ScreenEffectManager = null!;
    public WordTools WordTools = null!;

    /// <summary>Shows the countdown; hidden while none runs.</summary>
    public Label? ExtraText;
    public bool isTimerRunning;
    public List<ChatProgressionStep> TimerEndProgressionStep = [];
    public List<ChatProgressionStep> timerStoppedProgressionStep = [];
    public List<AICharacter> NextTargetCharacters = [];
    public List<MissionGoal> MissionGoals = [];
    public Dictionary<string, MissionGoal> MissionsDictionary = new(StringComparer.Ordinal);
    public CurrencyManager CurrencyManager = null!;

    /// <summary>What the player has learned in the current master story.</summary>
    public Notebook Notebook = new();

    /// <summary>The hints of the open missions: how long the player has been stuck on each, and how many it shows.</summary>
    public MissionHints MissionHints = new();

    /// <summary>Seconds left on the countdown; after a stop it keeps what was left.</summary>
    public int CurrentTimer;
    public IDeviceTier DeviceInfo = null!;

    /// <summary>The generic popup's template.</summary>
    public NodeTemplate GenericPopup = PopupTemplates.GenericPopup;

    /// <summary>The out-of-energy popup's template.</summary>
    public NodeTemplate OutOfEnergyPopup = PopupTemplates.OutOfEnergyPopup;

    private Routine? _countdown;

    /// <summary>The single coordinator; empty until one is created. Tests may replace it.</summary>
    public static GameManager? Instance { get; private set; }

    private IDebugLog DebugLog => Scene.Services.Log;

    /// <summary>Puts <paramref name="manager"/> (or none) in charge, whatever holds the place now; for tests and hosts that rebuild the game.</summary>
    public static void ReplaceInstance(GameManager? manager) => Instance = manager;

    /// <summary>Before the first frame: rates the device, strips the effects to its tier, then restores the saved game or starts the default story.</summary>
    public void Begin()
    {
        DeviceInfo.CalculateTiersBasedOnSystemInfo();
        ScreenEffectManager.AdaptToTier(DeviceInfo.deviceTier);
        // A fresh game's introduction is already on screen; only a restored game has a card to bring back.
        if (CheckForPersistenceAndLoad())
        {
            PersistenceManager.ResumeNarration();
        }

        CaseProgress.Apply(this);
    }

    /// <summary>Restores the saved game, or starts the default story when there is none; true when it restored.</summary>
    public bool CheckForPersistenceAndLoad()
    {
        if (Quietly(PersistenceManager.LoadFromScratch))
        {
            UiGameHud.Toggle(true);
            return true;
        }

        SetStory(AllStoriesInfo.CurrentStoryName, true);
        return false;
    }

    public StoryInfo? GetStoryInfo(string n) => AllStoriesInfo.FindStory(n);

    public void SetStory(string name, bool loadIntroStory)
    {
        if (GetStoryInfo(name) is { } story)
        {
            SetStory(story, loadIntroStory);
        }
        else
        {
            DebugLog.LogError($"There is no story called \"{name}\".");
        }
    }

    /// <summary>Makes <paramref name="info"/> the current story from scratch; targets, the countdown, energy and currencies stay.</summary>
    public void SetStory(StoryInfo info, bool loadIntroStory)
    {
        LoadedStories.Clear();
        MissionGoals.Clear();
        MissionsDictionary.Clear();
        Notebook.Enter(info.GetMasterStory().Name);
        MissionHints.Enter(info.GetMasterStory().Name);
        CurrentStory = info;
        PlayerInfo = new PlayerInfo(info.PlayerInfo);
        CurrentAvatarInfo = new AvatarFeatureInfo(info.AdditionalFeatures.AvatarFeatureInfo);
        AudioManager.StopAll();
        ScreenEffectManager.Stop();
        AudioManager.PlayMusic(info.Music, info.LoopMusic);
        ScreenEffectManager.Play(info.AdditionalFeatures.ScreenEffects);
        ChatManager.LoadStory(info);
        StoryManager.LoadStory(loadIntroStory);
        UiGameHud.UpdateStory();
    }

    /// <summary>Enters an inner story on top of the kept registries; missions, avatar and HUD labels stay.</summary>
    public void SetInnerStory(string name, bool loadIntroStory)
    {
        if (GetStoryInfo(name) is null)
        {
            DebugLog.LogError($"There is no inner story called \"{name}\"; nothing was entered.");
            return;
        }

        ChatManager.PreserveItems = true;
        ChatManager.PreserveCharacters = true;
        ChatManager.PreserveLocations = true;
        if (!LoadedStories.Contains(name))
        {
            LoadedStories.Add(name);
        }

        DebugLog.Log("Finding name " + name);
        StoryInfo? found = null;
        foreach (var story in AllStoriesInfo.Stories)
        {
            DebugLog.Log("Checking: " + story.Name);
            if (found is null && story.Name == name)
            {
                found = story;
                DebugLog.Log("Found name name " + name);
                CurrentStory = story;
                AudioManager.StopAll();
                ScreenEffectManager.Stop();
                ScreenEffectManager.Play(story.AdditionalFeatures.ScreenEffects);
                AudioManager.PlayMusic(story.Music, story.LoopMusic);
                PlayerInfo = new PlayerInfo(story.PlayerInfo);
            }
        }

        DebugLog.Log("Loading InnerStory: " + name + ", " + (loadIntroStory ? "True" : "False"));
        ChatManager.LoadStory(CurrentStory!);
        StoryManager.LoadStory(loadIntroStory);
    }

    /// <summary>Whether a switch into <paramref name="target"/> should play its introduction: a story that starts with one, never opened before.</summary>
    public bool IsFirstVisit(StoryInfo target) => target.StartWithFirstStory && !PersistenceManager.HasOpenedStory(target.Name);

    /// <summary>The switch a progression step asks for: keeps what the step says, never the entity whose step fired.</summary>
    public void ChangeStory(ChatProgressionStep p, AICharacter? ai)
    {
        if (GetStoryInfo(p.NewStory) is not { } info)
        {
            DebugLog.LogError($"A step of {ai?.Name ?? "the story"} asks for story \"{p.NewStory}\", which does not exist; nothing was switched.");
            return;
        }

        DebugLog.Log("Setting inner story");
        ChatManager.PreserveItems = p.PreserveItems;
        ChatManager.PreserveCharacters = p.PreserveCharacters;
        ChatManager.PreserveLocations = p.PreserveLocations;
        ChatManager.DoNotPreserve = ai;
        CloseAllPopups();
        PersistenceManager.Save(false);
        if (!info.IsMaster && CurrentStory is { } current && ReferenceEquals(info.GetMasterStory(), current.GetMasterStory()))
        {
            // An inner story of the case being played goes on top of it, as when an entity's own story is entered:
            // the case's missions and countdown stay.
            SetInnerStory(info.Name, IsFirstVisit(info));
        }
        else
        {
            SetStory(info, IsFirstVisit(info));
        }

        ShowHudUnlessNarrating();
        CaseProgress.Apply(this);
    }

    /// <summary>After a story switch: the HUD is hidden only while narration is on screen, so the player always has a way on.</summary>
    public void ShowHudUnlessNarrating() => UiGameHud.Toggle(!StoryManager.IsPlayingStory);

    /// <summary>A story picked in the catalogue (or by the exit button): saves, switches, then restores what that story had saved.</summary>
    public void PickStory(StoryInfo info)
    {
        CloseAllPopups();
        PersistenceManager.Save(false);
        var opened = PersistenceManager.HasOpenedStory(info.Name);
        bool restored;
        if (opened)
        {
            restored = Quietly(() =>
            {
                SetStory(info, false);
                return PersistenceManager.LoadAll(info.Name);
            });
        }
        else
        {
            SetStory(info, true);
            restored = PersistenceManager.LoadAll(info.Name);
        }

        if (restored)
        {
            UiGameHud.Toggle(true);
            StoryManager.NextStory = "";
        }

        CaseProgress.Apply(this);
    }

    // A restore announces nothing: every entity it makes available was known when the game was saved.
    private bool Quietly(Func<bool> restore)
    {
        var was = ChatManager.QuietReveals;
        ChatManager.QuietReveals = true;
        try
        {
            return restore();
        }
        finally
        {
            ChatManager.QuietReveals = was;
        }
    }

    public void StoryExitButtonPressed()
    {
        if (CurrentStory is null)
        {
            return;
        }

        var target = GetStoryInfo(CurrentStory.GetMasterStory().AdditionalFeatures.ExitButtonStory);
        if (target is not null)
        {
            PickStory(target);
        }
    }

    public void AddMissionGoal(string g)
    {
        if (CurrentStory?.GetMasterStory().GetMission(g) is not { } mission)
        {
            DebugLog.LogError($"There is no mission called \"{g}\" in the master story.");
            return;
        }

        if (!MissionGoals.Contains(mission))
        {
            MissionGoals.Add(mission);
            MissionsDictionary[mission.Name] = mission;
            MissionHints.Opened(mission);
        }
    }

    public void RemoveMissionGoal(string n)
    {
        if (MissionsDictionary.Remove(n, out var mission))
        {
            MissionGoals.Remove(mission);
        }
    }

    public void AddNextTargetCharacter(AICharacter ai)
    {
        if (NextTargetCharacters.Contains(ai))
        {
            return;
        }

        NextTargetCharacters.Add(ai);
        UiGameHud.SetTargetPulse(ai.AiCharacterType, true);
        ai.LocationItem?.SetTargetRing(true);
    }

    /// <summary>Marks by name: a character must be available, an item or a location need only exist.</summary>
    public void AddNextTargetCharacter(string n)
    {
        var entity = ChatManager.AvailableCharactersDictionary.ContainsKey(n) ? ChatManager.AllCharactersDictionary.GetValueOrDefault(n)
            : ChatManager.AllItemsDictionary.GetValueOrDefault(n) ?? ChatManager.AllLocationsDictionary.GetValueOrDefault(n);
        if (entity is not null)
        {
            AddNextTargetCharacter(entity);
        }
    }

    public void RemoveNextTargetCharacter(AICharacter character)
    {
        if (NextTargetCharacters.Remove(character))
        {
            character.LocationItem?.SetTargetRing(false);
        }

        if (!NextTargetCharacters.Exists(t => t.AiCharacterType == character.AiCharacterType))
        {
            UiGameHud.SetTargetPulse(character.AiCharacterType, false);
        }
    }

    /// <summary>
    /// Finds an entity of any kind by name and hands back its kind's available and all dictionaries;
    /// when no kind has it the outputs stay as they were.
    /// </summary>
    public AICharacter? GetCharacterAndDictionaries(
        ref Dictionary<string, AICharacter>? availables,
        ref Dictionary<string, AICharacter>? all,
        string name)
    {
        foreach (var kind in (AICharacterType[])[AICharacterType.character, AICharacterType.location, AICharacterType.item])
        {
            if (ChatManager.AllDictionary(kind)!.TryGetValue(name, out var entity))
            {
                availables = ChatManager.AvailableDictionary(kind);
                all = ChatManager.AllDictionary(kind);
                return entity;
            }
        }

        DebugLog.LogError("Did not find " + name + "anywhere.");
        return null;
    }

    /// <summary>Starts a countdown of <paramref name="t"/> seconds of game time, unless one runs.</summary>
    public void StartTimer(int t)
    {
        if (isTimerRunning)
        {
            return;
        }

        // A countdown stopped less than a second ago has not noticed yet; it must not tick beside the new one.
        StopRoutine(_countdown);
        var story = CurrentStory;
        var steps = story is null ? null : story.TimerEndProgressionSteps.Count > 0 ? story : story.GetMasterStory();
        TimerEndProgressionStep = [.. (steps?.TimerEndProgressionSteps ?? []).Select(s => new ChatProgressionStep(s))];
        timerStoppedProgressionStep = [.. (steps?.TimerStoppedProgressionSteps ?? []).Select(s => new ChatProgressionStep(s))];
        ExtraText?.SetActive(true);
        isTimerRunning = true;
        CurrentTimer = t;
        _countdown = StartRoutine(Countdown());
    }

    /// <summary>Stops a running countdown and runs its stop steps; the countdown notices within a second.</summary>
    public void StopTimer()
    {
        // Stopped before its steps run: a step that saves must save it as stopped.
        var wasRunning = isTimerRunning;
        var steps = timerStoppedProgressionStep;
        timerStoppedProgressionStep = [];
        isTimerRunning = false;
        if (wasRunning)
        {
            RunSteps(steps, "TimerStoppedProgressionSteps");
        }
    }

    /// <summary>The countdown's label: minutes unpadded, seconds in two digits.</summary>
    public static string FormatTimer(int seconds)
    {
        Span<char> label = stackalloc char[TimerLabelLength];
        return new string(label[..FormatTimer(seconds, label)]);
    }

    /// <summary>Writes the countdown's label into <paramref name="label"/> (<see cref="TimerLabelLength"/> long) and returns its length.</summary>
    public static int FormatTimer(int seconds, Span<char> label)
    {
        (seconds / 60).TryFormat(label, out var written, default, CultureInfo.InvariantCulture);
        label[written++] = ':';
        (seconds % 60).TryFormat(label[written..], out var digits, "00", CultureInfo.InvariantCulture);
        return written + digits;
    }

    /// <summary>Room for the longest countdown label.</summary>
    public const int TimerLabelLength = 16;

    public void StoreSavePoint()
    {
        if (CurrentStory is not null)
        {
            PersistenceManager.Save(true);
        }
    }

    public void RestoreLastSavePoint()
    {
        if (CurrentStory is null)
        {
            return;
        }

        CloseEntityScreens();
        CheckForPersistenceAndLoad();
        StoryManager.IsPlayingStory = false;
        StoryManager.NextStory = "";
    }

    // The chat, list, inventory and map screens hold the entities from before a restore; they close, and open
    // again on the restored ones. Notices stay.
    private void CloseEntityScreens()
    {
        foreach (var screen in (Component?[])[ChatManager.UiChatManager, ChatManager.UiCharacterList, ChatManager.UiInventory, ChatManager.UiMap])
        {
            for (var node = Component.IsAlive(screen) ? screen.Node : null; node is not null; node = node.Parent)
            {
                if (node.GetComponent<Ui.Popups.PopupWindow>() is { IsOpenOrOpening: true } window)
                {
                    window.Close();
                    break;
                }
            }
        }
    }

    public void RemoveSavePoint()
    {
        if (CurrentStory is not null)
        {
            PersistenceManager.RemoveSavePoint();
        }
    }

    /// <summary>After every answered message: saves, so chats survive a game that ends without the quit notification.</summary>
    public void SaveAfterMessage()
    {
        if (CurrentStory is not null)
        {
            PersistenceManager.SaveAfterMessage();
        }
    }

    /// <summary>When the application quits: saves the story in play.</summary>
    public void OnApplicationQuit()
    {
        if (CurrentStory is not null)
        {
            PersistenceManager.Save(false);
        }
    }

    /// <summary>Opens the generic popup; OK does whatever the caller then puts into its ActionMethod.</summary>
    public UIGenericPopUp OpenGenericPopUp(string name, string tittle, string barTittle, string desc, string? avatar, string okText, string? sprite, int amount)
    {
        var window = Scene.Popups.Open(GenericPopup);
        var popup = window.Node.GetComponent<UIGenericPopUp>()
            ?? throw new InvalidOperationException("The generic popup template carries no UIGenericPopUp.");
        popup.Name.Text = name;
        popup.Tittle.Text = tittle;
        popup.Description.Text = desc;
        popup.TopBarTittle.Text = barTittle;
        popup.Avatar.Picture = avatar;

        // An empty picture would leave a blank square above the texts.
        popup.Avatar.SetActive(!string.IsNullOrEmpty(avatar));
        popup.OkButtonText.Text = okText;
        // One transcript line per popup, whatever lines its text has.
        var line = $"{tittle} | {barTittle} | {desc.ReplaceLineEndings(" ")} | {name}";
        if (!string.IsNullOrEmpty(sprite))
        {
            popup.Icon.Picture = sprite;
            popup.Amount.Text = amount.ToString(CultureInfo.InvariantCulture);
            popup.AmountBg.SetActive(true);
            line += " | " + popup.Amount.Text;
        }

        Scene.Transcript.Write("popup", line);
        return popup;
    }

    /// <summary>Opens the generic popup as a notice: OK closes it.</summary>
    public UIGenericPopUp OpenGenericPopUpSimple(string name, string tittle, string barTittle, string desc, string? avatar, string okText, string? sprite, int amount)
    {
        var popup = OpenGenericPopUp(name, tittle, barTittle, desc, avatar, okText, sprite, amount);
        popup.AddCloseToButton();
        return popup;
    }

    /// <summary>Closes every open popup window in turn; each close runs the close hook.</summary>
    public void CloseAllPopups() => Scene.Popups.CloseAll();

    public void OutOfEnergy()
    {
        // Pressing Send again behind the popup must not stack another one on it.
        if (Scene.Popups.ActivePopups.Any(p => p.Node.Name == "OutOfEnergyPopup"))
        {
            return;
        }

        Scene.Popups.Open(OutOfEnergyPopup);
        Scene.Transcript.Write("popup", "Out of energy");
    }

    /// <summary>True when no interactive chat view exists: no chat screen, no inventory, no map chat.</summary>
    public bool AllPopUpsAreClosed() =>
        !Component.IsAlive(ChatManager.UiChatManager)
        && !Component.IsAlive(ChatManager.UiInventory)
        && (!Component.IsAlive(ChatManager.UiMap) || ChatManager.UiMap is not IMapScreen { UiMapChat: { } chat } || !Component.IsAlive(chat));

    /// <summary>Runs whenever any popup closes: a queued narration sequence starts now, otherwise the HUD comes back.</summary>
    public void PopUpClosed()
    {
        AudioManager.StopAmbient();
        if (StoryManager.NextStory.Length == 0)
        {
            if (!StoryManager.IsPlayingStory)
            {
                UiGameHud.Toggle(true);
            }

            return;
        }

        UiGameHud.Toggle(false);
        StoryManager.TellStoryStep(StoryManager.NextStory);
        StoryManager.NextStory = "";
    }

    protected internal override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this) && Component.IsAlive(Instance))
        {
            Node.Destroy();
            return;
        }

        WordTools = new WordTools();
        CurrencyManager = new CurrencyManager(AllStoriesInfo.CurrencyManager) { Transcript = Scene.Transcript };
        MissionsDictionary = new Dictionary<string, MissionGoal>(StringComparer.Ordinal);
        MissionGoals = [];
        Scene.Popups.PopUpClosedHook = _ => PopUpClosed();
        if (ChatManager is { } chat)
        {
            chat.LateAnswerLogged += (entity, master) => PersistenceManager.SaveRecord(entity, master);
        }
        Instance = this;
        EnergyManager.Transcript = Scene.Transcript;
        EnergyManager.Store = Scene.Services.Store;
        EnergyManager.RestSeconds = AllStoriesInfo.RestSeconds;
        NotebookRecorder.Attach(this);
        MissionHints.Attach(this);
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    private IEnumerator Countdown()
    {
        while (true)
        {
            if (CurrentTimer <= 0)
            {
                if (isTimerRunning)
                {
                    RunSteps(TimerEndProgressionStep, "TimerEndProgressionSteps");
                }

                break;
            }

            if (!isTimerRunning)
            {
                break;
            }

            ShowTimer(CurrentTimer);
            CurrentTimer--;
            yield return OneSecond;
        }

        TimerEndProgressionStep = [];
        isTimerRunning = false;
        ExtraText?.SetActive(false);
    }

    // Composed on the stack and copied into the label's buffer: a countdown of any length makes no strings.
    private void ShowTimer(int seconds)
    {
        Span<char> chars = stackalloc char[TimerLabelLength];
        var label = chars[..FormatTimer(seconds, chars)];
        ExtraText?.SetText(label);
        Scene.Transcript.Write("timer", label);
    }

    private static void RunSteps(List<ChatProgressionStep> steps, string list)
    {
        var run = steps.ToArray();
        for (var i = 0; i < run.Length; i++)
        {
            run[i].Execute(null, null, new StepOrigin("countdown", "", list, i));
        }
    }
}
