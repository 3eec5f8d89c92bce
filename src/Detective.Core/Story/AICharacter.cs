using System.Numerics;
using System.Text.Json.Serialization;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Engine;
using Detective.Flow;
using Detective.Ui;

namespace Detective.Story;

/// <summary>
/// A character, location or item the player can question. The story file holds templates; the chat
/// manager makes a runtime entity from each when a story loads, and only runtime entities change.
/// </summary>
public sealed class AICharacter
{
    public CharacterType Type;
    public string Description = "";

    /// <summary>The entity's own opening line when nothing has been said yet; empty gives the built-in greeting of its kind.</summary>
    public string Greeting = "";
    public string Sprite = "";
    public ChatLog Log = new();
    public OpenAI OpenAI = new();
    public List<OpenAIPrompt> Prompts = [];

    [JsonIgnore]
    private Dictionary<string, OpenAIPrompt>? promptsDictionary;

    // Every answer is offered to every hidden entity; its patterns are looked up once.
    [JsonIgnore]
    private DiscoveryPatterns? _discoveryPatterns;

    /// <summary>Name of the current prompt; empty means none.</summary>
    public string CurrentPrompt = "";

    /// <summary>The name the content gives the entity; steps reach it by this name and it is saved under it, whatever the player renamed it to.</summary>
    [JsonIgnore]
    public string AuthoredName = "";

    /// <summary>The authored name, or the name when none was recorded.</summary>
    [JsonIgnore]
    public string Key => AuthoredName.Length > 0 ? AuthoredName : Name;

    /// <summary>The authored text of a prompt the player has rewritten, kept for its restore.</summary>
    [JsonIgnore]
    public string OriginalPromptText = "";
    public Vector2 MapLocation;
    public Rgba MapNameColor = Rgba.White;
    public string MapImage = "";
    public string StoryToPlayWhenRevealed = "";
    public bool HasFingerPrints;
    public bool HasDNA;

    /// <summary>Evidence against the entity in tenths: 3 allows an arrest, 5 a trial.</summary>
    public int Evidence;
    public bool UsePlaneControls;
    public AICharacterState CharacterState;
    public AICharacterType AiCharacterType;
    public List<string> OmmitWords = [];
    public string InternalStory = "";
    public bool TreatInternalStoryAsMaster;
    public bool PreserveCharacters;
    public bool PreserveItems;
    public bool PreserveLocations;
    public string BelongsToStory = "";
    public string AmbientSound = "";
    public bool LoopAmbientSound;
    public CharacterUIActionButtonInfo PrimaryButtonAction = new();
    public CharacterUIActionButtonInfo SecondaryButtonAction = new();
    public string ActivelyTalkingWithCharacter = "";
    public List<string> OnlyDiscoverableAtCharacter = [];
    public string MustAppearInAnswer = "";

    // What an answer must hold to reveal the entity; the chat manager is told of each change (see DiscoveryGates).
    private string _name = "";
    private IReadOnlyList<string> _akas = [];
    private bool _notDiscoverableByName;
    private string _mustHavePrefix = "";
    private string _mustHaveSuffix = "";

    /// <summary>The entity's marker on the map, set by the map when it draws the entity.</summary>
    [JsonIgnore]
    public ITargetMarker? LocationItem;

    /// <summary>Text appended to the prompt on each chat send (the plane scenario).</summary>
    [JsonIgnore]
    public IPromptAddition? PromptAddition;

    /// <summary>Authored but read by nothing; kept so story files may carry it.</summary>
    public string ReplaceAnswer = "";

    /// <summary>Authored but read by nothing; kept so story files may carry it.</summary>
    public List<ChatProgressionStep> ArrestedProgressionSteps = [];

    public AICharacter()
    {
    }

