using Myra.Graphics2D;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>
/// The vertical stack inside a scroll viewer, drawing only the entries that lie in or near the viewer's
/// window: a long chat keeps hundreds of bubbles out of sight, and Myra would draw them all.
/// </summary>
public sealed class ScrolledStackPanel : VerticalStackPanel
{
    public override void InternalRender(RenderContext context)
    {
        if (Parent is not ScrollViewer viewer)
        {
            base.InternalRender(context);
            return;
        }

        // A viewport's height of slack on both sides, so nothing at the edges can be missed.
        var window = viewer.ActualBounds.Height;
        var top = viewer.ScrollPosition.Y - window;
        var bottom = viewer.ScrollPosition.Y + (2 * window);
        foreach (var child in Widgets)
        {
            // A child's own Bounds start at its corner; where the stack put it is its ContainerBounds.
            if (child.Visible && child.ContainerBounds.Bottom >= top && child.ContainerBounds.Top <= bottom)
            {
                child.Render(context);
            }
        }
    }
}
