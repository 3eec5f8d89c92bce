using Detective.Ui;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A text input node as a Myra text box: typing goes into the node, Enter submits it.</summary>
public sealed class TextInputView : NodeView
{
    private TextBox _box = null!;
    private float? _fontSize;
    private string? _placeholder;

    public TextInputView(TextInput node, MirrorContext context)
        : base(node, context)
    {
    }

    private TextInput Input => (TextInput)Node;

    protected override Widget CreateVisual()
    {
        _box = new TextBox();
        _box.TextChangedByUser += (_, _) => Context.Dispatch(Node, "Typing into", () => Input.SetText(_box.Text ?? ""));
        _box.KeyDown += (_, e) =>
        {
            if (e.Data == Keys.Enter)
            {
                Context.Dispatch(Node, "Submitting", Input.Submit);
            }
        };

        // Enter submits, so in a multi-line box the line feed it would type is dropped.
        _box.ValueChanging += (_, e) =>
        {
            if (Input.Multiline && Context.Desktop.IsKeyDown(Keys.Enter) && IsOneLineFeedMore(e.OldValue, e.NewValue))
            {
                e.Cancel = true;
            }
        };
        _fontSize = null;
        _placeholder = null;
        return _box;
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

        // A one-line box taller than its line shows the text, and the hint, in the middle rather than at the top.
        if (!node.Multiline && node.Size.Y > 0f && _box.Font is { } lineFont)
        {
            var free = node.Size.Y - node.Padding.Top - node.Padding.Bottom - lineFont.LineHeight;
            if (free > 1f)
            {
                var padding = node.Padding;
                var centred = Units.Thickness(new Thickness(padding.Left, padding.Top + (free / 2f), padding.Right, padding.Bottom));
                if (_box.Padding != centred)
                {
                    _box.Padding = centred;
                    Context.MarkChanged();
                }
            }
        }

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
}
