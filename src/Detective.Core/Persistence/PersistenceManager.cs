using System.Data.Common;
using System.Globalization;
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Engine;
using Detective.Flow;
using Detective.Hosting;
using Detective.Storage;
using Detective.Story;
using Detective.Ui;

namespace Detective.Persistence;

/// <summary>
/// The saved game: writes the coordinator's state, the registries' entities, energy and currencies into the
/// key-value store under the keys of <see cref="SaveKeys"/>, reads them back, and keeps save points per
/// master story. Every save is one store batch, so a save cut short leaves the previous one whole.
/// </summary>
public sealed class PersistenceManager : IPersistenceService
{
    // Bounds the room made for a log before its entries are read: its count may be hand-edited.
    private const int PresizedLogEntries = 1 << 16;

    // Read as the default of a log entry, so that a missing one is told from a stored one without a second look-up.
    private static readonly string MissingText = new('\0', 1);

    private readonly IKeyValueStore _store;
    private readonly int _integrityOffset;
    private readonly GameManager? _coordinator;
    private readonly ChangeWriter _changes = new();

    // Record keys by master story, then by entity name.
    private readonly Dictionary<string, Dictionary<string, EntityRecordKeys>> _records = new(StringComparer.Ordinal);
    private readonly Dictionary<string, NotebookRecord> _notebooks = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RevealRecord> _reveals = new(StringComparer.Ordinal);
    private bool _loading;
    private bool _integrityNoticeShown;
    private bool _setAsideNoticeShown;

    /// <summary>
    /// A saved game in <paramref name="store"/>, checked with the settings' integrity offset, for
    /// <paramref name="coordinator"/> or, when none is given, whichever coordinator is in charge at each call.
    /// </summary>
    public PersistenceManager(IKeyValueStore store, GameSettings settings, GameManager? coordinator = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(settings);
        _store = store;
        _integrityOffset = settings.IntegrityOffset;
        _coordinator = coordinator;
    }

    private GameManager Game => _coordinator ?? GameManager.Instance
        ?? throw new InvalidOperationException("The saved game needs the game coordinator.");

    private ChatManager Registries => Game.ChatManager;

    private IDebugLog Log => Game.Scene.Services.Log;

    /// <summary>The value kept beside the energy to notice a hand-edited save: |energy − offset|, wrapped to 32 bits.</summary>
    public static int IntegrityValue(int energy, int offset) => unchecked((int)Math.Abs((long)energy - offset));

    /// <summary>The most energy or currency a save may hold; anything above (or below 0) is a hand-edited value.</summary>
    public const int MaxAmount = 1_000_000_000;

    public void ResumeNarration()
    {
        var master = Game.CurrentStory?.GetMasterStory().Name ?? "";
        var prefix = SaveKeys.Prefix(master);
        var step = _store.GetInt(prefix + SaveKeys.NarrationStep, -1);
        if (master.Length == 0 || step < 0)
        {
            return;
        }

        var name = _store.GetString(prefix + SaveKeys.NarrationName, "");
        if (!Game.StoryManager.ResumeCard(step, name, _store.GetString(prefix + SaveKeys.NarrationText, "")))
        {
            Log.LogWarning($"The narration card \"{name}\" that was on screen when the game was saved is not in the story any more; play goes on without it.");
        }
    }

    public bool HasOpenedStory(string storyName) => _store.GetInt(SaveKeys.HasStartedStory(storyName)) == 1;

    public void Save(bool isSavePoint)
    {
        if (!CanSave(out var master) || _store.GetInt(SaveKeys.HasSavingPoint(master)) == 1)
        {
            return;
        }

        Write(w =>
        {
            if (isSavePoint)
            {
                w.SetInt(SaveKeys.HasSavingPoint(master), 1);
            }

            WriteState(w, master);
        });
    }

    public void RemoveSavePoint()
    {
        if (!CanSave(out var master))
        {
            return;
        }

        Write(w =>
        {
            w.SetInt(SaveKeys.HasSavingPoint(master), 0);
            WriteState(w, master);
        });
    }

