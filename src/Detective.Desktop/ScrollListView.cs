using Detective.Runtime;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop;

/// <summary>A scroll list node as a Myra scroll viewer around a stack of its entries.</summary>
public sealed class ScrollListView : NodeView
{
    private ScrollViewer _scroll = null!;

    public ScrollListView(ScrollList node, MirrorContext context)
        : base(node, context)
    {
    }

    private ScrollList List => (ScrollList)Node;

    protected override Widget CreateVisual()
    {
        _scroll = new ScrollViewer { ShowHorizontalScrollBar = false };
        return _scroll;
    }

    // Always a container: an empty list still scrolls once entries arrive.
    protected override Container? CreateChildHost(bool hasChildren) =>
        Node.Layout == LayoutKind.Vertical ? new ScrolledStackPanel() : LayoutContainer.Create(Node.Layout);

    protected override Widget Compose(Widget visual, Container? childHost)
    {
        childHost!.HorizontalAlignment = HorizontalAlignment.Stretch;
        childHost.VerticalAlignment = VerticalAlignment.Top;
        _scroll.Content = childHost;
        return _scroll;
    }

    protected override void ApplyKind()
    {
    }

    /// <summary>
    /// Whether an entry of this list lies more than a window's height above or below what the list shows,
    /// judged by the last layout. Only the entries of a vertical list can be judged so.
    /// </summary>
    public bool IsFarOutOfView(NodeView entry)
    {
        var window = _scroll.ActualBounds.Height;
        if (Node.Layout != LayoutKind.Vertical || window <= 0 || entry.Outer.Parent != ChildHost || !entry.Outer.Visible)
        {
            return false;
        }

        var bounds = entry.Outer.ContainerBounds;
        return bounds.Bottom < _scroll.ScrollPosition.Y - window || bounds.Top > _scroll.ScrollPosition.Y + (2 * window);
    }

    protected override void AfterChildren()
    {
        if (!List.ScrollToEndRequested || _scroll.Desktop is null)
        {
            return;
        }

        // The new entry has no size until laid out, so lay out now and scroll before this frame is drawn. Entries
        // added in a batch measure their wrapped text only on the next pass, so the request stays until the end
        // stops moving.
        Context.Desktop.UpdateLayout();
        var end = _scroll.ScrollMaximum.Y;
        _scroll.ScrollPosition = new Point(0, end);
        if (end == _requestedEnd)
        {
            List.ScrollToEndRequested = false;
            _requestedEnd = -1;
        }
        else
        {
            _requestedEnd = end;
        }
    }

    private int _requestedEnd = -1;
}