    /// <summary>Makes a runtime entity from an authored template, owned by <paramref name="manager"/>.</summary>
    public AICharacter(AICharacter template, ChatManager manager)
    {
        Manager = manager;
        Type = template.Type;
        Name = template.Name;
        AuthoredName = template.Name;
        Description = template.Description;
        Greeting = template.Greeting;
        Sprite = template.Sprite;
        Log = new ChatLog(template.Log);
        OpenAI = new OpenAI(template.OpenAI, manager.Completion) { CurrentPromptSource = GetCurrentPrompt, CaseNotesSource = () => CaseNotes.For(this) };
        Prompts = [.. template.Prompts.Select(p => new OpenAIPrompt(p))];
        CurrentPrompt = template.CurrentPrompt;
        if (PromptsDictionary.TryGetValue(CurrentPrompt, out var current))
        {
            OpenAI.Prompt = current.Prompt;
        }
        else
        {
            manager.DebugLog.LogError("AI " + Name + " does not have default Prompt");
        }

        AKAs = template.AKAs;
        InternalStory = template.InternalStory;
        TreatInternalStoryAsMaster = template.TreatInternalStoryAsMaster;
        PreserveCharacters = template.PreserveCharacters;
        PreserveItems = template.PreserveItems;
        PreserveLocations = template.PreserveLocations;
        BelongsToStory = template.BelongsToStory;
        ActivelyTalkingWithCharacter = template.ActivelyTalkingWithCharacter;
        OmmitWords = template.OmmitWords;
        AmbientSound = template.AmbientSound;
        LoopAmbientSound = template.LoopAmbientSound;
        AiCharacterType = template.AiCharacterType;
        PrimaryButtonAction = CopyButton(template.PrimaryButtonAction, manager);
        SecondaryButtonAction = CopyButton(template.SecondaryButtonAction, manager);
        StoryToPlayWhenRevealed = template.StoryToPlayWhenRevealed;
        MapLocation = template.MapLocation;
        MapNameColor = template.MapNameColor;
        MapImage = template.MapImage;
        HasFingerPrints = template.HasFingerPrints;
        HasDNA = template.HasDNA;
        Evidence = template.Evidence;
        CharacterState = template.CharacterState;
        NotDiscoverableByName = template.NotDiscoverableByName;
        OnlyDiscoverableAtCharacter = template.OnlyDiscoverableAtCharacter;
        MustHavePrefix = template.MustHavePrefix;
        MustAppearInAnswer = template.MustAppearInAnswer;
        MustHaveSuffix = template.MustHaveSuffix;
        UsePlaneControls = template.UsePlaneControls;
    }

    public string Name
    {
        get => _name;
        set => SetDiscoveryField(ref _name, value);
    }

    /// <summary>Other names (patterns) that reveal the entity; replaced whole, never changed in place.</summary>
    public IReadOnlyList<string> AKAs
    {
        get => _akas;
        set => SetDiscoveryField(ref _akas, value);
    }

    public bool NotDiscoverableByName
    {
        get => _notDiscoverableByName;
        set => SetDiscoveryField(ref _notDiscoverableByName, value);
    }

    public string MustHavePrefix
    {
        get => _mustHavePrefix;
        set => SetDiscoveryField(ref _mustHavePrefix, value);
    }

    public string MustHaveSuffix
    {
        get => _mustHaveSuffix;
        set => SetDiscoveryField(ref _mustHaveSuffix, value);
    }

    /// <summary>A person's role label.</summary>
    public enum CharacterType
    {
        staff = 0,
        witness = 1,
        suspect = 2,
    }

    /// <summary>The chat manager that made this runtime entity; none on a template.</summary>
    [JsonIgnore]
    public ChatManager? Manager { get; private set; }

    /// <summary>The prompts by name, built from <see cref="Prompts"/> on first use; the first of a repeated name wins.</summary>
    [JsonIgnore]
    public Dictionary<string, OpenAIPrompt> PromptsDictionary
    {
        get
        {
            if (promptsDictionary is null)
            {
                promptsDictionary = new Dictionary<string, OpenAIPrompt>(StringComparer.Ordinal);
                foreach (var prompt in Prompts)
                {
                    promptsDictionary.TryAdd(prompt.Name, prompt);
                }
            }

            return promptsDictionary;
        }
    }

    public void AddChat(AIChatItem.SpeakerType speaker, string text) => Log.AddChat(speaker, text);

    public int GetNumChats() => GetCurrentPrompt()?.NumChats ?? 0;

    public int GetChatsLos() => Log.ChatItems.Count;

    /// <summary>The current prompt, or none when <see cref="CurrentPrompt"/> names no prompt.</summary>
    public OpenAIPrompt? GetCurrentPrompt() =>
        CurrentPrompt.Length > 0 && PromptsDictionary.TryGetValue(CurrentPrompt, out var prompt) ? prompt : null;

    /// <summary>
    /// Switches to prompt <paramref name="n"/>, running the leave steps of the old prompt and the enter
    /// steps of the new one; a name that is not one of the entity's prompts changes nothing.
    /// </summary>
    public void ChangeToPrompt(string n)
    {
        if (!PromptsDictionary.TryGetValue(n, out var prompt))
        {
            return;
        }

        ExecuteOutOfPromptSteps();
        OpenAI.Prompt = prompt.Prompt;
        CurrentPrompt = n;
        if (prompt.ResetMemory)
        {
            OpenAI.ResetMemory();
        }

        ExecuteToPromptSteps();
    }

    public Dictionary<string, AICharacter>? MyDictionary() => Manager?.AllDictionary(AiCharacterType);

    public Dictionary<string, AICharacter>? MyAvailablesDictionary() => Manager?.AvailableDictionary(AiCharacterType);

    public List<AICharacter>? MyAvailablesList() => Manager?.AvailableList(AiCharacterType);

