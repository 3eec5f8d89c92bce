using Detective.Desktop.Graphics;
using Detective.Ui;
using Detective.Ui.Notifications;
using Microsoft.Xna.Framework;
using Myra.Graphics2D;
using Myra.Graphics2D.Brushes;
using Myra.Graphics2D.UI;
using MyraThickness = Myra.Graphics2D.Thickness;

namespace Detective.Desktop.Views;

/// <summary>The widgets of one node: updated every frame, and rebuilt only when the node's layout changes or it gains or loses its children.</summary>
public abstract class NodeView
{
    // Below this a node is too small to see, and Myra cannot hit-test a widget scaled to nothing.
    private const float HiddenScale = 0.001f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly NotificationView? _notification;
    private readonly List<NodeView> _children = [];
    private readonly List<Widget> _shownChildWidgets = [];
    private (LayoutKind Layout, bool HasChildren)? _shape;
    private (Rgba Color, bool Blocks)? _background;
    private (Container? Host, int Left, int Top, float Fill, int Row, int Column)? _placement;
    private (int? Width, int? Height, HorizontalAlignment Horizontal, VerticalAlignment Vertical, MyraThickness Margin, MyraThickness Padding, float Scale, float Opacity)? _layout;
    private IBrush? _styleBackground;
    private (int Spacing, int GridColumns)? _arrangement;

    protected NodeView(Node node, MirrorContext context)
    {
        Node = node;
        Context = context;

        // Notification roots get their component on creation, before the mirror first sees them.
        _notification = node.GetComponent<NotificationView>();
    }

    public Node Node { get; }

    /// <summary>The widget that sits in the parent's container.</summary>
    public Widget Outer { get; private set; } = null!;

    /// <summary>The views of the node's children as of the last pass that walked them.</summary>
    public IReadOnlyList<NodeView> Children => _children;

    internal int SeenInPass { get; set; }

    /// <summary>The node's <see cref="Node.Version"/> when the view was last brought up to date; -1 asks for a full walk.</summary>
    internal long SyncedVersion { get; set; } = -1;

    /// <summary>Where the view was last placed; a view moved to another slot is updated even if its node did not change.</summary>
    internal ChildSlot? SyncedSlot { get; set; }

    protected MirrorContext Context { get; }

    /// <summary>The node kind's own widget: a label, a button, or the layout container of a plain node.</summary>
    protected Widget Visual { get; private set; } = null!;

    /// <summary>Where the children's widgets go; null while a node of a non-container kind has no children.</summary>
    public Container? ChildHost { get; private set; }

    /// <summary>The widget whose padding is the node's padding.</summary>
    protected virtual Widget PaddingTarget => ChildHost ?? Visual;

    /// <summary>Pushes the node's state to its widgets; values that cost something to apply are remembered and set on change only.</summary>
    public void Update(ChildSlot slot)
    {
        var shape = (Node.Layout, Node.Children.Count > 0);
        if (_shape != shape)
        {
            _shape = shape;
            _background = null;
            _placement = null;
            _layout = null;
            _arrangement = null;
            Visual = CreateVisual();
            ChildHost = CreateChildHost(shape.Item2);
            Outer = Compose(Visual, ChildHost);
            _styleBackground = Outer.Background;
            Context.MarkChanged();
        }

        if (ApplyLayout(slot))
        {
            var arrangement = (Units.Round(Node.Spacing), Node.GridColumns);
            if (ChildHost is not null && _arrangement != arrangement)
            {
                _arrangement = arrangement;
                LayoutContainer.Configure(ChildHost, arrangement.Item1, arrangement.Item2);
                Context.MarkChanged();
            }

            ApplyKind();
        }
    }

    /// <summary>Starts a pass over the children; the mirror then adds each child's view in order.</summary>
    internal void BeginChildren()
    {
        _children.Clear();
        _shownChildWidgets.Clear();
    }

    internal void AddChild(NodeView child)
    {
        _children.Add(child);
        if (child.Node.ActiveSelf)
        {
            _shownChildWidgets.Add(child.Outer);
        }
    }

    /// <summary>
    /// Puts the shown children's widgets into the child host. Hidden children leave the container,
    /// so stacks and grids close up around them instead of keeping an empty, spaced slot.
    /// </summary>
    internal void EndChildren()
    {
        if (ChildHost is not null && LayoutContainer.Reconcile(ChildHost, _shownChildWidgets))
        {
            Context.MarkChanged();
        }

        AfterChildren();
    }

    protected abstract Widget CreateVisual();

    /// <summary>By default a layout container once the node has children.</summary>
    protected virtual Container? CreateChildHost(bool hasChildren) => hasChildren ? LayoutContainer.Create(Node.Layout) : null;

    /// <summary>By default the visual alone, or the visual behind the children when there are any.</summary>
    protected virtual Widget Compose(Widget visual, Container? childHost)
    {
        if (childHost is null)
        {
            return visual;
        }

        var panel = new Panel();
        visual.HorizontalAlignment = HorizontalAlignment.Stretch;
        visual.VerticalAlignment = VerticalAlignment.Stretch;
        childHost.HorizontalAlignment = HorizontalAlignment.Stretch;
        childHost.VerticalAlignment = VerticalAlignment.Stretch;
        panel.Widgets.Add(visual);
        panel.Widgets.Add(childHost);
        return panel;
    }

    /// <summary>Pushes the node kind's own properties (text, picture, value) to its widgets.</summary>
    protected abstract void ApplyKind();

    /// <summary>Runs once the children's widgets are in place, before the frame is laid out.</summary>
    protected virtual void AfterChildren()
    {
    }

