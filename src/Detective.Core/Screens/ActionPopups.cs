using Detective.Flow;
using Detective.Story;

namespace Detective.Screens;

/// <summary>The popups of the chat screen's action buttons: state refusals, notices and offers.</summary>
public static class ActionPopups
{
    public static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("The action buttons need the game coordinator.");

    /// <summary>The owner's picture as the available characters know it; none when it is not one of them.</summary>
    public static string? AvailablePicture(AICharacter owner) =>
        Coordinator.ChatManager.AvailableCharactersDictionary.GetValueOrDefault(owner.Name)?.Sprite;

    /// <summary>Whether the owner's state lets the player talk to it; a refusal shows why, in a popup closed by its own control.</summary>
    public static bool AllowsChat(AICharacter owner)
    {
        var (title, bar, text) = owner.CharacterState switch
        {
            AICharacterState.normal or AICharacterState.arrested => ("", "", ""),
            AICharacterState.convicted => ("Waiting for trial date", "In Trial", "This person is waiting for their trial. You cannot talk to them during this time."),
            AICharacterState.missing => ("Missing", "Missing", "This person is Missing"),
            AICharacterState.deceased => ("Deceased", "Deceased", "This person is Deceased"),
            _ => ("", "", null as string),
        };
        if (text is null)
        {
            return false;
        }

        if (text.Length == 0)
        {
            return true;
        }

        Coordinator.OpenGenericPopUp(owner.Name, title, bar, text, owner.Sprite, "Ok", null, 0);
        return false;
    }

    /// <summary>A notice whose OK closes it.</summary>
    public static void Notice(AICharacter owner, string title, string text) =>
        Coordinator.OpenGenericPopUpSimple(owner.Name, title, title, text, AvailablePicture(owner), "Ok", null, 0);

    /// <summary>An offer whose OK runs <paramref name="ok"/>.</summary>
    public static UIGenericPopUp Offer(AICharacter owner, string title, string bar, string text, string? picture, Action ok)
    {
        var popup = Coordinator.OpenGenericPopUp(owner.Name, title, bar, text, picture, "Ok", null, 0);
        popup.ActionMethod = ok;
        return popup;
    }
}
