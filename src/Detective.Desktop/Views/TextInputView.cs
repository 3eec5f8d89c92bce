using FontStashSharp.RichText;
using Detective.Ui;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A text input node as a Myra text box: typing goes into the node, Enter submits it.</summary>
public sealed class TextInputView : NodeView
{
    // Text never touches the field's sides, whatever padding the node asks for.
    private const float MinimumSidePadding = 20f;

    // Wide enough to stay visible on a canvas scaled to half its size.
    private const int CaretWidth = 4;

    private HintedTextBox _box = null!;
    private Panel _field = null!;
    private float? _fontSize;
    private string? _placeholder;
    private int _measuredWidth;

    public TextInputView(TextInput node, MirrorContext context)
        : base(node, context)
    {
    }

    private TextInput Input => (TextInput)Node;

    protected override Widget CreateVisual()
    {
        _box = new HintedTextBox { Cursor = new CaretImage(CaretWidth), Input = Input };
        _box.TextChangedByUser += (_, _) => Context.Dispatch(Node, "Typing into", () => Input.SetText(_box.Text ?? ""));
        _box.Submitted += () => Context.Dispatch(Node, "Submitting", Input.Submit);

        // Enter submits, so in a multi-line box the line feed it would type is dropped.
        _box.ValueChanging += (_, e) =>
        {
            if (Input.Multiline && Context.Desktop.IsKeyDown(Keys.Enter) && IsOneLineFeedMore(e.OldValue, e.NewValue))
            {
                e.Cancel = true;
            }
        };

        // A field that grows with its text is measured again once it knows its width.
        _box.SizeChanged += (_, _) =>
        {
            if (_box.ActualBounds.Width != _measuredWidth && Input.Multiline && Input.MaxLines > 1)
            {
                Node.MarkChanged();
            }
        };
        // The field's look and padding sit on a panel around the box: Myra places the caret under the pointer as if
        // the box had no padding, so a click or a drag in a padded box would miss the text.
        _field = new Panel { Background = _box.Background, Border = _box.Border, BorderThickness = _box.BorderThickness };
        _box.Background = null;
        _box.OverBackground = null;
        _box.FocusedBackground = null;
        _box.Border = null;
        _box.BorderThickness = default;
        _box.Padding = default;
        _box.HorizontalAlignment = HorizontalAlignment.Stretch;
        _box.VerticalAlignment = VerticalAlignment.Stretch;
        _field.Widgets.Add(_box);

        // A touch on the padding around the text still puts the keyboard in the field.
        _field.TouchDown += (_, _) =>
        {
            if (_box.Enabled && _box.Desktop is not null && !_box.IsKeyboardFocused)
            {
                _box.SetKeyboardFocus();
            }
        };
        _fontSize = null;
        _placeholder = null;
        _measuredWidth = 0;
        return _field;
    }

    protected override void ApplyKind()
    {
        var node = Input;
        // Myra shows the hint only for a null text, and assigning any text hides it until the hint is
        // assigned again: so an emptied field gets null and then its hint anew.
        var textChanged = (_box.Text ?? "") != node.Text;
        if (textChanged)
        {
            _box.Text = node.Text.Length == 0 ? null : node.Text;
            Context.MarkChanged();
        }

        if (textChanged || _placeholder != node.Placeholder)
        {
            _placeholder = node.Placeholder;
            _box.HintText = node.Placeholder.Length == 0 ? null : node.Placeholder;
            _box.FocusedHint = _box.HintText;
            Context.MarkChanged();
        }

        if (_box.PasswordField != node.Masked)
        {
            _box.PasswordField = node.Masked;
            Context.MarkChanged();
        }

        if (_box.Multiline != node.Multiline)
        {
            _box.Multiline = node.Multiline;
            Context.MarkChanged();
        }

        if (_box.Wrap != node.Multiline)
        {
            _box.Wrap = node.Multiline;
            Context.MarkChanged();
        }

        if (_box.Enabled != node.Interactable)
        {
            _box.Enabled = node.Interactable;
            Context.MarkChanged();
        }

        var size = Context.Fonts.Scaled(node.FontSize);
        if (_fontSize != size)
        {
            _fontSize = size;
            if (Context.Fonts.Get(size) is { } font)
            {
                _box.Font = font;
                Context.MarkChanged();
            }
        }

        ApplyHeightAndPadding(node);

        // Focus takes once the box is on the desktop; until then the request waits.
        if (node.FocusRequested && _box.Desktop is not null)
        {
            Context.Desktop.FocusedKeyboardWidget = _box;
            Context.MarkChanged();
            node.FocusRequested = false;
        }
        else if (node.FocusRequested)
        {
            node.MarkChanged();
        }
    }

    public static bool IsOneLineFeedMore(string? before, string? after)
    {
        before ??= "";
        after ??= "";
        return after.Length == before.Length + 1 && after.Count(c => c == '\n') == before.Count(c => c == '\n') + 1;
    }

    /// <summary>How many lines a field of <paramref name="lines"/> wrapped lines shows: at least one, at most <paramref name="maxLines"/>.</summary>
    public static int ShownLines(int lines, int maxLines) => Math.Clamp(lines, 1, Math.Max(1, maxLines));

    // A field taller than its line shows its first line in the middle rather than at the top; a multi-line field
    // that may grow keeps that first line where it is and grows downwards, line by line, up to its limit.
    private void ApplyHeightAndPadding(TextInput node)
    {
        if (node.Size.Y <= 0f || _box.Font is not { } font)
        {
            return;
        }

        var padding = node.Padding;
        var side = Math.Max(MinimumSidePadding, padding.Left);
        var sideRight = Math.Max(MinimumSidePadding, padding.Right);
        var grows = node.Multiline && node.MaxLines > 1;
        var free = node.Size.Y - padding.Top - padding.Bottom - font.LineHeight;
        var top = node.Multiline && !grows ? padding.Top : padding.Top + Math.Max(0f, free / 2f);
        var bottom = grows ? top : padding.Bottom;
        var centred = Units.Thickness(new Thickness(side, top, sideRight, bottom));
        if (_field.Padding != centred)
        {
            _field.Padding = centred;
            Context.MarkChanged();
        }

        if (!grows)
        {
            return;
        }

        var width = _box.ActualBounds.Width;
        _measuredWidth = width;
        var lines = 1;
        if (width > CaretWidth && !string.IsNullOrEmpty(node.Text))
        {
            var layout = new RichTextLayout { Font = font, Text = node.Text, SupportsCommands = false };
            lines = Math.Max(1, layout.Measure(width - CaretWidth - 1).Y / Math.Max(1, font.LineHeight));
        }

        // Set again after the node's own height, which the layout pass writes whenever the node's layout changes.
        var height = Units.Round(node.Size.Y + ((ShownLines(lines, node.MaxLines) - 1) * font.LineHeight));
        if (_field.Height != height)
        {
            _field.Height = height;
            Context.MarkChanged();
        }
    }
}
