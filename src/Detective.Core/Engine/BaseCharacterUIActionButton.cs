using Detective.Flow;
using Detective.Screens;
using Detective.Story;

namespace Detective.Engine;

/// <summary>An action button of the chat screen; the base shows nothing and never refuses a chat.</summary>
public class BaseCharacterUIActionButton
{
    /// <summary>The description this button belongs to; its owner is the entity.</summary>
    public CharacterUIActionButtonInfo Info = null!;

    /// <summary>The generic popup this button opened last.</summary>
    public UIGenericPopUp? CurrentGenericPopUp;

    /// <summary>The chat screen showing the button.</summary>
    public UIChatManager? UiChat;

    /// <summary>The cost the hire button works out.</summary>
    public int Amount;

    public virtual void Setup(CharacterUIActionButtonInfo info) => Info = info;

    public virtual string GetName() => Info.Name;

    public virtual bool ShouldShow() => false;

    public virtual void Activate()
    {
    }

    public virtual bool TryOpenChat() => true;

    public virtual string GetPopupInfo(string barTittle, string tittle) => "";
}
