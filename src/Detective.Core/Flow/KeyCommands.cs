using Detective.Screens;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Flow;

/// <summary>
/// What the keyboard does outside a text field: Enter or Space confirm the top popup or move the narration on,
/// Tab goes round the top popup's controls, and the page keys scroll the open chat.
/// </summary>
public static class KeyCommands
{
    /// <summary>Presses the top popup's focused button, else its Ok or default button; with no popup, the narration's Next. False when nothing took it.</summary>
    public static bool Confirm(Scene scene)
    {
        if (scene.Popups.TopPopup is { } popup)
        {
            if (popup.FocusedControl is Button { Focused: true, IsDestroyed: false } focused)
            {
                return focused.Press();
            }

            if (popup.Node.GetComponent<UIGenericPopUp>() is { } generic)
            {
                return generic.OkButton.Press();
            }

            return popup.DefaultButton is { } fallback && fallback.Press();
        }

        return GameManager.Instance?.StoryManager is StoryManager { UiStory: { } story } && story.NextButton.Press();
    }

    /// <summary>Moves the keyboard to the next (or previous) control of the top popup: its buttons and text fields, in order.</summary>
    public static bool FocusNext(Scene scene, bool backwards = false)
    {
        if (scene.Popups.TopPopup is not { } popup)
        {
            return false;
        }

        var controls = popup.Node.DescendantsAndSelf()
            .Where(n => n is Button { IsUsable: true } || n is TextInput { Interactable: true, ActiveInHierarchy: true })
            .ToList();
        if (controls.Count == 0)
        {
            return false;
        }

        var at = popup.FocusedControl is { } current ? controls.IndexOf(current) : -1;
        var next = at < 0
            ? (backwards ? controls.Count - 1 : 0)
            : (at + (backwards ? controls.Count - 1 : 1)) % controls.Count;
        foreach (var button in controls.OfType<Button>())
        {
            button.Focused = false;
        }

        popup.FocusedControl = controls[next];
        switch (controls[next])
        {
            case Button button:
                button.Focused = true;
                break;
            case TextInput input:
                input.FocusRequested = true;
                break;
        }

        return true;
    }

    /// <summary>Scrolls the messages of the open chat. False when no chat is open.</summary>
    public static bool ScrollChat(ScrollCommand command)
    {
        if (GameManager.Instance?.ChatManager.UiChatManager is not UIChatManager chat || !Component.IsAlive(chat)
            || chat.ChatContentHolder is not ScrollList { ActiveInHierarchy: true } list)
        {
            return false;
        }

        list.Scroll(command);
        return true;
    }
}
