namespace Detective.Story;

/// <summary>The chat history of one entity, oldest entry first.</summary>
public sealed class ChatLog
{
    public string CharacterName = "";

    public List<AIChatItem> ChatItems = [];

    public ChatLog()
    {
    }

    /// <summary>A copy holding the other log's entries in order; the entries themselves never change, so they are shared.</summary>
    public ChatLog(ChatLog other)
    {
        CharacterName = other.CharacterName;
        ChatItems = [.. other.ChatItems];
    }

    public void AddChat(AIChatItem.SpeakerType speaker, string text) => ChatItems.Add(new AIChatItem(speaker, text));
}
