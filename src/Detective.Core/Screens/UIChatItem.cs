using Detective.Ui;

namespace Detective.Screens;

/// <summary>One speech bubble of the chat screen: the message and the speaker's picture.</summary>
public sealed class UIChatItem : Component
{
    public Label Message = null!;
    public Image Avatar = null!;

    /// <summary>Bound to the bubble: puts the message on the system clipboard.</summary>
    public void CopyTextToClipboard() => Scene.Services.Clipboard.SetText(Message.PlainText);
}
