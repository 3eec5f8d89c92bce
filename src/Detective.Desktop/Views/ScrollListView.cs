using Detective.Desktop.Text;
using Detective.Ui;
using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A scroll list node as a Myra scroll viewer around a stack of its entries.</summary>
public sealed class ScrollListView : NodeView
{
    private WheelScrollViewer _scroll = null!;

    public ScrollListView(ScrollList node, MirrorContext context)
        : base(node, context)
    {
    }

    private ScrollList List => (ScrollList)Node;

    protected override Widget CreateVisual()
    {
        _scroll = new WheelScrollViewer
        {
            ShowHorizontalScrollBar = false,
            LineHeight = () => Context.Fonts.Get(FontLibrary.DefaultSize)?.LineHeight ?? 48f,
        };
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
        var command = List.PendingScroll;
        if (command == ScrollCommand.None)
        {
            return;
        }

        if (_scroll.Desktop is null)
        {
            // Not on the desktop yet: the request waits for a later frame.
            Node.MarkChanged();
            return;
        }

        // A new entry has no size until laid out, so lay out now and scroll before this frame is drawn.
        Context.Desktop.UpdateLayout();
        var maximum = _scroll.ScrollMaximum.Y;
        var newestTop = maximum;
        if (ChildHost?.Widgets.LastOrDefault(w => w.Visible) is { } newest)
        {
            // A little of the entry before it stays above, so the new one reads as the next.
            newestTop = newest.ContainerBounds.Top - Units.Round(Node.Spacing);
        }

        var target = (int)MathF.Round(ScrollList.Target(command, _scroll.ScrollPosition.Y, _scroll.ActualBounds.Height, maximum, newestTop));
        _scroll.ScrollPosition = new Point(0, target);
        Context.MarkChanged();

        // Entries added in a batch measure their wrapped text only on the next pass, so a scroll to the newest entry
        // stays asked for until its target stops moving.
        if (command is not (ScrollCommand.NewestEntry or ScrollCommand.End) || target == _requestedTarget)
        {
            List.PendingScroll = ScrollCommand.None;
            _requestedTarget = -1;
        }
        else
        {
            _requestedTarget = target;
            Node.MarkChanged();
        }
    }

    private int _requestedTarget = -1;
}
