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
    protected override Container? CreateChildHost(bool hasChildren) => LayoutContainer.Create(Node.Layout);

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

    protected override void AfterChildren()
    {
        if (!List.ScrollToEndRequested || _scroll.Desktop is null)
        {
            return;
        }

        // The new entry has no size until laid out, so lay out now and scroll before this frame is drawn.
        Context.Desktop.UpdateLayout();
        _scroll.ScrollPosition = new Point(0, _scroll.ScrollMaximum.Y);
        List.ScrollToEndRequested = false;
    }
}
