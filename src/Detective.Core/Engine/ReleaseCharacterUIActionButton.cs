/*
 * Activate opens a confirmation popup with Release as its callback, and Release then tells the
 * chat manager, closes that popup and puts the chat's buttons back to offering an arrest.
 */
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Engine;

/// <summary>Lets an arrested suspect go; never shown by itself, it is offered by the "Release" an arrest shows.</summary>
public class ReleaseCharacterUIActionButton : BaseCharacterUIActionButton
{
    private AICharacter Owner => Info.Owner ?? throw new InvalidOperationException("An action button needs the entity it belongs to.");

    public override string GetName() => "Release";

    public override bool ShouldShow() => false;

    /// <summary>The release offer.</summary>
    public override void Activate()
    {
        var owner = Owner;
        // Kept in CurrentGenericPopUp because Release, run later from the popup, closes it through
        // that reference.
        CurrentGenericPopUp = ActionPopups.Offer(owner, "Release", "Release", "Are you sure you want to release this person?", ActionPopups.AvailablePicture(owner), Release);
    }

    public override bool TryOpenChat() => ActionPopups.AllowsChat(Owner);

    /// <summary>
    /// Any other state, such as convicted, gives false.
    /// </summary>
    public virtual bool IsReadyToChat() => Owner.CharacterState is AICharacterState.normal or AICharacterState.arrested;

    /// <summary>OK of the release offer.</summary>
    public void Release()
    {
        ActionPopups.Coordinator.ChatManager.Release();
        CurrentGenericPopUp?.Popup.Close();
        // Without a live chat screen only the button changes are skipped; the release itself has
        // already gone through.
        if (Component.IsAlive(UiChat))
        {
            UIChatManager.HideActionButton(UiChat.SecondaryActionButtonInfo);
            UIChatManager.ShowActionButton(UiChat.CharacterActionButtonInfo, "Arrest", null);
        }
    }
}
