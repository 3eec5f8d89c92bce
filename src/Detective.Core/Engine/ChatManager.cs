using System.Buffers;
using System.Runtime.InteropServices;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Engine;

/// <summary>
/// The keeper of the loaded story's entities, by kind, and the road of a player message to an entity
/// and its answer back.
/// </summary>
public sealed class ChatManager
{
    public List<AICharacter> AllCharacters = [];
    public Dictionary<string, AICharacter> AllCharactersDictionary = new(StringComparer.Ordinal);
    public List<AICharacter> AvailableCharacters = [];
    public Dictionary<string, AICharacter> AvailableCharactersDictionary = new(StringComparer.Ordinal);
    public List<string> InitialAvailableCharacters = [];

    public List<AICharacter> AllLocations = [];
    public Dictionary<string, AICharacter> AllLocationsDictionary = new(StringComparer.Ordinal);
    public List<AICharacter> AvailableLocations = [];
    public Dictionary<string, AICharacter> AvailableLocationsDictionary = new(StringComparer.Ordinal);
    public List<string> InitialAvailableLocations = [];

    public List<AICharacter> AllItems = [];
    public Dictionary<string, AICharacter> AllItemsDictionary = new(StringComparer.Ordinal);
    public List<AICharacter> AvailableItems = [];
    public Dictionary<string, AICharacter> AvailableItemsDictionary = new(StringComparer.Ordinal);
    public List<string> InitialAvailableItems = [];

    /// <summary>The open chat screen; it sets itself here when it opens.</summary>
    public Component? UiChatManager;

    /// <summary>What the player has typed and not sent, by entity name; kept while the game runs, not saved.</summary>
    public Dictionary<string, string> Drafts { get; } = new(StringComparer.Ordinal);

    /// <summary>The map; it sets itself here when it loads.</summary>
    public Component? UiMap;

    /// <summary>The inventory; it sets itself here when it opens, and is handed items revealed while it is open.</summary>
    public Component? UiInventory;

    /// <summary>The character list; it sets itself here when it opens, and is handed characters revealed while it is open.</summary>
    public UICharacterList? UiCharacterList;

    /// <summary>The waiting indicator the chat screen appends while an answer is on its way; none shows nothing.</summary>
    public NodeTemplate? ChatPointsTemplate;

    public bool PreserveItems;
    public bool PreserveCharacters;
    public bool PreserveLocations;
    public AICharacter? DoNotPreserve;
    public bool Verbose;

    /// <summary>The loaded story tells the model what the player holds (<see cref="CaseNotes"/>).</summary>
    public bool TellModelEvidence;

    // Entities whose answer is on its way, so a chat opened meanwhile shows the waiting indicator.
    private readonly HashSet<AICharacter> _awaiting = new(ReferenceEqualityComparer.Instance);

    // Per entity, its player's message that went unanswered, so sending it again does not log it twice.
    private readonly Dictionary<AICharacter, AIChatItem> _unanswered = new(ReferenceEqualityComparer.Instance);

    /// <summary>While set, entities made available are not announced: a restore only brings back what the player knew.</summary>
    public bool QuietReveals;

    /// <summary>Every entity made available, by master story, kind and authored name; saved with the game.</summary>
    public RevealMemory Reveals { get; } = new();

    // Every answer is offered to every hidden entity of each kind; the gates turn most away at once.
    private readonly DiscoveryGates _characterGates;
    private readonly DiscoveryGates _locationGates;
    private readonly DiscoveryGates _itemGates;

    // Counts changes to any entity's discovery fields, so the gates know when to be made again.
    private int _discoveryVersion;

    // Counts story loads, so an answer can tell that the story it was asked in has gone.
    private int _storyLoads;
    private string _masterStory = "";

    public ChatManager(CompletionContext completion, IDebugLog debugLog, ActionButtonTable actionButtons)
    {
        Completion = completion;
        DebugLog = debugLog;
        ActionButtons = actionButtons;
        Patterns = new PatternCache(debugLog);
        _characterGates = new DiscoveryGates(Patterns);
        _locationGates = new DiscoveryGates(Patterns);
        _itemGates = new DiscoveryGates(Patterns);
    }

    /// <summary>Raised after an entity became available and was discovered; the HUD marks it and open screens list it.</summary>
    public event Action<AICharacter>? EntityMadeAvailable;

    /// <summary>Raised when a progression step fires, before its effects: the step, the text it was offered and the entity whose step it is.</summary>
    public event Action<ChatProgressionStep, string?, AICharacter?>? StepFired;

