using System.Globalization;
using System.Text;
using Detective.Ui;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.RichText;
using Microsoft.Xna.Framework;

namespace Detective.Desktop.Text;

/// <summary>
/// One line of a label's text, read from characters into buffers it keeps, so a text that changes every second
/// makes no string. It is laid out as Myra lays out the same text as one-line markup: every colour tag starts a
/// run, each run is as wide as its measure rounded down, and the runs are drawn one after another.
/// </summary>
public sealed class ColouredLine
{
    private readonly List<LineRun> _runs = [];

    // FontStashSharp measures and draws a StringBuilder without a string; one run at a time passes through it.
    private readonly StringBuilder _run = new();
    private char[] _chars = new char[32];
    private int _length;
    private SpriteFontBase? _measuredWith;

    public IReadOnlyList<LineRun> Runs => _runs;

    /// <summary>The sum of the runs' widths, as of the last <see cref="Measure"/>.</summary>
    public int Width { get; private set; }

    /// <summary>
    /// Reads <paramref name="text"/>: with <paramref name="richText"/> on, colour tags become runs (their colour faded
    /// by <paramref name="tagAlpha"/>, as the markup does), everything else is shown exactly as written.
    /// </summary>
    public void Set(ReadOnlySpan<char> text, bool richText, float tagAlpha)
    {
        _runs.Clear();
        _length = 0;
        _measuredWith = null;
        if (text.Length > _chars.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }

        Color? colour = null;
        var start = 0;
        for (var i = 0; i < text.Length;)
        {
            if (richText && TryReadTag(text[i..], out var tag, out var tagLength))
            {
                AddRun(start, colour);
                colour = TagColour(tag, tagAlpha);
                start = _length;
                i += tagLength;
                continue;
            }

            _chars[_length++] = text[i++];
        }

        AddRun(start, colour);
    }

    /// <summary>The characters of run <paramref name="index"/>.</summary>
    public ReadOnlySpan<char> RunText(int index) => _chars.AsSpan(_runs[index].Start, _runs[index].Length);

    /// <summary>Measures the runs in <paramref name="font"/> (again only when the font or the text changed) and returns the line's width.</summary>
    public int Measure(SpriteFontBase font)
    {
        if (ReferenceEquals(font, _measuredWith))
        {
            return Width;
        }

        var width = 0;
        for (var i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            var measured = (int)font.MeasureString(Fill(run)).X;
            _runs[i] = run with { Width = measured };
            width += measured;
        }

        _measuredWith = font;
        Width = width;
        return width;
    }

    /// <summary>
    /// Draws the line with its top at <paramref name="position"/>'s y and, by <paramref name="align"/>, starting, centred
    /// on or ending at its x; runs without a colour, or all of them when <paramref name="useTags"/> is off, take <paramref name="colour"/>.
    /// </summary>
    public void Draw(IFontStashRenderer renderer, SpriteFontBase font, Vector2 position, TextHorizontalAlignment align, Color colour, bool useTags)
    {
        var width = Measure(font);
        var x = position.X - align switch
        {
            TextHorizontalAlignment.Center => width / 2,
            TextHorizontalAlignment.Right => width,
            _ => 0,
        };

        foreach (var run in _runs)
        {
            font.DrawText(renderer, Fill(run), new Vector2(x, position.Y), useTags && run.Color is { } own ? own : colour);
            x += run.Width;
        }
    }

    /// <summary>A colour tag at the start of <paramref name="text"/>: "&lt;#", eight or six hex digits, "&gt;", as the game's rich text reads it.</summary>
    public static bool TryReadTag(ReadOnlySpan<char> text, out Rgba colour, out int length)
    {
        colour = default;
        length = 0;
        if (text.Length < 9 || text[0] != '<' || text[1] != '#')
        {
            return false;
        }

        // Eight digits first, as the pattern tries them.
        for (var digits = 8; digits >= 6; digits -= 2)
        {
            if (text.Length > digits + 2 && text[digits + 2] == '>' && IsHex(text.Slice(2, digits)) && uint.TryParse(text.Slice(2, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
            {
                v = digits == 6 ? (v << 8) | 0xFF : v;
                colour = new Rgba(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
                length = digits + 3;
                return true;
            }
        }

        return false;
    }

    /// <summary>The colour the markup's command for <paramref name="tag"/> reads back as: faded by <paramref name="alpha"/>, premultiplied, in whole bytes.</summary>
    public static Color TagColour(Rgba tag, float alpha)
    {
        var a = Math.Clamp(alpha, 0f, 1f) * tag.A;
        var shown = a >= 1f ? tag : new Rgba(tag.R * a, tag.G * a, tag.B * a, a);
        return new Color(Byte(shown.R), Byte(shown.G), Byte(shown.B), Byte(shown.A));
    }

    private static bool IsHex(ReadOnlySpan<char> digits)
    {
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    private static int Byte(float channel) => (int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    // A tag with nothing after it before the next one makes no run, as in the markup.
    private void AddRun(int start, Color? colour)
    {
        if (_length > start)
        {
            _runs.Add(new LineRun(start, _length - start, colour));
        }
    }

    private StringBuilder Fill(LineRun run) => _run.Clear().Append(_chars, run.Start, run.Length);
}
