using Detective.Ui.Popups;

namespace Detective.Ui;

/// <summary>
/// A pressable node. Its face is its children when it has any, otherwise <see cref="Text"/>.
/// </summary>
public class Button : Node
{
    public Button(string name = "", string text = "")
        : base(name)
    {
        Text = text;
    }

    public string Text { get; set => Set(ref field, value); }

    public bool Interactable { get; set => Set(ref field, value); } = true;

    public float FontSize { get; set => Set(ref field, value); } = 44f;

    public Rgba TextColor { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>Where the keyboard is: Tab moved here, and Enter or Space presses it.</summary>
    public bool Focused { get; set => Set(ref field, value); }

    public event Action? Clicked;

    /// <summary>True when a player could press it now: shown, enabled and not in a popup that is still opening or closing.</summary>
    public bool IsUsable => Interactable && ActiveInHierarchy && !InAnimatingPopup();

    /// <summary>The label a player reads on the button: its text, or the first label among its children.</summary>
    public string Caption => Text.Length > 0 ? RichText.Strip(Text) : GetComponentInChildrenLabel()?.PlainText ?? "";

    /// <summary>Presses the button as a player would; ignored when it is not usable.</summary>
    public bool Press()
    {
        if (!IsUsable)
        {
            return false;
        }

        Clicked?.Invoke();
        return true;
    }

    /// <summary>
    /// A player's click: pressed now, or, when the button's popup is still opening, once it has opened, so a quick
    /// click on a popup that is fading in is not lost. False when the click cannot land.
    /// </summary>
    public bool Click()
    {
        if (Press())
        {
            return true;
        }

        if (!Interactable || !ActiveInHierarchy || OpeningPopup() is not { } popup)
        {
            return false;
        }

        popup.WhenOpen(() => Press());
        return true;
    }

    private PopupWindow? OpeningPopup()
    {
        for (Node? n = this; n is not null; n = n.Parent)
        {
            if (n.GetComponent<PopupWindow>() is { } popup)
            {
                return popup.State == PopupState.Opening ? popup : null;
            }
        }

        return null;
    }

    private Label? GetComponentInChildrenLabel() => DescendantsAndSelf().OfType<Label>().FirstOrDefault(l => l.ActiveInHierarchy);

    private bool InAnimatingPopup()
    {
        for (Node? n = this; n is not null; n = n.Parent)
        {
            if (n.GetComponent<PopupWindow>() is { } popup && popup.State != PopupState.Open)
            {
                return true;
            }
        }

        return false;
    }
}
