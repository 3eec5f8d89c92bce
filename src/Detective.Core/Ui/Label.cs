namespace Detective.Ui;

/// <summary>
/// A text. With <see cref="RichText"/> on, colour tags such as "&lt;#B71C00&gt;" colour what follows;
/// everything else is shown exactly as written.
/// </summary>
/// <remarks>
/// A text that changes every second or every frame (a countdown, an instrument) is given as characters with
/// <see cref="SetText"/>: they are copied into a buffer the label keeps, so no string is made per change.
/// Readers in the frame path use <see cref="TextSpan"/> and <see cref="TextVersion"/>; <see cref="Text"/>
/// makes the string on first read.
/// </remarks>
public class Label : Node
{
    // Null while the text lives only in the buffer and nobody has asked for it as a string.
    private string? _text;
    private char[] _buffer = [];
    private int _length;

    public Label(string name = "", string text = "")
        : base(name)
    {
        _text = text;
    }

    public string Text
    {
        get => _text ??= new string(_buffer, 0, _length);
        set
        {
            value ??= "";
            if (TextInBuffer || !TextSpan.SequenceEqual(value))
            {
                TextVersion++;
                MarkChanged();
            }

            _text = value;
            TextInBuffer = false;
        }
    }

    /// <summary>The text without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _text is not null ? _text.AsSpan() : _buffer.AsSpan(0, _length);

    /// <summary>Changes whenever the text does, so a reader can tell a new text without comparing it.</summary>
    public int TextVersion { get; private set; }

    /// <summary>True while the text is the last one given as characters, kept in the label's own buffer.</summary>
    public bool TextInBuffer { get; private set; }

    /// <summary>Shows <paramref name="text"/>, copied into the label's buffer; the same characters again change nothing.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (TextInBuffer && text.SequenceEqual(_buffer.AsSpan(0, _length)))
        {
            return;
        }

        if (text.Length > _buffer.Length)
        {
            // Twice the room, so a reading that gains a digit or a colour tag later still fits.
            _buffer = new char[Math.Max(32, text.Length * 2)];
        }

        text.CopyTo(_buffer);
        _length = text.Length;
        _text = null;
        TextInBuffer = true;
        TextVersion++;
        MarkChanged();
    }

    public Rgba Color { get; set => Set(ref field, value); } = Rgba.White;

    /// <summary>Font size in design-canvas pixels.</summary>
    public float FontSize { get; set => Set(ref field, value); } = 40f;

    public bool Bold { get; set => Set(ref field, value); }

    public bool Wrap { get; set => Set(ref field, value); } = true;

    public TextAlign TextAlign { get; set => Set(ref field, value); } = TextAlign.Left;

    /// <summary>Off for text the game did not author (a player's message, a model's answer) that should never be read as tags.</summary>
    public bool RichText { get; set => Set(ref field, value); } = true;

    /// <summary>The text as a player reads it, without colour tags.</summary>
    public string PlainText => RichText ? Detective.Ui.RichText.Strip(Text) : Text;
}