    public void SaveRecord(AICharacter entity, string masterStory)
    {
        if (masterStory.Length == 0 || _loading || _store.GetInt(SaveKeys.HasSavingPoint(masterStory)) == 1)
        {
            return;
        }

        Save(entity, masterStory);
    }

    /// <summary>Writes the record of one entity under master story <paramref name="MasterLevel"/>.</summary>
    public void Save(AICharacter ai, string MasterLevel) => Write(w => WriteRecord(w, ai, MasterLevel));

    public bool LoadFromScratch()
    {
        var game = Game;
        var wasLoading = _loading;
        _loading = true;
        try
        {
            var energy = _store.GetInt(SaveKeys.Energy, EnergyManager.StartingEnergy);
            foreach (var currency in game.CurrencyManager.Currencies)
            {
                game.CurrencyManager.SetCurrency(currency.Name, Usable(currency.Name, _store.GetInt(currency.Name, 0)));
            }

            var expected = IntegrityValue(energy, _integrityOffset);
            if (_store.GetInt(SaveKeys.Integrity, expected) != expected && !_integrityNoticeShown)
            {
                // Once a run: restoring a save point reads the same store again.
                _integrityNoticeShown = true;
                Log.LogWarning("The saved energy does not match its integrity value; it is used as stored.");
                game.OpenGenericPopUpSimple(
                    "Fail Login",
                    "Cheating detected",
                    "Please do not modify the save files",
                    "Please revert the save files to their original state.",
                    null,
                    "Ok",
                    null,
                    0);
            }

            // Checked above as stored, so an edit is still noticed; used only within what the game can count.
            game.EnergyManager.SetEnergy(Usable(SaveKeys.Energy, energy));
            if (_store.GetInt(EnergyManager.RestKey) is var rest and > 0)
            {
                // A game closed while resting rests on for what was left.
                game.EnergyManager.StartRest(game, Math.Min(rest, Math.Max(1, game.EnergyManager.RestSeconds)));
            }
            TellOfSetAsideSave(game);

            var saved = _store.GetString(SaveKeys.CurrentStory, "");
            var fallback = game.AllStoriesInfo.CurrentStoryName;
            if (saved.Length > 0)
            {
                if (game.GetStoryInfo(saved) is not null)
                {
                    return LoadAll(saved);
                }

                // A content update removed the story; the default story resumes from its own save, if any.
                Log.LogWarning($"The saved story \"{saved}\" is not in the catalogue; \"{fallback}\" starts instead.");
                return LoadAll(fallback);
            }

            MarkOpened(fallback);
            return false;
        }
        finally
        {
            _loading = wasLoading;
        }
    }

    public bool LoadAll(string storyName)
    {
        var game = Game;
        if (game.GetStoryInfo(storyName) is null)
        {
            Log.LogError($"There is no story called \"{storyName}\" to restore.");
            return false;
        }

        if (!HasOpenedStory(storyName))
        {
            MarkOpened(storyName);
            return false;
        }

        var wasLoading = _loading;
        _loading = true;
        try
        {
            var prefix = SaveKeys.Prefix(storyName);
            var inner = _store.GetString(prefix + SaveKeys.CurrentInnerStory, "");
            var loaded = _store.GetString(prefix + SaveKeys.LoadedStories, "");
            var timer = _store.GetInt(prefix + SaveKeys.GlobalTimer, 0);
            game.SetStory(storyName, false);

            // The list ends with ","; its empty last piece names no story.
            foreach (var piece in NameList.Split(loaded))
            {
                if (piece.Length > 0)
                {
                    game.SetInnerStory(piece, false);
                }
            }

            game.SetInnerStory(inner.Length > 0 ? inner : storyName, false);

            // After the stories are set, so the countdown takes its end and stop steps from the restored one.
            if (timer > 0)
            {
                game.StartTimer(timer);
            }

            game.StoryManager.NextStory = "";
            Load(storyName);
            return true;
        }
        finally
        {
            _loading = wasLoading;
        }
    }

