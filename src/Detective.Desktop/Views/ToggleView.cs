/*
 * Mirrors a Toggle node as a Myra check button, with state flowing both ways. CreateVisual builds
 * the widgets and sends a player's click to the node through Context.Dispatch, while ApplyKind
 * copies the node's text, check and interactability back, writing and calling MarkChanged only
 * where something differs. CreateVisual must run first, because ApplyKind uses the widgets it
 * creates.
 */
using Detective.Desktop.Text;
using Detective.Ui;
using Myra.Graphics2D.UI;
using MyraLabel = Myra.Graphics2D.UI.Label;

namespace Detective.Desktop.Views;

/// <summary>A toggle node as a Myra check button with its caption.</summary>
public sealed class ToggleView : NodeView
{
    private CheckButton _check = null!;
    private MyraLabel _caption = null!;
    private string? _text;

    // Set while the mirror itself changes the check, so that change is not reported back as the player's.
    private bool _applying;

    public ToggleView(Toggle node, MirrorContext context)
        : base(node, context)
    {
    }

    private Toggle Toggle => (Toggle)Node;

    protected override Widget CreateVisual()
    {
        _caption = new MyraLabel { VerticalAlignment = VerticalAlignment.Center, OverTextColor = null };
        if (Context.Fonts.Get(FontLibrary.DefaultSize) is { } font)
        {
            _caption.Font = font;
        }

        _check = new CheckButton { Content = _caption };
        _check.IsCheckedChanged += (_, _) =>
        {
            if (!_applying)
            {
                Context.Dispatch(Node, "Switching", () => Toggle.SetIsOn(_check.IsChecked));
            }
        };
        // A new caption starts without text, so forgetting the last applied text makes the next
        // ApplyKind fill it in.
        _text = null;
        return _check;
    }

    protected override void ApplyKind()
    {
        var node = Toggle;
        if (_text != node.Text)
        {
            _text = node.Text;
            _caption.Text = MyraMarkup.FromRichText(node.Text);
            Context.MarkChanged();
        }

        // The node wins: if SetIsOn left it unchanged after a click, this puts the check back.
        if (_check.IsChecked != node.IsOn)
        {
            _applying = true;
            _check.IsChecked = node.IsOn;
            _applying = false;
            Context.MarkChanged();
        }

        if (_check.Enabled != node.Interactable)
        {
            _check.Enabled = node.Interactable;
            Context.MarkChanged();
        }
    }
}