    /// <summary>Raised when a player message to an entity has its answer: the entity, the message and the answer shown.</summary>
    public event Action<AICharacter, string, string>? MessageAnswered;

    /// <summary>True while a story's registries are rebuilt: what becomes available then was there from the start.</summary>
    public bool IsLoadingStory { get; private set; }

    /// <summary>The entity whose message is being checked by the rules and for discoveries; none between messages.</summary>
    public AICharacter? Speaker { get; private set; }

    /// <summary>The answer being checked for discoveries; empty while the player's own text is checked and between messages.</summary>
    public string SpokenAnswer { get; private set; } = "";

    /// <summary>
    /// Raised when an answer arrived after its story was left: the entity (which has it in its log now)
    /// and the master story it was asked in, whose save should keep it.
    /// </summary>
    public event Action<AICharacter, string>? LateAnswerLogged;

    /// <summary>Where reveal notifications go; none in a bare engine.</summary>
    public NotificationService? Notifications { get; set; }

    public PatternCache Patterns { get; }

    /// <summary>The open chat screen as the character lifecycle tells it about state changes; none when no screen is open or it cannot be told.</summary>
    public IChatScreen? ChatScreen => Component.IsAlive(UiChatManager) ? UiChatManager as IChatScreen : null;

    public CompletionContext Completion { get; }

    public IDebugLog DebugLog { get; }

    public ActionButtonTable ActionButtons { get; }

    public Dictionary<string, AICharacter>? AllDictionary(AICharacterType kind) => kind switch
    {
        AICharacterType.character => AllCharactersDictionary,
        AICharacterType.location => AllLocationsDictionary,
        AICharacterType.item => AllItemsDictionary,
        _ => null,
    };

    public Dictionary<string, AICharacter>? AvailableDictionary(AICharacterType kind) => kind switch
    {
        AICharacterType.character => AvailableCharactersDictionary,
        AICharacterType.location => AvailableLocationsDictionary,
        AICharacterType.item => AvailableItemsDictionary,
        _ => null,
    };

    public List<AICharacter>? AvailableList(AICharacterType kind) => kind switch
    {
        AICharacterType.character => AvailableCharacters,
        AICharacterType.location => AvailableLocations,
        AICharacterType.item => AvailableItems,
        _ => null,
    };

    /// <summary>
    /// Rebuilds the registries from <paramref name="story"/>'s templates. A kind whose preserve flag is
    /// set keeps its runtime entities (logs, prompts, states) and only gains new names. The flags and
    /// <see cref="DoNotPreserve"/> are used up by the load.
    /// </summary>
    public void LoadStory(StoryInfo story)
    {
        DebugLog.Log("Loadig Story");
        TellModelEvidence = story.TellModelEvidence;
        _storyLoads++;
        _masterStory = story.GetMasterStory().Name;
        IsLoadingStory = true;
        try
        {
            LoadRegistries(story);
        }
        finally
        {
            IsLoadingStory = false;
        }
    }

    private void LoadRegistries(StoryInfo story)
    {
        AllCharacters = LoadKind(PreserveCharacters, AllCharacters, story.AllCharacters);
        AllLocations = LoadKind(PreserveLocations, AllLocations, story.AllLocations);
        AllItems = LoadKind(PreserveItems, AllItems, story.AllItems);

        InitialAvailableCharacters = story.InitialAvailableCharacters;
        InitialAvailableLocations = story.InitialAvailableLocations;
        InitialAvailableItems = story.InitialAvailableItems;

        if (!PreserveCharacters)
        {
            AvailableCharacters = [];
            AllCharactersDictionary = new(StringComparer.Ordinal);
            AvailableCharactersDictionary = new(StringComparer.Ordinal);
        }

        if (!PreserveLocations)
        {
            AvailableLocations = [];
            AllLocationsDictionary = new(StringComparer.Ordinal);
            AvailableLocationsDictionary = new(StringComparer.Ordinal);
        }

        if (!PreserveItems)
        {
            AvailableItems = [];
            AllItemsDictionary = new(StringComparer.Ordinal);
            AvailableItemsDictionary = new(StringComparer.Ordinal);
        }

        Index(AllCharacters, AllCharactersDictionary);
        Index(AllLocations, AllLocationsDictionary);
        Index(AllItems, AllItemsDictionary);

        MakeInitialAvailable(InitialAvailableCharacters, AllCharactersDictionary, AvailableCharacters, AddCharacterToAvailables);
        MakeInitialAvailable(InitialAvailableLocations, AllLocationsDictionary, AvailableLocations, AddLocationToAvailables);
        MakeInitialAvailable(InitialAvailableItems, AllItemsDictionary, AvailableItems, AddItemToAvailables);

        if (DoNotPreserve is { Name.Length: > 0 } dropped)
        {
            AvailableDictionary(dropped.AiCharacterType)?.Remove(dropped.Name);
            AvailableDictionary(dropped.AiCharacterType)?.Remove(dropped.Key);
            AvailableList(dropped.AiCharacterType)?.Remove(dropped);
        }

        IndexRenamed();

        DoNotPreserve = null;
        PreserveItems = false;
        PreserveCharacters = false;
        PreserveLocations = false;
    }

