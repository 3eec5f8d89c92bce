using Detective.Ui;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Views;

/// <summary>A plain node (a screen, a layer, a row, a sliding panel's pane) as the Myra container of its layout.</summary>
public sealed class ContainerView : NodeView
{
    public ContainerView(Node node, MirrorContext context)
        : base(node, context)
    {
    }

    // A notification only tells: clicks go to whatever lies under it.
    protected override Widget CreateVisual() =>
        Node.GetComponent<Ui.Notifications.NotificationView>() is not null && Node.Layout == LayoutKind.Vertical
            ? new ClickThroughStackPanel()
            : LayoutContainer.Create(Node.Layout);

    protected override Container? CreateChildHost(bool hasChildren) => (Container)Visual;

    protected override Widget Compose(Widget visual, Container? childHost) => visual;

    protected override void ApplyKind()
    {
    }
}
