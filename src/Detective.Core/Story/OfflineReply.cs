namespace Detective.Story;

/// <summary>An authored answer for offline play: given when the player's message matches <see cref="Match"/>.</summary>
public sealed class OfflineReply
{
    /// <summary>A pattern, matched like progression words: case-insensitive, anywhere in the message.</summary>
    public string Match = "";

    public string Answer = "";
}
