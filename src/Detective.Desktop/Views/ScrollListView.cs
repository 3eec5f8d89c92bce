using Detective.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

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

    protected override void AfterChildren()
    {
        if (!List.ScrollToEndRequested)
        {
            return;
        }

        if (_scroll.Desktop is null)
        {
            // Not on the desktop yet: the request waits for a later frame.
            Node.MarkChanged();
            return;
        }

        // The new entry has no size until laid out, so lay out now and scroll before this frame is drawn. Entries
        // added in a batch measure their wrapped text only on the next pass, so the request stays until the end
        // stops moving.
        Context.Desktop.UpdateLayout();
        var end = _scroll.ScrollMaximum.Y;
        _scroll.ScrollPosition = new Point(0, end);
        Context.MarkChanged();
        if (end == _requestedEnd)
        {
            List.ScrollToEndRequested = false;
            _requestedEnd = -1;
        }
        else
        {
            // Looked at again next frame, when the new entries have been measured.
            _requestedEnd = end;
            Node.MarkChanged();
        }
    }

    private int _requestedEnd = -1;
}