    /// <summary>Restores volume, entity records, missions, availability and targets of master story <paramref name="MasterLevel"/> onto rebuilt registries.</summary>
    public void Load(string MasterLevel)
    {
        var game = Game;
        var prefix = SaveKeys.Prefix(MasterLevel);
        var volume = _store.GetFloat(SaveKeys.Volume, 1f);
        game.Scene.Services.Audio.MasterVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        RestoreKinds(prefix);

        var registries = Registries;
        foreach (var entity in (AICharacter[])[.. registries.AllCharacters, .. registries.AllLocations, .. registries.AllItems])
        {
            Load(entity, MasterLevel);
        }

        var missionKeys = new IndexedKey(prefix + SaveKeys.OpenMission);
        var missions = StoredCount(prefix + SaveKeys.OpenMissions, missionKeys);
        for (var i = 0; i < missions; i++)
        {
            var mission = _store.GetString(missionKeys.At(i), "");
            if (mission.Length > 0)
            {
                game.AddMissionGoal(mission);
            }
        }

        // Availability first: a character can be marked as a target by name only once it is available.
        LoadAvailable(MasterLevel);
        registries.IndexRenamed();
        var targetKeys = new IndexedKey(prefix + SaveKeys.Target);
        var targets = StoredCount(prefix + SaveKeys.Targets, targetKeys);
        for (var i = 0; i < targets; i++)
        {
            var target = _store.GetString(targetKeys.At(i), "");
            if (target.Length > 0)
            {
                game.AddNextTargetCharacter(target);
            }
        }

        // Last: steps the restore ran above must not leave entries or counts of their own.
        LoadTools(game, MasterLevel);
    }

    private void LoadTools(GameManager game, string master)
    {
        var prefix = SaveKeys.Prefix(master);
        game.Notebook.Replace(NotebookOf(master).Read(_store, Log.LogWarning));
        game.ChatManager.Reveals.Restore(master, RevealsOf(master).Read(_store, Log.LogWarning));
        foreach (var goal in game.GetStoryInfo(master)?.MissionGoals ?? [])
        {
            if (_store.HasKey(prefix + SaveKeys.HintsShown(goal.Name)))
            {
                game.MissionHints.Restore(goal.Name, _store.GetInt(prefix + SaveKeys.HintsShown(goal.Name), 0), _store.GetInt(prefix + SaveKeys.HintsQuiet(goal.Name), 0));
            }
        }
    }

    private RevealRecord RevealsOf(string master)
    {
        if (!_reveals.TryGetValue(master, out var record))
        {
            record = new RevealRecord(SaveKeys.Prefix(master));
            _reveals.Add(master, record);
        }

        return record;
    }

    private NotebookRecord NotebookOf(string master)
    {
        if (!_notebooks.TryGetValue(master, out var record))
        {
            record = new NotebookRecord(SaveKeys.Prefix(master));
            _notebooks.Add(master, record);
        }

        return record;
    }

    /// <summary>Replaces the registries' three availability lists with the saved ones; a kind never saved keeps its own.</summary>
    public void LoadAvailable(string MasterLevel)
    {
        var prefix = SaveKeys.Prefix(MasterLevel);
        var registries = Registries;
        foreach (var (kind, key) in (ReadOnlySpan<(AICharacterType, string)>)
                 [(AICharacterType.character, SaveKeys.AvailableCharacters), (AICharacterType.item, SaveKeys.AvailableItems), (AICharacterType.location, SaveKeys.AvailableLocations)])
        {
            if (!_store.HasKey(prefix + key))
            {
                continue;
            }

            var all = registries.AllDictionary(kind)!;
            var list = new List<AICharacter>();
            var byName = new Dictionary<string, AICharacter>(StringComparer.Ordinal);
            foreach (var name in NameList.Split(_store.GetString(prefix + key, "")))
            {
                if (all.TryGetValue(name, out var entity) && byName.TryAdd(name, entity))
                {
                    list.Add(entity);
                }
            }

            switch (kind)
            {
                case AICharacterType.character:
                    registries.AvailableCharacters = list;
                    registries.AvailableCharactersDictionary = byName;
                    break;
                case AICharacterType.location:
                    registries.AvailableLocations = list;
                    registries.AvailableLocationsDictionary = byName;
                    break;
                default:
                    registries.AvailableItems = list;
                    registries.AvailableItemsDictionary = byName;
                    break;
            }
        }
    }

