using Detective.Desktop.Graphics;
using Detective.Desktop.Text;
using Detective.Screens;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using Myra.Graphics2D.UI.Styles;
using MyraLabel = Myra.Graphics2D.UI.Label;

namespace Detective.Desktop.Views;

/// <summary>A dropdown node as a Myra combo view of its options.</summary>
public sealed class DropdownView : NodeView
{
    private readonly List<string> _shownOptions = [];
    private ComboView _combo = null!;

    // Set while the mirror itself changes the selection, so that change is not reported back as the player's.
    private bool _applying;

    public DropdownView(Dropdown node, MirrorContext context)
        : base(node, context)
    {
    }

    private Dropdown Dropdown => (Dropdown)Node;

    protected override Widget CreateVisual()
    {
        _combo = new ComboView();
        _combo.ListView.ApplyListBoxStyle(ListStyle());
        _combo.ListView.PlacedChanged += (_, _) => PlaceList();
        _combo.SelectedIndexChanged += (_, _) =>
        {
            if (!_applying)
            {
                Context.Dispatch(Node, "Choosing in", () => Dropdown.Select(_combo.SelectedIndex ?? -1));
            }
        };
        _shownOptions.Clear();
        return _combo;
    }

    // Myra puts the open list at the box's place on the window, which on a scaled canvas is the wrong place: the
    // list is a widget of the canvas, so it goes under the box in the canvas's units, or over it where it would
    // run off the bottom.
    private void PlaceList()
    {
        var list = _combo.ListView;
        if (!list.Visible || list.Desktop is null || _combo.Desktop is null)
        {
            return;
        }

        var below = _combo.ToGlobal(new Point(0, _combo.Bounds.Height));
        var local = list.ToLocal(below);
        var left = list.Left + local.X;
        var top = list.Top + local.Y;
        var height = list.Measure(new Point(_combo.Bounds.Width, (int)Scene.CanvasHeight)).Y;
        if (top + height > Scene.CanvasHeight)
        {
            top = Math.Max(0, top - _combo.Bounds.Height - height);
        }

        list.Left = left;
        list.Top = top;
        Context.MarkChanged();
    }

    // The list in the game's colours rather than Myra's blue.
    private static ListBoxStyle ListStyle()
    {
        var style = new ListBoxStyle(Stylesheet.Current.ComboBoxStyle.ListBoxStyle)
        {
            Background = new SolidBrush(ColorConversion.ToPremultiplied(ScreenStyle.Row)),
        };
        style.ListItemStyle = new ImageTextButtonStyle(style.ListItemStyle)
        {
            OverBackground = new SolidBrush(ColorConversion.ToPremultiplied(ScreenStyle.EntityBubble)),
            PressedBackground = new SolidBrush(ColorConversion.ToPremultiplied(ScreenStyle.Accent)),
        };
        return style;
    }

    protected override void ApplyKind()
    {
        var node = Dropdown;
        _applying = true;
        try
        {
            if (!_shownOptions.SequenceEqual(node.Options, StringComparer.Ordinal))
            {
                _shownOptions.Clear();
                _shownOptions.AddRange(node.Options);
                _combo.SelectedIndex = null;
                _combo.Widgets.Clear();
                Context.MarkChanged();
                var font = Context.Fonts.Get(FontLibrary.DefaultSize);
                foreach (var option in node.Options)
                {
                    var label = new MyraLabel { Text = MyraMarkup.Escape(option) };
                    if (font is not null)
                    {
                        label.Font = font;
                    }

                    _combo.Widgets.Add(label);
                }
            }

            int? selected = node.SelectedIndex >= 0 && node.SelectedIndex < node.Options.Count ? node.SelectedIndex : null;
            if (_combo.SelectedIndex != selected)
            {
                _combo.SelectedIndex = selected;
                Context.MarkChanged();
            }
        }
        finally
        {
            _applying = false;
        }

        if (_combo.Enabled != node.Interactable)
        {
            _combo.Enabled = node.Interactable;
            Context.MarkChanged();
        }
    }
}