    public bool IsAvailable() => MyAvailablesDictionary()?.ContainsKey(Name) ?? false;

    /// <summary>Whether the player may open the entity's chat now; its action buttons may refuse.</summary>
    public bool TryOpenChat()
    {
        if (PrimaryButtonAction.ActionButton is { } primary && !primary.TryOpenChat())
        {
            return false;
        }

        return SecondaryButtonAction.ActionButton?.TryOpenChat() ?? true;
    }

    /// <summary>
    /// Counts the message in the current prompt and asks the completion client, with the prompt addition if any
    /// and, when the message shows an item, what that item is.
    /// </summary>
    public async Task<string> SendMessageAsQuestionAnswerAsync(string s, AICharacter? shown = null) => (await AskAsync(s, shown)).Answer;

    /// <summary>
    /// As <see cref="SendMessageAsQuestionAnswerAsync"/>, telling whether the answer came at all: a message
    /// that got none is not counted. <paramref name="onText"/> is shown a streamed answer as it arrives.
    /// </summary>
    public async Task<CompletionOutcome> AskAsync(string s, AICharacter? shown = null, Action<string>? onText = null)
    {
        var prompt = GetCurrentPrompt();
        if (prompt is not null)
        {
            prompt.NumChats++;
        }

        var outcome = await OpenAI.ExchangeAsync(s, ShownItem.Addition(PromptAddition?.GetPromptAddition(), shown), 1, onText);
        if (!outcome.Answered && prompt is { NumChats: > 0 })
        {
            prompt.NumChats--;
        }

        return outcome;
    }

    /// <summary>The blocking prompt-style send: not counted, no addition.</summary>
    public string SendMessage(string s) => OpenAI.SendMessageNew(s);

    /// <summary>Whether <paramref name="text"/>, an answer of <paramref name="ai"/>, reveals this entity.</summary>
    public bool WasDiscovered(string text, AICharacter ai)
    {
        if (OnlyDiscoverableAtCharacter.Count > 0 && !OnlyDiscoverableAtCharacter.Contains(ai.Name))
        {
            return false;
        }

        var patterns = Manager?.Patterns ?? throw new InvalidOperationException($"{this} is a template and discovers nothing.");
        var kept = _discoveryPatterns ??= new DiscoveryPatterns();
        if (MustAppearInAnswer.Length > 0 && !patterns.IsMatch(kept.MustAppear(patterns, MustAppearInAnswer), text))
        {
            return false;
        }

        if (!NotDiscoverableByName)
        {
            var byName = kept.ByName(patterns, MustHavePrefix, Name, MustHaveSuffix);
            if (patterns.IsMatch(byName, text))
            {
                return RevealedBy(byName.Source, ai);
            }
        }

        var alias = kept.FirstAlias(patterns, AKAs, text);
        return alias >= 0 && RevealedBy(AKAs[alias], ai);
    }

    /// <summary>The text with every forbidden word removed, in order, exactly and case-sensitively.</summary>
    public string CheckForOmmisions(string text)
    {
        foreach (var word in OmmitWords)
        {
            if (word.Length > 0)
            {
                text = text.Replace(word, "", StringComparison.Ordinal);
            }
        }

        return text;
    }

    /// <summary>
    /// Called right after the entity became available: queues its reveal sequence, announces it and
    /// runs its reveal steps.
    /// </summary>
    /// <param name="announce">False when the player had the entity before: no notice is posted.</param>
    public void Discovered(bool announce = true)
    {
        if (StoryToPlayWhenRevealed.Length > 0)
        {
            if (GameManager.Instance is { } coordinator)
            {
                coordinator.StoryManager.NextStory = StoryToPlayWhenRevealed;
            }
            else
            {
                Manager?.DebugLog.LogError($"AI {Name}: there is no game coordinator to queue StoryToPlayWhenRevealed \"{StoryToPlayWhenRevealed}\"");
            }
        }

        var title = AiCharacterType switch
        {
            AICharacterType.item => "New Item",
            AICharacterType.location => "New Location",
            _ => "New Character",
        };
        if (announce && Manager is not { QuietReveals: true })
        {
            Manager?.Notifications?.Launch((int)AiCharacterType, title, Name, 2);
        }

        if (!PromptsDictionary.ContainsKey(CurrentPrompt))
        {
            Manager?.DebugLog.LogError("AI " + Name + "is missing Default Prompt: " + CurrentPrompt);
            return;
        }

        RunSteps(static p => p.RevealedProgressionSteps, nameof(OpenAIPrompt.RevealedProgressionSteps), null);
    }

    /// <summary>Runs the answer rules; a non-empty result replaces the answer.</summary>
    public string CheckChatProgressionSteps(string text) =>
        RunSteps(static p => p.ChatProgressionSteps, nameof(OpenAIPrompt.ChatProgressionSteps), text);

