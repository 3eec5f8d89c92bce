/*
 * Drives the scene's popup service through a popup's life: opening, open, closing, destroyed. Each
 * test builds its windows from the Dialog factory and moves time itself through a TestScene, so
 * animations and the destroy delay advance only when a test ticks the scene. OpenFully takes a
 * window to its Open state, which the tests of buttons and of the normal close need first. The
 * checks cover window state, node lifetime, the backdrop, the list of active popups and the close
 * hook.
 */
using Detective.Tests.Runtime;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Tests.Ui.Popups;

public sealed class PopupServiceTests : IDisposable
{
    /// <summary>
    /// Seconds per tick. Delays are counted in these: 5 ticks make 0.25 s, 6 make 0.3 s and 20 make
    /// 1 s.
    /// </summary>
    private const float Step = 0.05f;

    private readonly TestScene _t = new();

    public void Dispose() => _t.Dispose();

    private PopupService Popups => _t.Scene.Popups;

    [Fact]
    public void Open_puts_a_backdrop_behind_a_window_that_grows_from_nothing()
    {
        var window = Popups.Open(Dialog);

        Assert.Equal(PopupState.Opening, window.State);
        Assert.Equal(0f, window.Node.Scale);
        var backdrop = Assert.IsType<Node>(window.Background);
        Assert.True(backdrop.BlocksInput);
        // A lower index in the same parent puts the backdrop behind the window, where it blocks
        // input to what lies below without covering the dialog.
        Assert.True(backdrop.IndexInParent < window.Node.IndexInParent);
        Assert.Same(_t.Scene.PopupLayer, window.Node.Parent);

        OpenFully(window);

        Assert.Equal(1f, window.Node.Scale);
    }

    [Fact]
    public void Closing_runs_the_hook_while_the_window_exists_and_destroys_it_only_after_the_delay()
    {
        var window = Popups.Open(Dialog);
        OpenFully(window);
        var backdrop = window.Background!;
        var seen = new List<string>();
        window.Closed += w => seen.Add("closed event");
        // Asserts inside the hook pin the moment it runs: the backdrop is already gone and the
        // window is off the active list, yet its node and children can still be read.
        Popups.PopUpClosedHook = w =>
        {
            Assert.Same(window, w);
            Assert.False(w.Node.IsDestroyed);
            Assert.True(Component.IsAlive(w));
            Assert.NotNull(w.Node.Find("ok"));
            Assert.True(backdrop.IsDestroyed);
            Assert.Null(w.Background);
            Assert.DoesNotContain(w, Popups.ActivePopups);
            seen.Add("hook");
        };
        var closedAt = _t.Time;

        window.Close();
        // The second call must change nothing: the list below holds one entry for the event and
        // one for the hook, in that order.
        window.Close();

        Assert.Equal(["closed event", "hook"], seen);
        Assert.Equal(PopupState.Closing, window.State);

        // Default delay 0.3 s: still there at 0.25 s, gone at 0.3 s.
        _t.Tick(Step, 5);
        Assert.False(window.Node.IsDestroyed, $"destroyed {_t.Time - closedAt} s after the close");
        Assert.Equal(0f, window.Node.Scale);

        _t.Tick(Step);
        Assert.True(window.Node.IsDestroyed);
        Assert.False(Component.IsAlive(window));
        Assert.Equal(PopupState.Closed, window.State);
        Assert.Empty(_t.Scene.PopupLayer.Children);
    }

    [Fact]
    public void A_popup_closed_while_still_opening_is_closed_and_destroyed_the_same_way()
    {
        var hooks = 0;
        Popups.PopUpClosedHook = _ => hooks++;
        var window = Popups.Open(Dialog);
        _t.Tick(Step);

        window.Close();
        // One second of ticks is well past the 0.3 s delay, so a close that interrupts the opening
        // must have finished by now.
        _t.Tick(Step, 20);

        Assert.Equal(1, hooks);
        Assert.True(window.Node.IsDestroyed);
        Assert.Empty(_t.Scene.PopupLayer.Children);
    }

    [Fact]
    public void ActivePopups_leaves_out_a_closing_window()
    {
        var first = Popups.Open(Dialog);
        var second = Popups.Open(Dialog);
        OpenFully(second);

        second.Close();

        Assert.Equal([first], Popups.ActivePopups);
        Assert.Same(first, Popups.TopPopup);
    }

    [Fact]
    public void CloseAll_runs_the_hook_once_per_open_popup_and_not_at_all_when_none_is_open()
    {
        var closed = new List<PopupWindow>();
        Popups.PopUpClosedHook = closed.Add;

        Popups.CloseAll();
        Assert.Empty(closed);

        var first = Popups.Open(Dialog);
        var second = Popups.Open(Dialog);
        OpenFully(second);
        Popups.CloseAll();

        // The hook sees the popups in the order they were opened, not from the top down.
        Assert.Equal([first, second], closed);
        Assert.Empty(Popups.ActivePopups);

        // Lets both windows be destroyed, so the next CloseAll finds none and the count stays at
        // 2.
        _t.Tick(Step, 20);
        Popups.CloseAll();
        Assert.Equal(2, closed.Count);
    }

    [Fact]
    public void A_button_in_a_popup_can_be_pressed_only_once_the_popup_is_open()
    {
        var window = Popups.Open(Dialog);
        var ok = (Button)window.Node.Find("ok")!;
        var clicks = 0;
        ok.Clicked += () => clicks++;

        // While the window is still opening, Press returns false and raises no click; the same
        // holds after Close, which leaves one click in total.
        Assert.False(ok.IsUsable);
        Assert.False(ok.Press());

        OpenFully(window);
        Assert.True(ok.IsUsable);
        Assert.True(ok.Press());

        window.Close();
        Assert.False(ok.Press());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_popup_destroyed_without_a_close_takes_its_backdrop_with_it()
    {
        var window = Popups.Open(Dialog);
        OpenFully(window);
        var backdrop = window.Background!;

        // Destroys the node directly, bypassing Close, so the backdrop and the active list must
        // follow the node's own destruction.
        window.Node.Destroy();

        Assert.True(backdrop.IsDestroyed);
        Assert.Empty(_t.Scene.PopupLayer.Children);
        Assert.Empty(Popups.ActivePopups);
    }

    /// <summary>
    /// Passed to Open as a factory, so each popup gets a node tree of its own. Tests look up the
    /// button by the name "ok".
    /// </summary>
    private static Node Dialog()
    {
        var root = new Node("dialog");
        root.Add(new Label("title", "Are you sure?"));
        root.Add(new Button("ok", "OK"));
        return root;
    }

    /// <summary>
    /// Ticks until the window reports Open and fails the test if the limit of 5 runs out first.
    /// </summary>
    private void OpenFully(PopupWindow window)
    {
        Assert.True(_t.Loop.TickUntil(() => window.State == PopupState.Open, 5, Step));
    }
}
