using Detective.Engine;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Progression;

/// <summary>A chat screen that records the items it shows and the character tags it sets.</summary>
public sealed class FakeChatScreen : Component, IChatScreen
{
    public List<(AIChatItem.SpeakerType Speaker, string Text)> Shown { get; } = [];

    public List<(string Name, AICharacterState State)> Marks { get; } = [];

    public void ShowChatItem(AIChatItem.SpeakerType speaker, string text) => Shown.Add((speaker, text));

    public void MarkCharacter(string name, AICharacterState state) => Marks.Add((name, state));
}