    public void AddCharacterToAvailables(string n) =>
        AddToAvailables(n, AllCharactersDictionary, AvailableCharacters, AvailableCharactersDictionary, e =>
        {
            if (Component.IsAlive(UiCharacterList))
            {
                UiCharacterList.AddCharacter(e);
            }
        });

    public void AddLocationToAvailables(string n) => AddToAvailables(n, AllLocationsDictionary, AvailableLocations, AvailableLocationsDictionary, null);

    public void AddItemToAvailables(string n) =>
        AddToAvailables(n, AllItemsDictionary, AvailableItems, AvailableItemsDictionary, e =>
        {
            if (Component.IsAlive(UiInventory) && UiInventory is UIInventory inventory)
            {
                inventory.AddItem(e);
            }
        });

    /// <summary>
    /// Files every entity the player renamed under both names: authored steps reach it by the name the content
    /// gives it, the screens by the one it shows.
    /// </summary>
    public void IndexRenamed()
    {
        foreach (var kind in (ReadOnlySpan<AICharacterType>)[AICharacterType.character, AICharacterType.location, AICharacterType.item])
        {
            var all = AllDictionary(kind)!;
            var available = AvailableDictionary(kind)!;
            foreach (var entity in (List<AICharacter>)[.. all.Values.Distinct()])
            {
                if (entity.Name == entity.Key || entity.Name.Length == 0)
                {
                    continue;
                }

                all.TryAdd(entity.Key, entity);
                all.TryAdd(entity.Name, entity);
                if (available.ContainsKey(entity.Key) || available.ContainsKey(entity.Name))
                {
                    available.TryAdd(entity.Key, entity);
                    available.TryAdd(entity.Name, entity);
                }
            }
        }
    }

    /// <summary>Arrests the character whose chat is open; nothing when no chat is open.</summary>
    public void Arrest() => OpenChatCharacter()?.Arrested();

    /// <summary>Convicts the character whose chat is open; nothing when no chat is open.</summary>
    public void Convict() => OpenChatCharacter()?.Convicted();

    /// <summary>Releases the character whose chat is open; nothing when no chat is open.</summary>
    public void Release() => OpenChatCharacter()?.Released();

    /// <summary>
    /// Carries the player's message <paramref name="m"/> to entity <paramref name="c"/> of
    /// <paramref name="all"/> and gives back the text to show as its answer. The entity is looked up
    /// afresh at each step, since other work may run while the answer is on its way.
    /// </summary>
    public async Task<string> SendToAIAsync(string c, string m, Dictionary<string, AICharacter> all) => (await SendAsync(c, m, all)).Text;

