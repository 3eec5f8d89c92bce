namespace Detective.Runtime;

/// <summary>
/// A text. With <see cref="RichText"/> on, colour tags such as "&lt;#B71C00&gt;" colour what follows;
/// everything else is shown exactly as written.
/// </summary>
public class Label : Node
{
    public Label(string name = "", string text = "")
        : base(name)
    {
        Text = text;
    }

    public string Text { get; set => Set(ref field, value); }

    public Rgba Color { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>Font size in design-canvas pixels.</summary>
    public float FontSize { get; set => Set(ref field, value); } = 40f;

    public bool Bold { get; set => Set(ref field, value); }

    public bool Wrap { get; set => Set(ref field, value); } = true;

    public TextAlign TextAlign { get; set => Set(ref field, value); } = TextAlign.Left;

    /// <summary>Off for text the game did not author (a player's message, a model's answer) that should never be read as tags.</summary>
    public bool RichText { get; set => Set(ref field, value); } = true;

    /// <summary>The text as a player reads it, without colour tags.</summary>
    public string PlainText => RichText ? Detective.Runtime.RichText.Strip(Text) : Text;
}
