using Detective.Story;

namespace Detective.Engine;

/// <summary>The chat screen as the character lifecycle tells it about arrests, convictions and releases.</summary>
public interface IChatScreen
{
    /// <summary>Shows a chat item in the open conversation without adding it to the entity's log.</summary>
    void ShowChatItem(AIChatItem.SpeakerType speaker, string text);

    /// <summary>
    /// Retags the first character item whose name label is <paramref name="name"/>: arrested shows its
    /// arrested tag, convicted hides that and shows the convicted tag, normal hides the arrested tag.
    /// No matching item marks nothing.
    /// </summary>
    void MarkCharacter(string name, AICharacterState state);
}
