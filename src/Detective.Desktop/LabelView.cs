using Detective.Runtime;
using FontStashSharp.RichText;
using Myra.Graphics2D.UI;
using MyraLabel = Myra.Graphics2D.UI.Label;

namespace Detective.Desktop;

/// <summary>A label node as a Myra label, its text translated so that only the game's colour tags act as commands.</summary>
public sealed class LabelView : NodeView
{
    private MyraLabel _label = null!;
    private string? _text;
    private float _tagAlpha = 1f;
    private bool _richText;
    private Rgba? _color;
    private (float Size, bool Bold)? _font;

    public LabelView(Runtime.Label node, MirrorContext context)
        : base(node, context)
    {
    }

    private Runtime.Label Label => (Runtime.Label)Node;

    protected override Widget CreateVisual()
    {
        // Style colours for hover and disabled would replace the node's colour and its colour tags.
        _label = new MyraLabel { OverTextColor = null, DisabledTextColor = null };
        _text = null;
        _tagAlpha = 1f;
        _color = null;
        _font = null;
        return _label;
    }

    protected override void ApplyKind()
    {
        var node = Label;
        // Colour tags fade with the label's colour; only tagged texts are rebuilt as the alpha changes.
        var alpha = Math.Clamp(node.Color.A, 0f, 1f);
        var tagAlpha = node.RichText && node.Text.Contains("<#", StringComparison.Ordinal) ? alpha : 1f;
        if (_text != node.Text || _richText != node.RichText || _tagAlpha != tagAlpha)
        {
            _text = node.Text;
            _richText = node.RichText;
            _tagAlpha = tagAlpha;
            _label.Text = MyraMarkup.For(node.Text, node.RichText, tagAlpha);
            Context.MarkChanged();
        }

        if (_color != node.Color)
        {
            _color = node.Color;
            _label.TextColor = ColorConversion.ToPremultiplied(node.Color);
            Context.MarkChanged();
        }

        if (_font != (node.FontSize, node.Bold))
        {
            _font = (node.FontSize, node.Bold);
            if (Context.Fonts.Get(node.FontSize, node.Bold) is { } font)
            {
                _label.Font = font;
                Context.MarkChanged();
            }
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
