using Detective.Flow;
using Detective.Screens;
using Detective.Ui;

namespace Detective.Engine;

/// <summary>A small arrest panel over the open conversation: the entity's name and picture, and the arrest.</summary>
public sealed class ArrestPopUp : Component
{
    public Label Name = null!;
    public Image Avatar = null!;

    /// <summary>A scene may bind an action here; the panel itself runs none.</summary>
    public Action? ActivateMethod;

    /// <summary>Runs the chat screen's arrest of the open entity.</summary>
    public void Arrest() => OpenChat()?.Arrest();

    /// <summary>The panel's confirm control does nothing of its own.</summary>
    public void Activate()
    {
    }

    protected internal override void Awake()
    {
        if (OpenChat() is not { } chat)
        {
            return;
        }

        var name = chat.CurrentCharacterChat;
        Name.Text = name;
        Portrait.Show(Avatar, chat.All.GetValueOrDefault(name)?.Sprite, name);
    }

    private static UIChatManager? OpenChat() =>
        GameManager.Instance?.ChatManager.UiChatManager is UIChatManager chat && Component.IsAlive(chat) ? chat : null;
}
