using FontStashSharp.RichText;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using MyraLabel = Myra.Graphics2D.UI.Label;

namespace Detective.Desktop.Text;

/// <summary>
/// A Myra label that can also show a one-line text given as characters (<see cref="ShowLine"/>), measuring and
/// drawing it itself so that a text changing every second or every frame makes no string; any other text goes
/// through Myra's markup as before (<see cref="ShowMarkup"/>).
/// </summary>
public sealed class LiveLabel : MyraLabel
{
    private readonly ColouredLine _line = new();
    private readonly ContextGlyphRenderer _glyphs = new();
    private bool _live;

    /// <summary>True while the label draws a line given by <see cref="ShowLine"/>.</summary>
    public bool IsLive => _live;

    public ColouredLine Line => _line;

    /// <summary>Shows <paramref name="text"/> on one line, read as <see cref="ColouredLine.Set"/> reads it.</summary>
    public void ShowLine(ReadOnlySpan<char> text, bool richText, float tagAlpha)
    {
        var width = _live && Font is { } font ? _line.Measure(font) : -1;
        _line.Set(text, richText, tagAlpha);

        // Only a change of size needs a new layout; a reading that keeps its width is just drawn anew.
        if (!_live || Font is null || _line.Measure(Font) != width)
        {
            _live = true;
            InvalidateMeasure();
        }
    }

    /// <summary>Shows Myra markup, laid out and drawn by Myra's label.</summary>
    public void ShowMarkup(string markup)
    {
        if (_live)
        {
            _live = false;
            InvalidateMeasure();
        }

        Text = markup;
    }

    protected override Point InternalMeasure(Point availableSize)
    {
        if (!_live)
        {
            return base.InternalMeasure(availableSize);
        }

        // As Myra measures a one-line label: the line's width, at least a line's height even when empty.
        return Font is { } font ? new Point(_line.Measure(font), font.LineHeight) : Point.Zero;
    }

    public override void InternalRender(RenderContext context)
    {
        if (!_live)
        {
            base.InternalRender(context);
            return;
        }

        if (Font is not { } font)
        {
            return;
        }

        // The state colours win over the colour tags, as in Myra's label (a node's label is never a pressed button's).
        var colour = TextColor;
        var useTags = true;
        if (!Enabled && DisabledTextColor is { } disabled)
        {
            (colour, useTags) = (disabled, false);
        }
        else if (IsMouseInside && OverTextColor is { } over)
        {
            (colour, useTags) = (over, false);
        }

        var bounds = ActualBounds;
        var x = TextAlign switch
        {
            TextHorizontalAlignment.Center => bounds.X + (bounds.Width / 2),
            TextHorizontalAlignment.Right => bounds.X + bounds.Width,
            _ => bounds.X,
        };

        _glyphs.Context = context;
        try
        {
            _line.Draw(_glyphs, font, new Vector2(x, bounds.Y), TextAlign, colour, useTags);
        }
        finally
        {
            _glyphs.Context = null;
        }
    }
}
