namespace Detective.Story;

/// <summary>One chat-log entry: who said it and what.</summary>
public sealed class AIChatItem
{
    public AIChatItem()
    {
    }

    public AIChatItem(SpeakerType itemType, string text)
    {
        ItemType = itemType;
        Text = text;
    }

    public enum SpeakerType
    {
        /// <summary>The player.</summary>
        You = 0,

        /// <summary>The entity.</summary>
        AI = 1,
    }

    public SpeakerType ItemType { get; init; }

    public string Text { get; init; } = "";
}
