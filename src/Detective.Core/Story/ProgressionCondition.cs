using Detective.Engine;
using Detective.Flow;

namespace Detective.Story;

/// <summary>One alternative under which a progression step may run. Word lists are patterns, not plain words.</summary>
public sealed class ProgressionCondition
{
    public List<string> WordList = [];
    public string OnlyWithPrompt = "";

    /// <summary>When not empty, the affected entity's standing must be one of these (a conviction and a release both change it).</summary>
    public AICharacterState[] OnlyInStates = [];
    public int EvidenceLargerThan;
    public int TotalMaxChats;
    public int MaxChatsInPrompts;
    public string[] ItemsAvailable = [];
    public string[] LocationsAvailable = [];
    public string[] CharactersAvailable = [];
    public int NumSucceeds;
    public int NeedNumSucceeds;

    // Each answer is tested against every step's words; their patterns are looked up once.
    private PatternList? _words;

    public ProgressionCondition()
    {
    }

    /// <summary>A copy with every field, the success count included; word lists and name arrays are shared, read-only data.</summary>
    public ProgressionCondition(ProgressionCondition other)
    {
        WordList = other.WordList;
        OnlyWithPrompt = other.OnlyWithPrompt;
        OnlyInStates = other.OnlyInStates;
        EvidenceLargerThan = other.EvidenceLargerThan;
        TotalMaxChats = other.TotalMaxChats;
        MaxChatsInPrompts = other.MaxChatsInPrompts;
        ItemsAvailable = other.ItemsAvailable;
        LocationsAvailable = other.LocationsAvailable;
        CharactersAvailable = other.CharactersAvailable;
        NumSucceeds = other.NumSucceeds;
        NeedNumSucceeds = other.NeedNumSucceeds;
    }

    /// <summary>
    /// Whether the condition holds for trigger <paramref name="text"/> (absent for events) spoken by
    /// <paramref name="ai"/> (absent for the countdown and narration); a success advances <see cref="NumSucceeds"/>.
    /// </summary>
    public bool ShouldExecute(string? text, AICharacter? ai, AICharacter? affectedCharacter) =>
        Test(text, ai, affectedCharacter, ai?.Manager ?? affectedCharacter?.Manager ?? GameManager.Instance?.ChatManager, false, out _);

    /// <summary>The condition test against <paramref name="manager"/>'s registries; with <paramref name="explain"/>, <paramref name="why"/> names the failed test.</summary>
    internal bool Test(string? text, AICharacter? ai, AICharacter? affectedCharacter, ChatManager? manager, bool explain, out string? why)
    {
        why = null;
        if (OnlyWithPrompt.Length > 0 && affectedCharacter?.CurrentPrompt != OnlyWithPrompt)
        {
            if (explain)
            {
                why = affectedCharacter is null
                    ? $"prompt: needs \"{OnlyWithPrompt}\" of an affected entity that does not exist"
                    : $"prompt: {affectedCharacter.Name} is in \"{affectedCharacter.CurrentPrompt}\", needs \"{OnlyWithPrompt}\"";
            }

            return false;
        }

        if (OnlyInStates.Length > 0 && (affectedCharacter is null || Array.IndexOf(OnlyInStates, affectedCharacter.CharacterState) < 0))
        {
            if (explain)
            {
                why = affectedCharacter is null
                    ? "state: needs " + string.Join(" or ", OnlyInStates) + " of an affected entity that does not exist"
                    : $"state: {affectedCharacter.Name} is {affectedCharacter.CharacterState}, needs " + string.Join(" or ", OnlyInStates);
            }

            return false;
        }

        // The chat counts are decided now but only count after the availability test.
        var countsMet = true;
        string? countsWhy = null;
        if (TotalMaxChats != 0 && (ai is null || ai.GetChatsLos() < TotalMaxChats))
        {
            countsMet = false;
            if (explain)
            {
                countsWhy = ai is null
                    ? $"chat count: TotalMaxChats {TotalMaxChats} needs a speaking entity"
                    : $"chat count: the log of {ai.Name} holds {ai.GetChatsLos()} entries, needs at least {TotalMaxChats}";
            }
        }
        else if (MaxChatsInPrompts != 0 && (ai is null || ai.GetNumChats() < MaxChatsInPrompts))
        {
            countsMet = false;
            if (explain)
            {
                countsWhy = ai is null
                    ? $"chat count: MaxChatsInPrompts {MaxChatsInPrompts} needs a speaking entity"
                    : $"chat count: {ai.Name} was asked {ai.GetNumChats()} times in \"{ai.CurrentPrompt}\", needs at least {MaxChatsInPrompts}";
            }
        }

        if (!AllAvailable(ItemsAvailable, AICharacterType.item, manager, explain, ref why)
            || !AllAvailable(CharactersAvailable, AICharacterType.character, manager, explain, ref why)
            || !AllAvailable(LocationsAvailable, AICharacterType.location, manager, explain, ref why))
        {
            return false;
        }

        if (!countsMet)
        {
            why = countsWhy;
            return false;
        }

        if (text is not null && WordList.Count > 0 && !AnyWordMatches(text, manager))
        {
            if (explain)
            {
                why = "no word matched: none of " + string.Join(", ", WordList.Select(w => $"\"{w}\"")) + " occurs in the text";
            }

            return false;
        }

        if (NeedNumSucceeds <= 0)
        {
            return true;
        }

        NumSucceeds++;
        if (NumSucceeds >= NeedNumSucceeds)
        {
            return true;
        }

        if (explain)
        {
            why = $"successes: {NumSucceeds} of {NeedNumSucceeds} so far";
        }

        return false;
    }

    private static bool AllAvailable(string[] names, AICharacterType kind, ChatManager? manager, bool explain, ref string? why)
    {
        if (names.Length == 0)
        {
            return true;
        }

        var available = manager?.AvailableDictionary(kind);
        foreach (var name in names)
        {
            if (available is null || !available.ContainsKey(name))
            {
                if (explain)
                {
                    why = available is null
                        ? $"availability: no chat manager to ask whether {kind} \"{name}\" is available"
                        : $"availability: {kind} \"{name}\" is not available";
                }

                return false;
            }
        }

        return true;
    }

    private bool AnyWordMatches(string text, ChatManager? manager)
    {
        if (manager is null)
        {
            return false;
        }

        _words ??= new PatternList();
        return _words.FirstMatch(manager.Patterns, WordList, text) >= 0;
    }
}
