using System.Globalization;
using Detective.Story;

namespace Detective.Persistence;

/// <summary>
/// The keys of one entity's record, built once and kept, and the chat-log entries that the store is known
/// to hold for it, so that a save writes only the entries added since.
/// </summary>
internal sealed class EntityRecordKeys
{
    private readonly string _prefix;
    private readonly List<string> _speakers = [];
    private readonly List<string> _entries = [];
    private readonly List<string> _words = [];
    private readonly Dictionary<string, PromptRecordKeys> _prompts = new(StringComparer.Ordinal);

    public EntityRecordKeys(string prefix)
    {
        _prefix = prefix;
        Type = prefix + "/Type";
        Name = prefix + "/Name";
        Description = prefix + "/Description";
        LogCount = prefix + "/Log/Count";
        InternalStory = prefix + "/InternalStory";
        PreserveCharacters = prefix + "/PreserveCharacters";
        PreserveItems = prefix + "/PreserveItems";
        PreserveLocations = prefix + "/PreserveLocations";
        OmmitWordsCount = prefix + "/OmmitWords/Count";
        LoopAmbientSound = prefix + "/LoopAmbientSound";
        CurrentPrompt = prefix + "/CurrentPrompt";
        StoryToPlayWhenRevealed = prefix + "/StoryToPlayWhenRevealed";
        MapLocationX = prefix + "/MapLocationX";
        MapLocationY = prefix + "/MapLocationY";
        HasFingerPrints = prefix + "/HasFingerPrints";
        HasDNA = prefix + "/HasDNA";
        CharacterState = prefix + "/CharacterState";
        Evidence = prefix + "/Evidence";
    }

    public string Type { get; }

    public string Name { get; }

    public string Description { get; }

    public string LogCount { get; }

    public string InternalStory { get; }

    public string PreserveCharacters { get; }

    public string PreserveItems { get; }

    public string PreserveLocations { get; }

    public string OmmitWordsCount { get; }

    public string LoopAmbientSound { get; }

    public string CurrentPrompt { get; }

    public string StoryToPlayWhenRevealed { get; }

    public string MapLocationX { get; }

    public string MapLocationY { get; }

    public string HasFingerPrints { get; }

    public string HasDNA { get; }

    public string CharacterState { get; }

    public string Evidence { get; }

    /// <summary>The log entries, by reference, whose speaker and text the store holds at their index.</summary>
    public List<AIChatItem> StoredLog { get; } = [];

    public string LogSpeaker(int i) => Indexed(_speakers, "/Log/Speaker", i);

    public string LogEntry(int i) => Indexed(_entries, "/Log/Entry", i);

    public string OmmitWord(int i) => Indexed(_words, "/OmmitWords/Word", i);

    /// <summary>The speaker keys, built on demand and not kept: a load reads them once.</summary>
    public IndexedKey LogSpeakers() => new(_prefix + "/Log/Speaker");

    /// <summary>The entry keys, built on demand and not kept: a load reads them once.</summary>
    public IndexedKey LogEntries() => new(_prefix + "/Log/Entry");

    /// <summary>The omitted-word keys, built on demand and not kept: a load reads them once.</summary>
    public IndexedKey OmmitWords() => new(_prefix + "/OmmitWords/Word");

    public PromptRecordKeys Prompt(string name)
    {
        if (!_prompts.TryGetValue(name, out var keys))
        {
            keys = new PromptRecordKeys(_prefix + "/Prompts/" + name);
            _prompts.Add(name, keys);
        }

        return keys;
    }

    private string Indexed(List<string> keys, string part, int i)
    {
        while (keys.Count <= i)
        {
            keys.Add(_prefix + part + keys.Count.ToString(CultureInfo.InvariantCulture));
        }

        return keys[i];
    }
}
