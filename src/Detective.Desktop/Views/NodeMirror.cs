using System.Numerics;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Desktop.Views;

/// <summary>Keeps Myra's widget tree in step with the game's node tree, with one view per node object.</summary>
public sealed class NodeMirror
{
    private readonly Node _root;
    private readonly MirrorContext _context;
    private readonly Dictionary<Node, NodeView> _views = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> _gone = [];
    private int _pass;
    private long _structure = -1;

    public NodeMirror(Node root, MirrorContext context)
    {
        _root = root;
        _context = context;
    }

    /// <summary>
    /// Walks the nodes from the canvas root: creates a view for each node seen for the first time,
    /// updates every view, puts the shown children's widgets in order, and drops the views of nodes
    /// that left the tree or were destroyed. A subtree that has not changed since it was last walked in
    /// the same place is passed over, and layers under an opaque popup that fills the canvas are neither
    /// walked nor drawn until they show again.
    /// </summary>
    public void Sync()
    {
        _pass++;
        var focused = _context.Desktop.FocusedKeyboardWidget;
        var root = Sync(_root, ChildSlot.Root);
        KeepFocus(focused);
        if (!ReferenceEquals(_context.Desktop.Root, root.Outer))
        {
            _context.Desktop.Root = root.Outer;
            _context.MarkChanged();
        }

        // Views can only have gone when nodes joined, moved or left.
        var structure = _root.Scene?.StructureVersion ?? 0;
        if (structure != _structure)
        {
            _structure = structure;
            DropGone();
        }
    }

    // A widget moved within the tree leaves the desktop for a moment, and Myra takes the keyboard from it then: the
    // field the player was typing in keeps it when it is still shown and nothing else asked for the keyboard.
    private void KeepFocus(Myra.Graphics2D.UI.Widget? focused)
    {
        var desktop = _context.Desktop;
        if (focused is { Desktop: not null, Enabled: true, Visible: true } && desktop.FocusedKeyboardWidget is null)
        {
            desktop.FocusedKeyboardWidget = focused;
            _context.MarkChanged();
        }
    }

    /// <summary>Brings every view up to date at the next pass, changed or not: what they draw with (the text size) has changed.</summary>
    public void RefreshAll()
    {
        foreach (var view in _views.Values)
        {
            view.SyncedVersion = -1;
        }

        _context.MarkChanged();
    }

    /// <summary>The widget showing <paramref name="node"/>, or null when it has none yet.</summary>
    public Myra.Graphics2D.UI.Widget? WidgetOf(Node node) => _views.TryGetValue(node, out var view) ? view.Outer : null;

    private NodeView Sync(Node node, ChildSlot slot)
    {
        if (!_views.TryGetValue(node, out var view))
        {
            view = NodeViewFactory.Create(node, _context);
            _views.Add(node, view);
        }
        else if (view.SyncedVersion == node.Version && view.SyncedSlot == slot)
        {
            view.SeenInPass = _pass;
            return view;
        }

        // Read first: what a view changes while it is updated shows on the next pass.
        var version = node.Version;
        view.SeenInPass = _pass;
        view.Update(slot);
        view.SyncedSlot = slot;
        view.SyncedVersion = version;
        if (!node.ActiveSelf)
        {
            // A hidden subtree keeps its widgets for when it shows again, without being walked.
            return view;
        }

        view.BeginChildren();
        var shown = 0;
        var children = node.Children;

        // Only the canvas root's layers can lie under a popup that covers the whole canvas.
        var covered = ReferenceEquals(node, _root) ? CoveredLayers(children) : 0;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            NodeView childView;
            if (i < covered && _views.TryGetValue(child, out var under))
            {
                // Nothing of it can be seen: its widgets stay as they are, hidden, until the cover goes.
                childView = under;
                if (childView.Outer.Visible)
                {
                    childView.Outer.Visible = false;
                    _context.MarkChanged();
                }

                // Walked again in full once uncovered, to show again with whatever changed meanwhile.
                childView.SyncedVersion = -1;
            }
            else
            {
                childView = Sync(child, new ChildSlot(view.ChildHost, node.Layout, shown, node.GridColumns));
            }

            view.AddChild(childView);
            if (child.ActiveSelf)
            {
                shown++;
            }
        }

        view.EndChildren();
        return view;
    }

    /// <summary>How many of the root's first layers lie under a later layer's opaque, canvas-filling popup.</summary>
    private static int CoveredLayers(IReadOnlyList<Node> layers)
    {
        for (var i = layers.Count - 1; i > 0; i--)
        {
            var layer = layers[i];
            if (!layer.ActiveSelf || !IsPlain(layer))
            {
                continue;
            }

            var entries = layer.Children;
            for (var j = 0; j < entries.Count; j++)
            {
                if (CoversCanvas(entries[j]))
                {
                    return i;
                }
            }
        }

        return 0;
    }

    // A layer that neither moves, scales nor pads what it holds, so its entries sit where they say.
    private static bool IsPlain(Node layer) =>
        layer.Layout == LayoutKind.Free && layer.Scale == 1f && layer.AnchoredPosition == Vector2.Zero
        && layer.Margin == default && layer.Padding == default && layer.GetComponent<NotificationView>() is null;

    private static bool CoversCanvas(Node node)
    {
        if (!node.ActiveSelf || node.Scale < 1f || node.AnchoredPosition != Vector2.Zero || node.Margin != default
            || node.Size.X < Scene.CanvasWidth || node.Size.Y < Scene.CanvasHeight
            || node.HorizontalAlign is not (Align.Start or Align.Stretch) || node.VerticalAlign is not (Align.Start or Align.Stretch)
            || node.GetComponent<NotificationView>() is not null)
        {
            return false;
        }

        return node.Background.A >= 1f
            || (node is Image image && image.ShowColorWithoutPicture && string.IsNullOrWhiteSpace(image.Picture) && image.Color.A >= 1f && image.FillAmount >= 1f);
    }

    // Views not walked this pass stay unless their node was destroyed or left the canvas: unchanged and
    // hidden subtrees and covered layers keep their widgets.
    private void DropGone()
    {
        foreach (var (node, view) in _views)
        {
            if (view.SeenInPass != _pass && !IsOnCanvas(node))
            {
                _gone.Add(node);
            }
        }

        foreach (var node in _gone)
        {
            var outer = _views[node].Outer;
            if (outer.Parent is Myra.Graphics2D.UI.Container parent)
            {
                parent.Widgets.Remove(outer);
            }

            _views.Remove(node);
        }

        if (_gone.Count > 0)
        {
            _context.MarkChanged();
        }

        _gone.Clear();
    }

    private bool IsOnCanvas(Node node)
    {
        if (node.IsDestroyed)
        {
            return false;
        }

        for (var n = node; n is not null; n = n.Parent)
        {
            if (ReferenceEquals(n, _root))
            {
                return true;
            }
        }

        return false;
    }
}
