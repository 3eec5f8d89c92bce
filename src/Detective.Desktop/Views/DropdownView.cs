using Detective.Desktop.Text;
using Detective.Ui;
using Myra.Graphics2D.UI;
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