    protected virtual void ApplyBackground(Rgba color, bool blocksInput)
    {
        // A clear node keeps its control's own look (a text box's field, a slider's track). A clear
        // background lets clicks through a Myra container, so a node that blocks input gets an invisible one.
        Outer.Background = color.A > 0f
            ? new SolidBrush(ColorConversion.ToPremultiplied(color))
            : _styleBackground ?? (blocksInput ? new SolidBrush(Color.Transparent) : null);
    }

    /// <summary>Sets what every node has; false when the node is hidden and the rest can wait until it shows.</summary>
    private bool ApplyLayout(ChildSlot slot)
    {
        var node = Node;
        var scale = node.Scale;
        var opacity = 1f;
        var offset = Vector2.Zero;
        var horizontal = Horizontal(node.HorizontalAlign, node.Size.X);
        var vertical = Vertical(node.VerticalAlign, node.Size.Y);
        if (_notification is { } notification)
        {
            // Before its first layout a notification has no size; a whole canvas away keeps it out of view until then.
            var width = Outer.Bounds.Width > 0 ? Outer.Bounds.Width : node.Size.X > 0f ? node.Size.X : Scene.CanvasWidth;
            var height = Outer.Bounds.Height > 0 ? Outer.Bounds.Height : node.Size.Y > 0f ? node.Size.Y : Scene.CanvasHeight;
            var size = new Vector2(width + node.Margin.Left + node.Margin.Right, height + node.Margin.Top + node.Margin.Bottom);
            var pose = NotificationPlacement.Pose(notification.Animation, notification.Shown, size);
            scale *= pose.Scale;
            opacity = pose.Opacity;
            offset = pose.Offset;
            horizontal = NotificationPlacement.Horizontal(notification.Position);
            vertical = NotificationPlacement.Vertical(notification.Position);
            if (Outer.Bounds.Width <= 0)
            {
                // Placed for real once laid out: come back next frame.
                node.MarkChanged();
            }
        }

        var visible = node.ActiveSelf && scale > HiddenScale && opacity > 0f;
        if (Outer.Visible != visible)
        {
            Outer.Visible = visible;
            Context.MarkChanged();
        }

        if (!visible)
        {
            return false;
        }

        // A share of a stack fills its share along the stack.
        if (node.Fill > 0f && slot.ParentLayout == LayoutKind.Vertical && node.Size.Y <= 0f)
        {
            vertical = VerticalAlignment.Stretch;
        }
        else if (node.Fill > 0f && slot.ParentLayout == LayoutKind.Horizontal && node.Size.X <= 0f)
        {
            horizontal = HorizontalAlignment.Stretch;
        }

        // Set on change only: hundreds of entries in a long list would otherwise be touched every frame.
        var layout = (Units.Size(node.Size.X), Units.Size(node.Size.Y), horizontal, vertical, Units.Thickness(node.Margin), Units.Thickness(node.Padding), scale, Math.Clamp(opacity, 0f, 1f));
        if (_layout != layout)
        {
            _layout = layout;
            Context.MarkChanged();
            Outer.Width = layout.Item1;
            Outer.Height = layout.Item2;
            Outer.HorizontalAlignment = horizontal;
            Outer.VerticalAlignment = vertical;
            Outer.Margin = layout.Item5;
            PaddingTarget.Padding = layout.Item6;
            Outer.Scale = new Vector2(scale);
            Outer.TransformOrigin = Centre;
            Outer.Opacity = layout.Item8;
        }

        if (_background != (node.Background, node.BlocksInput))
        {
            _background = (node.Background, node.BlocksInput);
            Context.MarkChanged();
            ApplyBackground(node.Background, node.BlocksInput);
        }

        Place(slot, offset);
        return true;
    }

    private void Place(ChildSlot slot, Vector2 offset)
    {
        var free = slot.ParentLayout == LayoutKind.Free;
        var left = Units.Round((free ? Node.AnchoredPosition.X : 0f) + offset.X);
        var top = Units.Round((free ? Node.AnchoredPosition.Y : 0f) + offset.Y);
        var fill = slot.ParentLayout is LayoutKind.Vertical or LayoutKind.Horizontal ? Math.Max(0f, Node.Fill) : 0f;
        var columns = Math.Max(1, slot.GridColumns);
        var (row, column) = slot.ParentLayout == LayoutKind.Grid ? (slot.Index / columns, slot.Index % columns) : (0, 0);

        // Myra's stacks write their own rows and columns into the widget, so a move to another
        // container places the widget anew.
        var placement = (slot.Host, left, top, fill, row, column);
        if (_placement == placement)
        {
            return;
        }

        _placement = placement;
        Context.MarkChanged();
        Outer.Left = left;
        Outer.Top = top;
        StackPanel.SetProportionType(Outer, fill > 0f ? ProportionType.Part : ProportionType.Auto);
        StackPanel.SetProportionValue(Outer, fill > 0f ? fill : 1f);
        if (slot.ParentLayout == LayoutKind.Grid)
        {
            Grid.SetRow(Outer, row);
            Grid.SetColumn(Outer, column);
        }
    }

    // An explicit size wins over stretching: the node keeps its size at the start of its space.
    private static HorizontalAlignment Horizontal(Align align, float size) => align switch
    {
        Align.Stretch => size > 0f ? HorizontalAlignment.Left : HorizontalAlignment.Stretch,
        Align.Center => HorizontalAlignment.Center,
        Align.End => HorizontalAlignment.Right,
        _ => HorizontalAlignment.Left,
    };

    private static VerticalAlignment Vertical(Align align, float size) => align switch
    {
        Align.Stretch => size > 0f ? VerticalAlignment.Top : VerticalAlignment.Stretch,
        Align.Center => VerticalAlignment.Center,
        Align.End => VerticalAlignment.Bottom,
        _ => VerticalAlignment.Top,
    };
}
