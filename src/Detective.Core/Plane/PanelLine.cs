using System.Globalization;
using Detective.Ui;

namespace Detective.Plane;

/// <summary>
/// Composes one instrument line in a reused buffer and copies it into its label's own buffer when it differs
/// from what the label shows, so a frame allocates nothing whether or not its readings change.
/// </summary>
internal sealed class PanelLine
{
    private char[] _buffer = new char[128];
    private int _length;

    public PanelLine Begin()
    {
        _length = 0;
        return this;
    }

    public PanelLine Add(string text)
    {
        Reserve(text.Length);
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
        return this;
    }

    /// <summary>Adds <paramref name="value"/> as <c>value.ToString(format, InvariantCulture)</c> would write it.</summary>
    public PanelLine Add(float value, string format)
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, CultureInfo.InvariantCulture))
        {
            Reserve(_buffer.Length);
        }

        // A small negative that rounds to zero reads "0.0", not "-0.0".
        var text = _buffer.AsSpan(_length, written);
        if (written > 1 && text[0] == '-' && !text[1..].ContainsAnyExcept('0', '.'))
        {
            text[1..].CopyTo(text);
            written--;
        }

        _length += written;
        return this;
    }

    public void ShowOn(Label label) => label.SetText(_buffer.AsSpan(0, _length));

    /// <summary>The line as composed so far.</summary>
    public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

    private void Reserve(int more)
    {
        if (_length + more > _buffer.Length)
        {
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + more));
        }
    }
}
