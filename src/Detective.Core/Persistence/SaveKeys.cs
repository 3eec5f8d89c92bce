using Detective.Story;

namespace Detective.Persistence;

/// <summary>
/// The keys of the saved game. Their layout is the save format: the store's rows carry exactly these
/// keys, so a save can be read with any SQLite tool.
/// </summary>
public static class SaveKeys
{
    public const string CurrentStory = "CurrentStory";
    public const string Energy = "Energy";

    /// <summary>The energy's integrity value; the name hides what it guards.</summary>
    public const string Integrity = "LocalizationX";
    public const string Volume = "Volume";

    // Per master story, after its prefix.
    public const string OpenMissions = "OpenMissions";
    public const string OpenMission = "OpenMissions_";
    public const string Targets = "AITargets";
    public const string Target = "AITargets_";
    public const string CurrentInnerStory = "CurrentInnerStory";
    public const string GlobalTimer = "GlobalTimer";
    public const string LoadedStories = "LoadedStories";
    public const string AvailableCharacters = "AvailableCharacters";
    public const string AvailableLocations = "AvailableLocations";
    public const string AvailableItems = "AvailableItems";
    public const string AllCharacters = "AllCharacters";
    public const string AllLocations = "AllLocations";
    public const string AllItems = "AllItems";

    // The narration card on screen when the game was saved (-1 for none), checked by name, with its text as shown.
    public const string NarrationStep = "Narration/Step";
    public const string NarrationName = "Narration/Name";
    public const string NarrationText = "Narration/Text";

    // The notebook, per master story: its entries in the order they were learned.
    public const string NotebookCount = "Notebook/Count";
    public const string NotebookKind = "Notebook/Kind";
    public const string NotebookTitle = "Notebook/Title";
    public const string NotebookText = "Notebook/Text";

    // The entities announced, per master story, so a notice is shown once across restarts too.
    public const string RevealedCount = "Revealed/Count";
    public const string RevealedKind = "Revealed/Kind";
    public const string RevealedKey = "Revealed/Key";

    /// <summary>
    /// The seven step lists of a prompt in saved order, each with the key part that, followed by a step's
    /// index, holds that step's executed flag.
    /// </summary>
    public static readonly IReadOnlyList<(string Key, Func<OpenAIPrompt, List<ChatProgressionStep>> Steps)> StepLists =
    [
        ("/ChatProgressionSteps/HasExecuted", p => p.ChatProgressionSteps),
        ("/PlayerChatProgressionSteps/HasExecuted", p => p.PlayerChatProgressionSteps),
        ("/OpenedProgressionSteps/HasExecuted", p => p.OpenedProgressionSteps),
        ("/RevealedProgressionSteps/HasExecuted", p => p.RevealedProgressionSteps),
        ("/ChangedToPromptProgressionSteps/HasExecuted", p => p.ChangedToPromptProgressionSteps),
        ("/ChangedOutOfPromptProgressionSteps/HasExecuted", p => p.ChangedOutOfPromptProgressionSteps),
        ("/ChangedStateProgressionSteps/HasExecuted", p => p.ChangedStateProgressionSteps),
    ];

    /// <summary>1 once <paramref name="story"/> (master or inner) has been opened.</summary>
    public static string HasStartedStory(string story) => story + "/HasStartedStory";

    /// <summary>1 while a save point stands for <paramref name="master"/>.</summary>
    public static string HasSavingPoint(string master) => master + "/HasSavingPoint";

    /// <summary>After the master's prefix: how many hints of mission <paramref name="goal"/> show.</summary>
    public static string HintsShown(string goal) => "Hints/" + goal + "/Shown";

    /// <summary>After the master's prefix: the quiet messages counted towards the next hint of mission <paramref name="goal"/>.</summary>
    public static string HintsQuiet(string goal) => "Hints/" + goal + "/Quiet";

    /// <summary>What the per-master keys start with.</summary>
    public static string Prefix(string master) => master + "/";

    /// <summary>What an entity's record keys start with: one record per master story and entity name, whatever its kind.</summary>
    public static string Entity(string master, string name) => master + "/Characters/" + name;
}
