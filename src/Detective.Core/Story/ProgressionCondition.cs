namespace Detective.Story;

/// <summary>One alternative under which a progression step may run. Word lists are patterns, not plain words.</summary>
public sealed class ProgressionCondition
{
    public List<string> WordList = [];
    public string OnlyWithPrompt = "";
    public int EvidenceLargerThan;
    public int TotalMaxChats;
    public int MaxChatsInPrompts;
    public string[] ItemsAvailable = [];
    public string[] LocationsAvailable = [];
    public string[] CharactersAvailable = [];
    public int NumSucceeds;
    public int NeedNumSucceeds;

    public ProgressionCondition()
    {
    }

    /// <summary>A copy with every field, the success count included; word lists and name arrays are shared, read-only data.</summary>
    public ProgressionCondition(ProgressionCondition other)
    {
        WordList = other.WordList;
        OnlyWithPrompt = other.OnlyWithPrompt;
        EvidenceLargerThan = other.EvidenceLargerThan;
        TotalMaxChats = other.TotalMaxChats;
        MaxChatsInPrompts = other.MaxChatsInPrompts;
        ItemsAvailable = other.ItemsAvailable;
        LocationsAvailable = other.LocationsAvailable;
        CharactersAvailable = other.CharactersAvailable;
        NumSucceeds = other.NumSucceeds;
        NeedNumSucceeds = other.NeedNumSucceeds;
    }
}
