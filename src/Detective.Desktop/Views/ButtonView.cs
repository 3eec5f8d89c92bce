/*
 * Shows a game button node through a Myra button and sends its clicks back to the node.
 * CreateVisual makes the widget and forgets what was last applied, Compose then fills its face
 * with a caption or the child host, and ApplyKind and ApplyBackground copy the node's state onto
 * it. ApplyKind compares each value with the last one applied and calls MarkChanged only on a
 * difference, so an unchanged button asks for no new frame.
 */
using Detective.Desktop.Graphics;
using Detective.Desktop.Text;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using MyraButton = Myra.Graphics2D.UI.Button;
using MyraLabel = Myra.Graphics2D.UI.Label;

namespace Detective.Desktop.Views;

/// <summary>A button node as a Myra button whose face is its caption, or its mirrored children when it has any.</summary>
public sealed class ButtonView : NodeView
{
    /// <summary>
    /// The three shades apply only to a background with some alpha; a fully clear one uses the
    /// washes below.
    /// </summary>
    private const float HoverShade = 0.12f;
    private const float PressedShade = -0.2f;
    private const float DisabledShade = -0.45f;
    private const float DisabledTextAlpha = 0.5f;
    private const int FocusFrameWidth = 6;
    private static readonly Color FocusFrame = new(0.95f, 0.85f, 0.6f);

    // Over a clear button (a list entry, a map marker) hovering and pressing show as a light wash.
    private static readonly Color ClearHover = new(0.08f, 0.08f, 0.08f, 0.08f);
    /// <summary>
    /// Already premultiplied, like the other brushes' colours: 0.16 in all four channels is white
    /// at 16% opacity.
    /// </summary>
    private static readonly Color ClearPressed = new(0.16f, 0.16f, 0.16f, 0.16f);

    /// <summary>
    /// Null until CreateVisual has run, so the other overrides rely on it having been called first.
    /// </summary>
    private MyraButton _button = null!;
    private MyraLabel? _caption;
    /// <summary>
    /// Last values given to the caption; null means none yet, so the next ApplyKind sets them.
    /// </summary>
    private string? _text;
    private Rgba? _textColor;
    private float? _fontSize;
    private bool _focused;

    public ButtonView(Ui.Button node, MirrorContext context)
        : base(node, context)
    {
    }

    protected override Widget PaddingTarget => Visual;

    private Ui.Button Button => (Ui.Button)Node;

    protected override Widget CreateVisual()
    {
        _button = new MyraButton();
        // Dispatch catches and logs whatever the game's click code throws, which would otherwise
        // end the frame loop.
        _button.Click += (_, _) => Context.Dispatch(Node, "Pressing", () => Button.Click());
        _caption = null;
        _text = null;
        _textColor = null;
        _fontSize = null;
        _focused = false;
        return _button;
    }

    protected override Widget Compose(Widget visual, Container? childHost)
    {
        // Without a child host the node's own text is the face; the centred caption wraps inside
        // the button.
        if (childHost is null)
        {
            _caption = new MyraLabel
            {
                HorizontalAlignment = HorizontalAlignment.Center,
                VerticalAlignment = VerticalAlignment.Center,
                TextAlign = FontStashSharp.RichText.TextHorizontalAlignment.Center,
                Wrap = true,
                OverTextColor = null,
            };
            _button.Content = _caption;
        }
        else
        {
            // Stretched both ways, so the children are laid out over the whole face and not just
            // their own size.
            childHost.HorizontalAlignment = HorizontalAlignment.Stretch;
            childHost.VerticalAlignment = VerticalAlignment.Stretch;
            _button.Content = childHost;
        }

        return _button;
    }

    protected override void ApplyKind()
    {
        var node = Button;
        if (_button.Enabled != node.Interactable)
        {
            _button.Enabled = node.Interactable;
            Context.MarkChanged();
        }

        // The keyboard's place shows as a light frame.
        if (_focused != node.Focused)
        {
            _focused = node.Focused;
            _button.Border = node.Focused ? new SolidBrush(FocusFrame) : null;
            _button.BorderThickness = node.Focused ? new Myra.Graphics2D.Thickness(FocusFrameWidth) : default;
            Context.MarkChanged();
        }

        // A button with children has no caption, so its node's text, text colour and font size are
        // not used.
        if (_caption is null)
        {
            return;
        }

        if (_text != node.Text)
        {
            // The node's raw text is remembered, not the markup made from it, so an unchanged text
            // is not translated again.
            _text = node.Text;
            _caption.Text = MyraMarkup.FromRichText(node.Text);
            Context.MarkChanged();
        }

        if (_textColor != node.TextColor)
        {
            _textColor = node.TextColor;
            _caption.TextColor = ColorConversion.ToPremultiplied(node.TextColor);
            // Alpha is cut before premultiplying, so the colour channels fade with it: a text
            // alpha of 0.8 gives 0.4 when disabled.
            _caption.DisabledTextColor = ColorConversion.ToPremultiplied(node.TextColor.WithAlpha(node.TextColor.A * DisabledTextAlpha));
            Context.MarkChanged();
        }

        // Comparing the scaled size lets a changed text size reach the caption even when the
        // node's FontSize stays the same.
        var size = Context.Fonts.Scaled(node.FontSize);
        if (_fontSize != size)
        {
            _fontSize = size;
            if (Context.Fonts.Get(size) is { } font)
            {
                _caption.Font = font;
                Context.MarkChanged();
            }
        }
    }

    protected override void ApplyBackground(Rgba color, bool blocksInput)
    {
        _button.Border = null;
        _button.OverBorder = null;
        _button.FocusedBorder = null;
        _button.DisabledBorder = null;
        // Shading a colour with zero alpha would still show nothing, so hover and press get
        // visible washes of their own.
        if (color.A <= 0f)
        {
            _button.Background = new SolidBrush(Color.Transparent);
            _button.OverBackground = new SolidBrush(ClearHover);
            _button.PressedBackground = new SolidBrush(ClearPressed);
            _button.DisabledBackground = null;
            _button.FocusedBackground = null;
            return;
        }

        _button.Background = Brush(color);
        _button.FocusedBackground = Brush(color);
        _button.OverBackground = Brush(ColorConversion.Shade(color, HoverShade));
        _button.PressedBackground = Brush(ColorConversion.Shade(color, PressedShade));
        _button.DisabledBackground = Brush(ColorConversion.Shade(color, DisabledShade));
    }

    private static SolidBrush Brush(Rgba color) => new(ColorConversion.ToPremultiplied(color));
}
