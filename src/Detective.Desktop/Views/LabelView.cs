using Detective.Desktop.Graphics;
using Detective.Desktop.Text;
using Detective.Ui;
using FontStashSharp.RichText;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>
/// A label node as a Myra label, its text translated so that only the game's colour tags act as commands. A
/// one-line text the node keeps in its buffer (an instrument, the countdown) is copied into the widget and
/// drawn from there, so its changes make no strings.
/// </summary>
public sealed class LabelView : NodeView
{
    private LiveLabel _label = null!;
    private int? _version;
    private bool _tagged;
    private float _tagAlpha = 1f;
    private bool _richText;
    private Rgba? _color;
    private (float Size, bool Bold)? _font;

    public LabelView(Ui.Label node, MirrorContext context)
        : base(node, context)
    {
    }

    private Ui.Label Label => (Ui.Label)Node;

    protected override Widget CreateVisual()
    {
        // Style colours for hover and disabled would replace the node's colour and its colour tags.
        _label = new LiveLabel { OverTextColor = null, DisabledTextColor = null };
        _version = null;
        _tagAlpha = 1f;
        _color = null;
        _font = null;
        return _label;
    }

    protected override void ApplyKind()
    {
        var node = Label;

        // The font first, so a line drawn from the buffer is measured in the font it is drawn in.
        var size = Context.Fonts.Scaled(node.FontSize);
        if (_font != (size, node.Bold))
        {
            _font = (size, node.Bold);
            if (Context.Fonts.Get(size, node.Bold) is { } font)
            {
                _label.Font = font;
                Context.MarkChanged();
            }
        }

        // The version tells a new text without reading the node's text as a string.
        var changed = _version != node.TextVersion || _richText != node.RichText;
        if (changed)
        {
            _version = node.TextVersion;
            _richText = node.RichText;
            _tagged = node.RichText && node.TextSpan.Contains("<#", StringComparison.Ordinal);
        }

        // Colour tags fade with the label's colour; only tagged texts are rebuilt as the alpha changes.
        var tagAlpha = _tagged ? Math.Clamp(node.Color.A, 0f, 1f) : 1f;
        var live = node.TextInBuffer && !node.Wrap && !node.TextSpan.Contains('\n');
        if (changed || _tagAlpha != tagAlpha || _label.IsLive != live)
        {
            _tagAlpha = tagAlpha;
            if (live)
            {
                _label.ShowLine(node.TextSpan, node.RichText, tagAlpha);
            }
            else
            {
                _label.ShowMarkup(MyraMarkup.For(node.Text, node.RichText, tagAlpha));
            }

            Context.MarkChanged();
        }

        if (_color != node.Color)
        {
            _color = node.Color;
            _label.TextColor = ColorConversion.ToPremultiplied(node.Color);
            Context.MarkChanged();
        }

        if (_label.Wrap != node.Wrap)
        {
            _label.Wrap = node.Wrap;
            Context.MarkChanged();
        }

        var align = TextAlignment(node.TextAlign);
        if (_label.TextAlign != align)
        {
            _label.TextAlign = align;
            Context.MarkChanged();
        }
    }

    public static TextHorizontalAlignment TextAlignment(TextAlign align) => align switch
    {
        TextAlign.Center => TextHorizontalAlignment.Center,
        TextAlign.Right => TextHorizontalAlignment.Right,
        _ => TextHorizontalAlignment.Left,
    };
}