    /// <summary>
    /// As <see cref="SendToAIAsync"/>, telling whether the entity answered. An exchange that got no answer
    /// runs no rules and logs nothing more: the player's message stays in the log, unanswered, and the
    /// same message sent again is not logged a second time. <paramref name="onText"/> is shown a streamed
    /// answer as it arrives; the rules still run once, on the whole answer.
    /// </summary>
    public async Task<ChatReply> SendAsync(string c, string m, Dictionary<string, AICharacter> all, Action<string>? onText = null)
    {
        var shown = TakeShownItem(m);
        var sender = all[c];
        var log = sender.Log.ChatItems;
        var logged = RichText.Escape(m);
        if (!(_unanswered.TryGetValue(sender, out var unanswered) && log.Count > 0 && ReferenceEquals(log[^1], unanswered) && unanswered.Text == logged))
        {
            sender.AddChat(AIChatItem.SpeakerType.You, logged);
        }

        _unanswered.Remove(sender);
        var prefix = all[c].CharacterState is AICharacterState.arrested or AICharacterState.convicted
            ? "\n\n" + c + " was arrested.\n\n"
            : "";
        var playerResult = CheckForProgressInPlayerText(m, all[c]);
        if (!string.IsNullOrEmpty(playerResult))
        {
            MessageAnswered?.Invoke(all[c], m, playerResult);
            return new ChatReply(playerResult, ServiceState.Answering);
        }

        var (loads, master) = (_storyLoads, _masterStory);
        CompletionOutcome outcome;
        _awaiting.Add(sender);
        try
        {
            outcome = await all[c].AskAsync(prefix + m, shown, onText);
        }
        finally
        {
            _awaiting.Remove(sender);
        }

        if (!outcome.Answered)
        {
            if (log.Count > 0 && log[^1].ItemType == AIChatItem.SpeakerType.You)
            {
                _unanswered[sender] = log[^1];
            }

            // Sent again, an unanswered showing still shows the item.
            _shownItem ??= shown;

            DebugLog.LogWarning($"{c} got no answer ({outcome.State}); the message stays unanswered and costs nothing.");
            return new ChatReply(outcome.Answer, outcome.State);
        }

        var answer = outcome.Answer;
        if (loads != _storyLoads)
        {
            // The player left the story meanwhile: the answer is logged where it was asked, and its rules and
            // discoveries, which belong to that story, stay unrun.
            var kept = RichText.Escape(sender.CheckForOmmisions(answer));
            sender.AddChat(AIChatItem.SpeakerType.AI, kept);
            DebugLog.LogWarning($"The answer of {c} arrived after its story was left; it is kept in {c}'s log only.");
            LateAnswerLogged?.Invoke(sender, master);
            return new ChatReply(kept, ServiceState.Answering);
        }

        var replacement = CheckForProgress(answer, all[c]);
        DebugLog.Log($"Sending to AI: {replacement}");
        // The service's words are shown as they came; an authored replacement may colour its own.
        var result = string.IsNullOrEmpty(replacement) ? RichText.Escape(all[c].CheckForOmmisions(answer)) : replacement;
        all[c].AddChat(AIChatItem.SpeakerType.AI, result);
        MessageAnswered?.Invoke(all[c], m, result);
        return new ChatReply(result, ServiceState.Answering);
    }

    /// <summary>Whether an answer of <paramref name="entity"/> is on its way.</summary>
    public bool IsAwaitingAnswer(AICharacter entity) => _awaiting.Contains(entity);

    /// <summary>Whether the last message to <paramref name="entity"/> went unanswered and is still the last entry of its log.</summary>
    public bool IsUnanswered(AICharacter entity) =>
        _unanswered.TryGetValue(entity, out var entry) && entity.Log.ChatItems.Count > 0 && ReferenceEquals(entity.Log.ChatItems[^1], entry);

    /// <summary>
    /// The next message that is <see cref="ShownItem.Text"/> of <paramref name="item"/> shows it: its request
    /// tells the model what the item is. Any other message forgets the item.
    /// </summary>
    public void ShowItem(AICharacter item) => _shownItem = item;

    private AICharacter? _shownItem;

    private AICharacter? TakeShownItem(string message)
    {
        var shown = _shownItem;
        _shownItem = null;
        return shown is not null && message == ShownItem.Text(shown.Name) ? shown : null;
    }

    /// <summary>A step of this manager's story fired; told before its effects apply.</summary>
    internal void OnStepFired(ChatProgressionStep step, string? text, AICharacter? ai) => StepFired?.Invoke(step, text, ai);

    /// <summary>An entity of this manager changed what reveals it.</summary>
    internal void DiscoveryChanged() => _discoveryVersion++;

    /// <summary>Writes <paramref name="t"/> to the debug log as a warning when <see cref="Verbose"/> is on.</summary>
    public void Log(string t)
    {
        if (Verbose)
        {
            DebugLog.LogWarning(t);
        }
    }

    /// <summary>Runs the answer rules, then offers every hidden entity the unmasked answer for discovery.</summary>
    private string CheckForProgress(string text, AICharacter entity)
    {
        Speaker = entity;
        SpokenAnswer = text;
        try
        {
            var replacement = entity.CheckChatProgressionSteps(text);
            if (Verbose)
            {
                Log("Checking progress for " + text);
            }

            Discover(text, entity, AllCharacters, AvailableCharacters, _characterGates, AICharacterType.character);
            Discover(text, entity, AllLocations, AvailableLocations, _locationGates, AICharacterType.location);
            Discover(text, entity, AllItems, AvailableItems, _itemGates, AICharacterType.item);
            return replacement;
        }
        finally
        {
            Speaker = null;
            SpokenAnswer = "";
        }
    }

