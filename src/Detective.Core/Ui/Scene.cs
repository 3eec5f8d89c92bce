using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Runtime;
using Detective.Ui.Notifications;
using Detective.Ui.Popups;

namespace Detective.Ui;

/// <summary>
/// The running UI: a 1080×1920 canvas with three layers (screens, popups, notifications),
/// the frame loop that drives it and the services of its host.
/// </summary>
public sealed class Scene
{
    private long _changeStamp;
    public const float CanvasWidth = 1080f;
    public const float CanvasHeight = 1920f;

    public Scene(PlatformServices services, FrameLoop? loop = null)
    {
        Services = services;
        Loop = loop ?? new FrameLoop(services.Log);
        Root = new Node("Canvas") { Size = new(CanvasWidth, CanvasHeight) };
        Screens = Root.Add(new Node("Screens") { Size = Root.Size });
        PopupLayer = Root.Add(new Node("Popups") { Size = Root.Size });
        NotificationLayer = Root.Add(new Node("Notifications") { Size = Root.Size });
        Root.MakeRoot(this);
        Popups = new PopupService(this);
        Notifications = new NotificationService(this);
    }

    public PlatformServices Services { get; }

    public FrameLoop Loop { get; }

    public Node Root { get; }

    /// <summary>Where the game's screens (title, HUD, narration) live.</summary>
    public Node Screens { get; }

    public Node PopupLayer { get; }

    public Node NotificationLayer { get; }

    public PopupService Popups { get; }

    public NotificationService Notifications { get; }

    public Transcript Transcript { get; } = new();

    /// <summary>The player's text size; the window draws every text at its designed size times this step's scale.</summary>
    public TextSize TextSize { get; set; } = TextSize.Normal;

    /// <summary>Builds a template and attaches it under <paramref name="parent"/> (the screens layer by default).</summary>
    public Node Instantiate(NodeTemplate template, Node? parent = null)
    {
        var node = template();
        (parent ?? Screens).AddChild(node);
        return node;
    }

    /// <summary>Every visible button, in tree order, topmost layers last.</summary>
    public IEnumerable<Button> VisibleButtons() => Root.DescendantsAndSelf().OfType<Button>().Where(b => b.ActiveInHierarchy);

    /// <summary>
    /// The visible buttons a player can reach: those of the top popup while one is open, because its backdrop
    /// takes every click meant for what lies behind it.
    /// </summary>
    public IEnumerable<Button> ReachableButtons()
    {
        if (Popups.TopPopup?.Node is not { } top)
        {
            return VisibleButtons();
        }

        // Layers drawn above the popups (the cockpit panel) stay within reach.
        var above = Root.Children.Skip(PopupLayer.IndexInParent + 1);
        return above.Prepend(top).SelectMany(n => n.DescendantsAndSelf()).OfType<Button>().Where(b => b.ActiveInHierarchy);
    }

    internal void Awaken(Component component)
    {
        if (component.IsAwake || component.IsDestroyed)
        {
            return;
        }

        component.IsAwake = true;
        if (component is IFrameUpdatable updatable)
        {
            Loop.Register(component, updatable);
        }

        component.Awake();
    }

    internal void Release(Component component)
    {
        if (component is IFrameUpdatable updatable)
        {
            Loop.Unregister(updatable);
        }

        Loop.Routines.StopAll(component);
    }

    internal void Release(Node node) => Loop.Routines.StopAll(node);

    /// <summary>Rises whenever a node joins, moves within or leaves the tree.</summary>
    public long StructureVersion { get; private set; }

    internal void MarkStructureChanged() => StructureVersion++;

    internal long NextChangeStamp() => ++_changeStamp;
}