    /// <summary>Reads the record of one entity saved under master story <paramref name="MasterLevel"/>; an entity with no record keeps what it has.</summary>
    public void Load(AICharacter ai, string MasterLevel)
    {
        var keys = RecordKeys(MasterLevel, ai.Key);
        if (!_store.HasKey(keys.Name))
        {
            return;
        }

        ai.Type = StoredEnum(keys.Type, AICharacter.CharacterType.staff);
        ai.Name = _store.GetString(keys.Name, ai.Name);
        ai.Description = _store.GetString(keys.Description, ai.Description);

        var log = new ChatLog { CharacterName = ai.Log.CharacterName };
        var speakerKeys = keys.LogSpeakers();
        var entryKeys = keys.LogEntries();
        var count = _store.GetInt(keys.LogCount, 0);
        log.ChatItems.EnsureCapacity(Math.Clamp(count, 0, PresizedLogEntries));
        for (var i = 0; i < count; i++)
        {
            // One look-up for the text: only a missing or not-a-string entry needs another.
            var text = _store.GetString(entryKeys.At(i), MissingText);
            if (ReferenceEquals(text, MissingText))
            {
                if (!_store.HasKey(entryKeys.At(i)))
                {
                    WarnOfMissingEntries(keys.LogCount, count, i);
                    break;
                }

                text = "";
            }

            log.AddChat(StoredSpeaker(speakerKeys.At(i)), text);
        }

        ai.Log = log;

        foreach (var prompt in ai.Prompts)
        {
            var promptKeys = keys.Prompt(prompt.Name);
            var present = prompt.Prompt;
            prompt.Prompt = _store.GetString(promptKeys.Text, present);

            // A text the player rewrote can still be reset to the authored one after a restart.
            if (prompt.Prompt != present && ai.OriginalPromptText.Length == 0)
            {
                ai.OriginalPromptText = present;
            }

            prompt.NumChats = _store.GetInt(promptKeys.NumChats, 0);
            for (var list = 0; list < SaveKeys.StepLists.Count; list++)
            {
                var steps = SaveKeys.StepLists[list].Steps(prompt);
                for (var j = 0; j < steps.Count; j++)
                {
                    steps[j].HasExecuted = _store.GetInt(promptKeys.Step(list, j), 0) == 1;
                }
            }
        }

        ai.InternalStory = _store.GetString(keys.InternalStory, "");
        ai.PreserveCharacters = _store.GetInt(keys.PreserveCharacters, 0) == 1;
        ai.PreserveItems = _store.GetInt(keys.PreserveItems, 0) == 1;
        ai.PreserveLocations = _store.GetInt(keys.PreserveLocations, 0) == 1;

        var wordKeys = keys.OmmitWords();
        var words = StoredCount(keys.OmmitWordsCount, wordKeys);
        var omitted = new List<string>(words);
        for (var i = 0; i < words; i++)
        {
            omitted.Add(_store.GetString(wordKeys.At(i), ""));
        }

        ai.OmmitWords = omitted;
        ai.LoopAmbientSound = _store.GetInt(keys.LoopAmbientSound, 0) == 1;

        // Leaving and entering the same prompt runs only the steps its restored flags still allow.
        var authoredPrompt = ai.CurrentPrompt;
        var savedPrompt = _store.GetString(keys.CurrentPrompt, "");
        if (savedPrompt.Length > 0 && !ai.PromptsDictionary.ContainsKey(savedPrompt))
        {
            // A content update removed the prompt; an entity left without one would answer nothing for ever.
            Log.LogWarning($"{ai.Name} was saved in prompt \"{savedPrompt}\", which its content no longer has; \"{authoredPrompt}\" is used.");
            savedPrompt = authoredPrompt;
        }

        ai.CurrentPrompt = savedPrompt;
        if (ai.CurrentPrompt.Length > 0)
        {
            ai.ChangeToPrompt(ai.CurrentPrompt);
        }

        ai.StoryToPlayWhenRevealed = _store.GetString(keys.StoryToPlayWhenRevealed, "");

        // Saves of older versions lack these; the entity then keeps its own.
        var x = _store.GetFloat(keys.MapLocationX, ai.MapLocation.X);
        var y = _store.GetFloat(keys.MapLocationY, ai.MapLocation.Y);
        if (float.IsFinite(x) && float.IsFinite(y))
        {
            ai.MapLocation = new(x, y);
        }

        ai.HasFingerPrints = _store.GetInt(keys.HasFingerPrints, ai.HasFingerPrints ? 1 : 0) == 1;
        ai.HasDNA = _store.GetInt(keys.HasDNA, ai.HasDNA ? 1 : 0) == 1;
        ai.CharacterState = StoredEnum(keys.CharacterState, ai.CharacterState);
        ai.Evidence = _store.GetInt(keys.Evidence, ai.Evidence);
    }