    private string CheckForProgressInPlayerText(string text, AICharacter entity)
    {
        Log("Checking Player Progress!");
        Speaker = entity;
        try
        {
            return entity.CheckForPlayerProgressionSteps(text);
        }
        finally
        {
            Speaker = null;
        }
    }

    private void Discover(string text, AICharacter speaker, List<AICharacter> all, List<AICharacter> available, DiscoveryGates gates, AICharacterType kind)
    {
        // Testing changes no list, so the list itself is scanned until an entity is revealed.
        gates.Refresh(all, _discoveryVersion);
        var count = all.Count;
        for (var i = 0; i < count; i++)
        {
            var entity = all[i];
            if (gates.MayReveal(i, entity, text) && !IsIn(available, entity) && entity.WasDiscovered(text, speaker))
            {
                DiscoverRest(text, speaker, all, i, count, available, kind);
                return;
            }
        }
    }

    // A discovery's reveal steps may change the list being scanned: the rest of the pass goes over the list as it
    // was, and new entries wait for the next answer.
    private void DiscoverRest(string text, AICharacter speaker, List<AICharacter> all, int found, int count, List<AICharacter> available, AICharacterType kind)
    {
        var rest = count - found - 1;
        var snapshot = ArrayPool<AICharacter>.Shared.Rent(Math.Max(rest, 1));
        try
        {
            all.CopyTo(found + 1, snapshot, 0, rest);
            MakeAvailable(kind, all[found].Name);
            for (var i = 0; i < rest; i++)
            {
                var entity = snapshot[i];
                if (!IsIn(available, entity) && entity.WasDiscovered(text, speaker))
                {
                    MakeAvailable(kind, entity.Name);
                }
            }
        }
        finally
        {
            ArrayPool<AICharacter>.Shared.Return(snapshot, clearArray: true);
        }
    }

    // As List.Contains for entities, which are equal only to themselves, without the comparer's call per entry.
    private static bool IsIn(List<AICharacter> list, AICharacter entity)
    {
        foreach (var listed in CollectionsMarshal.AsSpan(list))
        {
            if (ReferenceEquals(listed, entity))
            {
                return true;
            }
        }

        return false;
    }

    private void MakeAvailable(AICharacterType kind, string name)
    {
        switch (kind)
        {
            case AICharacterType.character:
                AddCharacterToAvailables(name);
                break;
            case AICharacterType.location:
                AddLocationToAvailables(name);
                break;
            default:
                AddItemToAvailables(name);
                break;
        }
    }

    private List<AICharacter> LoadKind(bool preserve, List<AICharacter> current, List<AICharacter> templates)
    {
        var entities = preserve ? current : [];
        foreach (var template in templates)
        {
            if (!entities.Exists(e => e.Key == template.Name))
            {
                entities.Add(new AICharacter(template, this));
            }
        }

        return entities;
    }

    private static void Index(List<AICharacter> all, Dictionary<string, AICharacter> byName)
    {
        foreach (var entity in all)
        {
            byName.TryAdd(entity.Name, entity);
        }
    }

    private void MakeInitialAvailable(List<string> names, Dictionary<string, AICharacter> all, List<AICharacter> available, Action<string> makeAvailable)
    {
        foreach (var name in names)
        {
            if (!all.TryGetValue(name, out var entity))
            {
                DebugLog.LogError($"Initial name \"{name}\" names no entity of its kind.");
                continue;
            }

            if (!available.Contains(entity))
            {
                makeAvailable(name);
            }
        }
    }

    private AICharacter? OpenChatCharacter() =>
        Component.IsAlive(UiChatManager) && UiChatManager is UIChatManager screen
            ? AllCharactersDictionary.GetValueOrDefault(screen.CurrentCharacterChat)
            : null;

    private void AddToAvailables(string n, Dictionary<string, AICharacter> all, List<AICharacter> available, Dictionary<string, AICharacter> availableByName, Action<AICharacter>? tellScreen)
    {
        if (!all.TryGetValue(n, out var entity) || availableByName.ContainsKey(n))
        {
            return;
        }

        available.Add(entity);
        availableByName[n] = entity;
        if (entity.Name != entity.Key)
        {
            availableByName.TryAdd(entity.Key, entity);
            availableByName.TryAdd(entity.Name, entity);
        }

        // Announced once a master story: a story switch or a step that gives back what the player had tells nothing new.
        entity.Discovered(Reveals.Remember(_masterStory, entity.AiCharacterType, entity.Key));
        EntityMadeAvailable?.Invoke(entity);
        tellScreen?.Invoke(entity);
    }
}
