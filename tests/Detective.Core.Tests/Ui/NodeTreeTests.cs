/*
 * Exercises the node tree inside a live test scene: change stamps, awakening, activity,
 * destruction and moves between parents. Instantiate runs a factory and places the returned root
 * under the scene's Screens; nodes and components can also be added to a tree that is already
 * there. Probe components count their Awake and Update calls and, when handed the _calls list,
 * record the order of events across components. Updates are counted after a test calls Tick, so a
 * test decides exactly how many frames its nodes live through.
 */
using Detective.Tests.Runtime;
using Detective.Ui;
using Detective.Ui.Notifications;

namespace Detective.Tests.Ui;

public sealed class NodeTreeTests : IDisposable
{
    private readonly TestScene _t = new();
    /// <summary>
    /// Probes given this list append entries such as "leaf.awake", so one list shows the order of
    /// calls between different components.
    /// </summary>
    private readonly List<string> _calls = [];

    public void Dispose() => _t.Dispose();

    // A window host redraws only the subtrees whose stamp moved, so every change a host shows must move it,
    // up to the root, and a value set again unchanged must not.
    [Theory]
    [InlineData("scale")]
    [InlineData("size")]
    [InlineData("background")]
    [InlineData("label text")]
    [InlineData("picture")]
    [InlineData("hidden")]
    [InlineData("child added")]
    [InlineData("child destroyed")]
    [InlineData("notification shown")]
    public void A_change_moves_the_stamp_of_the_node_and_its_ancestors_and_a_repeated_value_does_not(string change)
    {
        var panel = _t.Scene.Screens.Add(new Node("panel"));
        var label = panel.Add(new Label("caption", "Hello"));
        var image = panel.Add(new Image("portrait", "a.png"));
        var sibling = _t.Scene.Screens.Add(new Node("sibling"));
        var notification = panel.Attach(new NotificationView());
        // A local function, so that the very same change can be made twice: the first run must
        // move the stamps and the second must leave them alone.
        void Apply()
        {
            switch (change)
            {
                case "scale": panel.Scale = 0.5f; break;
                case "size": label.Size = new(10, 20); break;
                case "background": panel.Background = new Rgba(1, 0, 0); break;
                case "label text": label.Text = "Goodbye"; break;
                case "picture": image.Picture = "b.png"; break;
                case "hidden": label.SetActive(false); break;
                case "child added": label.Add(new Node("new")); break;
                case "child destroyed": image.Destroy(); break;
                case "notification shown": notification.Shown = 0.5f; break;
            }
        }

        // Taken after the whole setup, because adding nodes moves stamps too and would otherwise
        // hide a change that moved nothing.
        var (root, own, other, structure) = (_t.Scene.Root.Version, panel.Version, sibling.Version, _t.Scene.StructureVersion);
        Apply();
        Assert.True(_t.Scene.Root.Version > root && panel.Version > own, $"{change}: stamps did not move");
        // The sibling hangs beside the panel and not above it, so its stamp must stay put; a host
        // would otherwise redraw subtrees that did not change.
        Assert.Equal(other, sibling.Version);
        // StructureVersion must move for "child added" and "child destroyed" and stay equal for
        // the other cases, which alter a node but not the shape of the tree.
        Assert.Equal(change.StartsWith("child", StringComparison.Ordinal), _t.Scene.StructureVersion != structure);

        // The child cases are not repeated: a second "child added" would add another new node,
        // which is a real change and not the same value set again.
        if (!change.StartsWith("child", StringComparison.Ordinal))
        {
            var stamp = _t.Scene.Root.Version;
            Apply();
            Assert.Equal(stamp, _t.Scene.Root.Version);
        }
    }

    [Fact]
    public void Instantiate_attaches_the_subtree_and_awakens_each_component_once()
    {
        Probe? root = null;
        Probe? leaf = null;
        var node = _t.Scene.Instantiate(() =>
        {
            var top = new Node("screen");
            root = top.Attach(new Probe { Calls = _calls, Tag = "root" });
            var inner = top.Add(new Node("panel")).Add(new Node("leaf"));
            leaf = inner.Attach(new Probe { Calls = _calls, Tag = "leaf" });
            // The factory is still building the tree here, so no Awake may have run; the calls are
            // expected once Instantiate has attached the finished subtree, root before leaf.
            Assert.Empty(_calls);
            return top;
        });

        Assert.Same(_t.Scene.Screens, node.Parent);
        Assert.Same(_t.Scene, node.Find("leaf")!.Scene);
        Assert.Equal(["root.awake", "leaf.awake"], _calls);

        // Moving inside the scene is not a second arrival.
        _t.Scene.PopupLayer.AddChild(node);
        _t.Tick(0.1f);

        Assert.Equal(1, root!.Awakened);
        Assert.Equal(1, leaf!.Awakened);
        // One tick has passed since the move to PopupLayer, so a count of 1 shows that the leaf is
        // still updated there, and not twice.
        Assert.Equal(1, leaf.Updates);
    }