    private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A stored count, bounded by the entries actually stored under it: a save always writes every entry it
    /// counts, so a larger count (a hand-edited file) would only read defaults, for as long as it says.
    /// </summary>
    private int StoredCount(string countKey, IndexedKey entryKey)
    {
        var count = _store.GetInt(countKey, 0);
        var present = 0;
        while (present < count && _store.HasKey(entryKey.At(present)))
        {
            present++;
        }

        if (present < count)
        {
            WarnOfMissingEntries(countKey, count, present);
        }

        return present;
    }

    private void WarnOfMissingEntries(string countKey, int count, int present) =>
        Log.LogWarning($"The saved \"{countKey}\" counts {count}, but only {present} are stored; those are read.");

    /// <summary>A log entry's speaker, read without building its key unless the stored number names no speaker.</summary>
    private AIChatItem.SpeakerType StoredSpeaker(ReadOnlySpan<char> key)
    {
        var speaker = (AIChatItem.SpeakerType)_store.GetInt(key, (int)AIChatItem.SpeakerType.You);
        return Enum.IsDefined(speaker) ? speaker : StoredEnum(key.ToString(), AIChatItem.SpeakerType.You);
    }

    /// <summary>A stored enumeration value, or <paramref name="fallback"/> when the number names none of its values.</summary>
    private TEnum StoredEnum<TEnum>(string key, TEnum fallback)
        where TEnum : struct, Enum
    {
        var stored = _store.GetInt(key, Convert.ToInt32(fallback, CultureInfo.InvariantCulture));
        var value = (TEnum)Enum.ToObject(typeof(TEnum), stored);
        if (Enum.IsDefined(value))
        {
            return value;
        }

        Log.LogWarning($"The saved \"{key}\" holds {stored}, which is no {typeof(TEnum).Name}; {fallback} is used.");
        return fallback;
    }

    // The host moved an unreadable save file aside before the game began; the player should know why the game starts anew.
    private void TellOfSetAsideSave(GameManager game)
    {
        if (game.Scene.Services.SetAsideSave is not { } setAside || _setAsideNoticeShown)
        {
            return;
        }

        _setAsideNoticeShown = true;
        game.OpenGenericPopUpSimple(
            "Save Damaged",
            "Saved game unreadable",
            "A new game begins",
            $"Your saved game could not be read. It was kept as {Path.GetFileName(setAside)} in the game's data folder.",
            null,
            "Ok",
            null,
            0);
    }

    private bool CanSave(out string master)
    {
        master = Game.CurrentStory?.GetMasterStory().Name ?? "";
        if (master.Length == 0)
        {
            return false;
        }

        if (_loading)
        {
            // A step run by the restore asked for a save; the half-restored state must not overwrite the saved one.
            Log.LogWarning("A save was asked for while the saved game loads; nothing was written.");
            return false;
        }

        return true;
    }

