namespace Detective.Story;

/// <summary>An authored answer for offline play, given when the player asks what its examples mean or its pattern holds.</summary>
public sealed class OfflineReply
{
    /// <summary>An optional pattern, tested case-insensitively on whole words: "eel" holds in "the Eel" but not in "feel".</summary>
    public string Match = "";

    /// <summary>Questions a player might ask for this answer, in varied words.</summary>
    public List<string> Examples = [];

    public string Answer = "";
}
