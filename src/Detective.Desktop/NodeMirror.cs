using Detective.Runtime;

namespace Detective.Desktop;

/// <summary>Keeps Myra's widget tree in step with the game's node tree, with one view per node object.</summary>
public sealed class NodeMirror
{
    private readonly Node _root;
    private readonly MirrorContext _context;
    private readonly Dictionary<Node, NodeView> _views = new(ReferenceEqualityComparer.Instance);
    private readonly List<Node> _gone = [];
    private int _pass;

    public NodeMirror(Node root, MirrorContext context)
    {
        _root = root;
        _context = context;
    }

    /// <summary>
    /// Walks the nodes from the canvas root: creates a view for each node seen for the first time,
    /// updates every view, puts the shown children's widgets in order, and drops the views of nodes
    /// that left the tree or were destroyed.
    /// </summary>
    public void Sync()
    {
        _pass++;
        var root = Sync(_root, ChildSlot.Root);
        if (!ReferenceEquals(_context.Desktop.Root, root.Outer))
        {
            _context.Desktop.Root = root.Outer;
        }

        DropUnseen();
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

        view.SeenInPass = _pass;
        view.Update(slot);
        if (!node.ActiveSelf)
        {
            // A hidden subtree keeps its widgets for when it shows again, without being walked.
            KeepAlive(view);
            return view;
        }

        view.BeginChildren();
        var shown = 0;
        var children = node.Children;
        var list = view as ScrollListView;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            NodeView childView;
            if (list is not null && _views.TryGetValue(child, out var known) && list.IsFarOutOfView(known))
            {
                // An entry far outside a long list's window keeps its widgets as they are until it scrolls near.
                known.SeenInPass = _pass;
                KeepAlive(known);
                childView = known;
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

    private void KeepAlive(NodeView view)
    {
        foreach (var child in view.Children)
        {
            child.SeenInPass = _pass;
            KeepAlive(child);
        }
    }

    private void DropUnseen()
    {
        foreach (var (node, view) in _views)
        {
            if (view.SeenInPass != _pass)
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

        _gone.Clear();
    }
}
