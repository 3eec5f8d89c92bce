using Detective.Ai;
using Detective.Runtime;
using Detective.Story;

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

    public bool PreserveItems;
    public bool PreserveCharacters;
    public bool PreserveLocations;
    public AICharacter? DoNotPreserve;
    public bool Verbose;

    public ChatManager(CompletionContext completion, IDebugLog debugLog, ActionButtonTable actionButtons)
    {
        Completion = completion;
        DebugLog = debugLog;
        ActionButtons = actionButtons;
    }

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

    /// <summary>Writes <paramref name="t"/> to the debug log as a warning when <see cref="Verbose"/> is on.</summary>
    public void Log(string t)
    {
        if (Verbose)
        {
            DebugLog.LogWarning(t);
        }
    }
}