    /// <summary>Runs the player-text rules; a non-empty result is the answer and the service is not asked.</summary>
    public string CheckForPlayerProgressionSteps(string text) =>
        RunSteps(static p => p.PlayerChatProgressionSteps, nameof(OpenAIPrompt.PlayerChatProgressionSteps), text);

    /// <summary>The player opened the entity's conversation or view.</summary>
    public void OpenedChat() =>
        RunSteps(static p => p.OpenedProgressionSteps, nameof(OpenAIPrompt.OpenedProgressionSteps), null);

    /// <summary>The entity is about to leave its current prompt.</summary>
    public void ExecuteOutOfPromptSteps() =>
        RunSteps(static p => p.ChangedOutOfPromptProgressionSteps, nameof(OpenAIPrompt.ChangedOutOfPromptProgressionSteps), null);

    /// <summary>The entity has just entered its current prompt.</summary>
    public void ExecuteToPromptSteps() =>
        RunSteps(static p => p.ChangedToPromptProgressionSteps, nameof(OpenAIPrompt.ChangedToPromptProgressionSteps), null);

    /// <summary>Sets the state and runs the changed-state steps, also when the state stays the same.</summary>
    public void SetCharacterState(AICharacterState state)
    {
        CharacterState = state;
        RunSteps(static p => p.ChangedStateProgressionSteps, nameof(OpenAIPrompt.ChangedStateProgressionSteps), null);
    }

    /// <summary>Arrests the entity and tells the chat screen, if one is open.</summary>
    public void Arrested()
    {
        SetCharacterState(AICharacterState.arrested);
        TellChatScreen("Has been arrested", AICharacterState.arrested);
    }

    /// <summary>Convicts the entity without running its changed-state steps, and tells the chat screen.</summary>
    public void Convicted()
    {
        CharacterState = AICharacterState.convicted;
        TellChatScreen("Has been Convicted", AICharacterState.convicted);
    }

    /// <summary>Releases the entity and tells the chat screen, if one is open.</summary>
    public void Released()
    {
        SetCharacterState(AICharacterState.normal);
        TellChatScreen("Has been Released", AICharacterState.normal);
    }

    /// <summary>Whether the coordinator marks the entity as one of the player's next targets.</summary>
    public bool IsTargetCharacter() => GameManager.Instance?.NextTargetCharacters.Contains(this) ?? false;

    public override string ToString() => $"{AiCharacterType} \"{Name}\"";

    /// <summary>
    /// Runs one kind of step list: the current prompt's, then the "Always" prompt's. The first
    /// non-empty replacement wins (the current prompt's over the "Always" one's), but every step runs.
    /// </summary>
    private string RunSteps(Func<OpenAIPrompt, List<ChatProgressionStep>> list, string listName, string? text)
    {
        var result = "";
        var current = GetCurrentPrompt();
        if (current is not null)
        {
            result = RunSteps(current, list(current), listName, text, result);
        }

        // An entity whose current prompt is "Always" offers those steps once, not twice.
        if (PromptsDictionary.TryGetValue(OpenAIPrompt.AlwaysName, out var always) && !ReferenceEquals(always, current))
        {
            result = RunSteps(always, list(always), listName, text, result);
        }

        return result;
    }

    private string RunSteps(OpenAIPrompt prompt, List<ChatProgressionStep> steps, string listName, string? text, string result)
    {
        for (var i = 0; i < steps.Count; i++)
        {
            var wasEmpty = result.Length == 0;
            var replacement = steps[i].Execute(text, this, new StepOrigin(Name, prompt.Name, listName, i));
            if (wasEmpty)
            {
                result = replacement ?? "";
            }
        }

        return result;
    }

    private void SetDiscoveryField<T>(ref T field, T value)
    {
        field = value;
        Manager?.DiscoveryChanged();
    }

    private bool RevealedBy(string pattern, AICharacter ai)
    {
        if (ProgressionTrace.IsOn(Manager))
        {
            ProgressionTrace.Discovered(Manager, this, ai, pattern);
        }

        return true;
    }

    private void TellChatScreen(string news, AICharacterState tag)
    {
        if (Manager?.ChatScreen is { } screen)
        {
            screen.ShowChatItem(AIChatItem.SpeakerType.You, Name + news);
            screen.MarkCharacter(Name, tag);
        }
    }

    private CharacterUIActionButtonInfo CopyButton(CharacterUIActionButtonInfo template, ChatManager manager)
    {
        var copy = new CharacterUIActionButtonInfo(template, this, manager.ActionButtons);
        if (copy.TypeToCreate.Length > 0 && copy.ActionButton is null)
        {
            manager.DebugLog.LogError($"AI {Name}: no action button is called \"{copy.TypeToCreate}\"");
        }

        return copy;
    }
}