    private void Write(Action<ChangeWriter> body)
    {
        // A save always leaves this key; without it the store was cleared, and nothing known about it holds.
        if (!_store.HasKey(SaveKeys.CurrentStory))
        {
            _changes.Forget();
            _records.Clear();
            _notebooks.Clear();
            _reveals.Clear();
        }

        try
        {
            _changes.Run(_store, body);
            _failureShown = false;
            Commits++;
        }
        catch (Exception e) when (e is IOException or DbException or UnauthorizedAccessException)
        {
            // The game goes on from memory: what changed stays unwritten in the writer's eyes and goes out with the next save.
            Failures++;
            Log.LogError($"The game could not be saved: {e.Message}");
            if (!_failureShown)
            {
                // A popup, not a notification: one waits behind others in the queue, and this must be read now.
                _failureShown = true;
                Game.OpenGenericPopUpSimple("Not saved", NotSavedTitle, NotSavedBarTitle, NotSavedMessage, null, "Ok", null, 0);
            }
        }
    }

    /// <summary>What the player is told, once until a save succeeds again, when the store refuses a save.</summary>
    public const string NotSavedTitle = "Not saved";
    public const string NotSavedBarTitle = "The game could not be saved";
    public const string NotSavedMessage =
        "What you did since the last save is not kept: if the game closes now, it is lost. The game tries again after your next answer; free some disk space, or check that the data folder can be written.";
    private bool _failureShown;

    /// <summary>Saves that reached the store since the start; a caller compares it before and after a save to know whether it did.</summary>
    public int Commits { get; private set; }

    /// <summary>Saves the store refused since the start.</summary>
    public int Failures { get; private set; }

    // A negative amount shows as such and breaks the rest's refill; a huge one overflows the next addition.
    private int Usable(string key, int stored)
    {
        var usable = Math.Clamp(stored, 0, MaxAmount);
        if (usable != stored)
        {
            Log.LogWarning($"The saved \"{key}\" of {stored} is outside 0 to {MaxAmount}; {usable} is used.");
        }

        return usable;
    }

    private void MarkOpened(string storyName) => Write(w => w.SetInt(SaveKeys.HasStartedStory(storyName), 1));

    private void WriteState(ChangeWriter w, string master)
    {
        var game = Game;
        var current = game.CurrentStory!;
        var prefix = SaveKeys.Prefix(master);

        w.SetInt(prefix + SaveKeys.OpenMissions, game.MissionGoals.Count);
        for (var i = 0; i < game.MissionGoals.Count; i++)
        {
            w.SetString(prefix + SaveKeys.OpenMission + Index(i), game.MissionGoals[i].Name);
        }

        w.SetInt(prefix + SaveKeys.Targets, game.NextTargetCharacters.Count);
        for (var i = 0; i < game.NextTargetCharacters.Count; i++)
        {
            w.SetString(prefix + SaveKeys.Target + Index(i), game.NextTargetCharacters[i].Key);
        }

        w.SetString(SaveKeys.CurrentStory, master);
        w.SetString(prefix + SaveKeys.CurrentInnerStory, current.Name);
        w.SetInt(SaveKeys.HasStartedStory(current.Name), 1);

        var energy = game.EnergyManager.Energy;
        w.SetInt(SaveKeys.Energy, energy);
        foreach (var currency in game.CurrencyManager.Currencies)
        {
            w.SetInt(currency.Name, currency.Amount);
        }

        w.SetInt(SaveKeys.Integrity, IntegrityValue(energy, _integrityOffset));
        w.SetFloat(SaveKeys.Volume, game.Scene.Services.Audio.MasterVolume);

        // A stopped countdown keeps its seconds in memory, but must not start again on restore.
        w.SetInt(prefix + SaveKeys.GlobalTimer, game.isTimerRunning ? game.CurrentTimer : 0);
        w.SetString(prefix + SaveKeys.LoadedStories, NameList.Join(game.LoadedStories));
        var card = game.StoryManager.ShowingStep;
        w.SetInt(prefix + SaveKeys.NarrationStep, card);
        if (card >= 0 && game.StoryManager is StoryManager narrator)
        {
            w.SetString(prefix + SaveKeys.NarrationName, narrator.Story[card].Name);
            w.SetString(prefix + SaveKeys.NarrationText, game.StoryManager.ShowingText);
        }

        var registries = Registries;
        var written = new HashSet<AICharacter>(ReferenceEqualityComparer.Instance);
        foreach (var list in (List<AICharacter>[])[
                     registries.AllCharacters, registries.AvailableCharacters, registries.AllLocations,
                     registries.AvailableLocations, registries.AllItems, registries.AvailableItems])
        {
            foreach (var entity in list)
            {
                // An available entity is met twice; its second record would be the same.
                if (written.Add(entity))
                {
                    WriteRecord(w, entity, master);
                }
            }
        }

        w.SetString(prefix + SaveKeys.AvailableCharacters, Names(registries.AvailableCharacters));
        w.SetString(prefix + SaveKeys.AvailableLocations, Names(registries.AvailableLocations));
        w.SetString(prefix + SaveKeys.AvailableItems, Names(registries.AvailableItems));
        w.SetString(prefix + SaveKeys.AllCharacters, Names(registries.AllCharacters));
        w.SetString(prefix + SaveKeys.AllLocations, Names(registries.AllLocations));
        w.SetString(prefix + SaveKeys.AllItems, Names(registries.AllItems));

        RevealsOf(master).Write(w, registries.Reveals.In(master));

        // The notebook and the hints were entered for this master when its story was set.
        if (game.Notebook.Master == master)
        {
            NotebookOf(master).Write(w, game.Notebook.Entries);
        }

        if (game.MissionHints.Master == master)
        {
            foreach (var (goal, shown, quiet) in game.MissionHints.States)
            {
                w.SetInt(prefix + SaveKeys.HintsShown(goal), shown);
                w.SetInt(prefix + SaveKeys.HintsQuiet(goal), quiet);
            }
        }
    }