    [Fact]
    public void A_component_added_to_a_node_already_in_the_scene_awakens_at_once()
    {
        var node = _t.Scene.Instantiate(() => new Node("screen"));

        var probe = node.AddComponent<Probe>();

        Assert.Equal(1, probe.Awakened);
        Assert.Same(node, probe.Node);
    }

    [Fact]
    public void A_component_may_add_components_and_children_while_it_awakens()
    {
        var node = _t.Scene.Instantiate(() =>
        {
            var top = new Node("screen");
            top.AddComponent<BuildsOnAwake>();
            return top;
        });

        // Single also guards against a second awakening, since another run of BuildsOnAwake would
        // put a second Probe on this node.
        var helper = Assert.Single(node.Components.OfType<Probe>());
        Assert.Equal(1, helper.Awakened);
        Assert.Equal(1, node.Find("built")!.GetComponent<Probe>()!.Awakened);
    }

    [Fact]
    public void ActiveInHierarchy_follows_every_ancestor_and_the_scene()
    {
        var screen = _t.Scene.Instantiate(() => new Node("screen"));
        var panel = screen.Add(new Node("panel"));
        var leaf = panel.Add(new Node("leaf"));

        Assert.True(leaf.ActiveInHierarchy);

        screen.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        // Turns the panel off before the screen comes back on: the leaf must stay inactive,
        // because activating an ancestor does not override a node in between that is itself
        // switched off.
        panel.SetActive(false);
        screen.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(screen.ActiveInHierarchy);

        panel.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        // Active by itself but attached to no scene, so it does not count as active in the
        // hierarchy.
        Assert.False(new Node("loose").ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_a_node_stops_updates_below_it_until_it_is_active_again()
    {
        var screen = _t.Scene.Instantiate(() => new Node("screen"));
        var deep = screen.Add(new Node("panel")).AddComponent<Probe>();
        var beside = _t.Scene.Instantiate(() => new Node("other")).AddComponent<Probe>();

        _t.Tick(0.1f);
        screen.SetActive(false);
        // Three ticks with the screen off: the probe beside it goes from 1 to 4, while the one two
        // levels below stays at 1. The skipped frames are not made up for later, as the single
        // tick after reactivation brings it to 2.
        _t.Tick(0.1f, 3);

        Assert.Equal(1, deep.Updates);
        Assert.Equal(4, beside.Updates);

        screen.SetActive(true);
        _t.Tick(0.1f);

        Assert.Equal(2, deep.Updates);
    }

    [Fact]
    public void Destroy_removes_the_subtree_and_leaves_its_components_destroyed_and_absent()
    {
        var screen = _t.Scene.Instantiate(() => new Node("screen"));
        var onScreen = screen.Attach(new Probe { Calls = _calls, Tag = "screen" });
        var child = screen.Add(new Node("child"));
        var onChild = child.Attach(new Probe { Calls = _calls, Tag = "child" });
        // Drops what was recorded while the probes were attached, so the list compared below holds
        // the destroy calls alone.
        _calls.Clear();

        screen.Destroy();
        // Destroying again must be harmless: the expected list has one destroy entry per
        // component, the child's before its parent's.
        screen.Destroy();
        _t.Tick(0.1f, 2);

        Assert.DoesNotContain(screen, _t.Scene.Screens.Children);
        Assert.Null(screen.Parent);
        Assert.True(child.IsDestroyed);
        Assert.False(child.ActiveInHierarchy);
        Assert.False(Component.IsAlive(onScreen));
        Assert.False(Component.IsAlive(onChild));
        Assert.False(Component.IsAlive(null));
        Assert.Equal(["child.destroy", "screen.destroy"], _calls);
        Assert.Equal(0, onScreen.Updates + onChild.Updates);
    }

    [Fact]
    public void A_destroyed_node_cannot_be_attached_again()
    {
        var node = _t.Scene.Instantiate(() => new Node("gone"));
        node.Destroy();

        Assert.Throws<InvalidOperationException>(() => _t.Scene.Screens.AddChild(node));
    }

    [Fact]
    public void A_node_cannot_be_attached_to_itself_or_below_itself()
    {
        var top = _t.Scene.Instantiate(() => new Node("top"));
        var middle = top.Add(new Node("middle"));
        var bottom = middle.Add(new Node("bottom"));

        // Both ways to close a loop are tried: a grandparent put under its grandchild, and a node
        // put under itself. Either would make a walk up the parents endless.
        Assert.Throws<InvalidOperationException>(() => bottom.AddChild(top));
        Assert.Throws<InvalidOperationException>(() => middle.AddChild(middle));

        // The failed moves leave the tree as it was.
        Assert.Same(_t.Scene.Screens, top.Parent);
        Assert.Same(middle, bottom.Parent);
        Assert.Equal([middle], top.Children);
    }

    /// <summary>
    /// Grows both its node's component list and its child list in the middle of Awake, so the
    /// awakening has to cope with additions and still reach the new Probes once each.
    /// </summary>
    private sealed class BuildsOnAwake : Component
    {
        protected internal override void Awake()
        {
            Node.AddComponent<Probe>();
            Node.Add(new Node("built")).AddComponent<Probe>();
        }
    }
}
