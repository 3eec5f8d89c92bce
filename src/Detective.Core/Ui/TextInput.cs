namespace Detective.Ui;

/// <summary>A field the player types into. Submit is Enter (or the send button of a screen).</summary>
public class TextInput : Node
{
    public TextInput(string name = "")
        : base(name)
    {
    }

    public string Text { get; set => Set(ref field, value); } = "";

    public string Placeholder { get; set => Set(ref field, value); } = "";

    public bool Multiline { get; set => Set(ref field, value); }

    /// <summary>
    /// For a multi-line field: how many wrapped lines it grows to, from its own height, before its text scrolls;
    /// 1 keeps it at its height.
    /// </summary>
    public int MaxLines { get; set => Set(ref field, value); } = 1;

    /// <summary>For secrets: the front end shows a mask character for each typed one.</summary>
    public bool Masked { get; set => Set(ref field, value); }

    public bool Interactable { get; set => Set(ref field, value); } = true;

    public float FontSize { get; set => Set(ref field, value); } = 40f;

    /// <summary>Set by a screen to put the caret here; the front end clears it once it has focused the field.</summary>
    public bool FocusRequested { get; set => Set(ref field, value); }

    public event Action<string>? Changed;

    public event Action<string>? Submitted;

    /// <summary>Types a whole text, as from the keyboard.</summary>
    public void SetText(string text)
    {
        if (text == Text)
        {
            return;
        }

        Text = text;
        Changed?.Invoke(text);
    }

    public void Submit()
    {
        if (Interactable && ActiveInHierarchy)
        {
            Submitted?.Invoke(Text);
        }
    }
}