    // Saved under the authored names, which the rebuilt registries know after a restart.
    private static string Names(List<AICharacter> entities) => NameList.Join(entities.Select(e => e.Key));

    private void WriteRecord(ChangeWriter w, AICharacter ai, string master)
    {
        var keys = RecordKeys(master, ai.Key);
        w.SetInt(keys.Type, (int)ai.Type);
        w.SetString(keys.Name, ai.Name);
        w.SetString(keys.Description, ai.Description);
        WriteLog(w, keys, ai.Log.ChatItems);

        foreach (var prompt in ai.Prompts)
        {
            var promptKeys = keys.Prompt(prompt.Name);
            w.SetString(promptKeys.Text, prompt.Prompt);
            w.SetInt(promptKeys.NumChats, prompt.NumChats);
            for (var list = 0; list < SaveKeys.StepLists.Count; list++)
            {
                var steps = SaveKeys.StepLists[list].Steps(prompt);
                for (var j = 0; j < steps.Count; j++)
                {
                    w.SetBool(promptKeys.Step(list, j), steps[j].HasExecuted);
                }
            }
        }

        w.SetString(keys.InternalStory, ai.InternalStory);
        w.SetBool(keys.PreserveCharacters, ai.PreserveCharacters);
        w.SetBool(keys.PreserveItems, ai.PreserveItems);
        w.SetBool(keys.PreserveLocations, ai.PreserveLocations);
        w.SetInt(keys.OmmitWordsCount, ai.OmmitWords.Count);
        for (var i = 0; i < ai.OmmitWords.Count; i++)
        {
            w.SetString(keys.OmmitWord(i), ai.OmmitWords[i]);
        }

        w.SetBool(keys.LoopAmbientSound, ai.LoopAmbientSound);
        w.SetString(keys.CurrentPrompt, ai.CurrentPrompt);
        w.SetString(keys.StoryToPlayWhenRevealed, ai.StoryToPlayWhenRevealed);
        w.SetFloat(keys.MapLocationX, ai.MapLocation.X);
        w.SetFloat(keys.MapLocationY, ai.MapLocation.Y);
        w.SetBool(keys.HasFingerPrints, ai.HasFingerPrints);
        w.SetBool(keys.HasDNA, ai.HasDNA);
        w.SetInt(keys.CharacterState, (int)ai.CharacterState);
        w.SetInt(keys.Evidence, ai.Evidence);
    }

    /// <summary>
    /// Writes the log's count and the entries the store does not hold yet. Entries never change once
    /// added, so the entries known by reference to be stored are skipped without building their keys.
    /// </summary>
    private static void WriteLog(ChangeWriter w, EntityRecordKeys keys, List<AIChatItem> items)
    {
        var stored = keys.StoredLog;
        var same = 0;
        var shorter = Math.Min(items.Count, stored.Count);
        while (same < shorter && ReferenceEquals(items[same], stored[same]))
        {
            same++;
        }

        w.SetInt(keys.LogCount, items.Count);
        for (var i = same; i < items.Count; i++)
        {
            w.SetInt(keys.LogSpeaker(i), (int)items[i].ItemType);
            w.SetString(keys.LogEntry(i), items[i].Text);
        }

        if (same < items.Count || same < stored.Count)
        {
            var added = items.GetRange(same, items.Count - same);
            w.OnCommit(() =>
            {
                stored.RemoveRange(same, stored.Count - same);
                stored.AddRange(added);
            });
        }
    }

    /// <summary>
    /// Puts every entity in the all-list the save names for it, so run-time moves between kinds (a hired
    /// location becoming a character) survive. Entities the save does not name stay where the story put them.
    /// </summary>
    private void RestoreKinds(string prefix)
    {
        string[] keys = [prefix + SaveKeys.AllCharacters, prefix + SaveKeys.AllLocations, prefix + SaveKeys.AllItems];
        if (!_store.HasKey(keys[0]) && !_store.HasKey(keys[1]) && !_store.HasKey(keys[2]))
        {
            return;
        }

        var registries = Registries;
        (List<AICharacter> List, Dictionary<string, AICharacter> ByName, AICharacterType Kind)[] kinds =
        [
            (registries.AllCharacters, registries.AllCharactersDictionary, AICharacterType.character),
            (registries.AllLocations, registries.AllLocationsDictionary, AICharacterType.location),
            (registries.AllItems, registries.AllItemsDictionary, AICharacterType.item),
        ];
        var pool = new Dictionary<string, AICharacter>(StringComparer.Ordinal);
        foreach (var kind in kinds)
        {
            foreach (var entity in kind.List)
            {
                pool.TryAdd(entity.Name, entity);
            }
        }

        var placed = new HashSet<AICharacter>(ReferenceEqualityComparer.Instance);
        List<AICharacter>[] lists = [[], [], []];
        for (var k = 0; k < kinds.Length; k++)
        {
            if (!_store.HasKey(keys[k]))
            {
                continue;
            }

            foreach (var name in NameList.Split(_store.GetString(keys[k], "")))
            {
                if (pool.TryGetValue(name, out var entity) && placed.Add(entity))
                {
                    lists[k].Add(entity);
                }
            }
        }

        for (var k = 0; k < kinds.Length; k++)
        {
            foreach (var entity in kinds[k].List)
            {
                if (placed.Add(entity))
                {
                    lists[k].Add(entity);
                }
            }
        }

        for (var k = 0; k < kinds.Length; k++)
        {
            var (list, byName, kind) = kinds[k];
            list.Clear();
            list.AddRange(lists[k]);
            byName.Clear();
            foreach (var entity in list)
            {
                entity.AiCharacterType = kind;
                byName.TryAdd(entity.Name, entity);
            }
        }
    }

    private EntityRecordKeys RecordKeys(string master, string name)
    {
        if (!_records.TryGetValue(master, out var byName))
        {
            byName = new Dictionary<string, EntityRecordKeys>(StringComparer.Ordinal);
            _records.Add(master, byName);
        }

        if (!byName.TryGetValue(name, out var keys))
        {
            keys = new EntityRecordKeys(SaveKeys.Entity(master, name));
            byName.Add(name, keys);
        }

        return keys;
    }
}
