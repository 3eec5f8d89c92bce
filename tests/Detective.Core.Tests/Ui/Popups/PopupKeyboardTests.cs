/*
 * Checks how keys and clicks act on popups: moving focus, confirming, clicks during opening and
 * closing, and which text field may hold the keyboard. Open builds a small dialog and normally
 * ticks until it is open, and its buttons write their names to _pressed. KeyCommands acts directly
 * on the scene, whereas KeyboardGuard remembers things between calls, so the order of the calls to
 * one guard is part of what a test checks.
 */
using Detective.Flow;
using Detective.Tests.Runtime;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Tests.Ui.Popups;

/// <summary>
/// xUnit does not run classes of the same collection in parallel, so these tests never overlap with
/// others in "GameManager".
/// </summary>
[Collection("GameManager")]
public sealed class PopupKeyboardTests : IDisposable
{
    private const float Step = 0.05f;

    private readonly TestScene _t = new();
    private readonly List<string> _pressed = [];

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Tab_goes_round_the_top_popups_controls_and_Enter_presses_the_one_it_is_on()
    {
        var window = Open();
        var name = (TextInput)window.Node.Find("name")!;

        // The round follows the order in which Open adds the controls: ok, name, cancel. The title
        // label lies between name and cancel and is passed over.
        Assert.True(KeyCommands.FocusNext(_t.Scene));
        Assert.True(((Button)window.Node.Find("ok")!).Focused);
        KeyCommands.FocusNext(_t.Scene);
        // A button shows its turn through Focused, a text field through FocusRequested.
        Assert.True(name.FocusRequested);
        KeyCommands.FocusNext(_t.Scene);
        Assert.True(((Button)window.Node.Find("cancel")!).Focused);
        Assert.False(((Button)window.Node.Find("ok")!).Focused);

        // Round again from the last, and back with Shift.
        KeyCommands.FocusNext(_t.Scene);
        // The step before wrapped from cancel to ok, so one step back wraps to cancel again, and
        // that is the button Confirm presses.
        KeyCommands.FocusNext(_t.Scene, backwards: true);
        Assert.True(KeyCommands.Confirm(_t.Scene));
        Assert.Equal(["cancel"], _pressed);
    }

    [Fact]
    public void Without_a_popup_or_a_narration_the_keys_do_nothing()
    {
        Assert.False(KeyCommands.FocusNext(_t.Scene));
        Assert.False(KeyCommands.Confirm(_t.Scene));
    }

    [Fact]
    public void A_click_while_the_popup_opens_lands_once_it_is_open_and_one_on_a_closing_popup_is_dropped()
    {
        var window = Open(settle: false);
        var ok = (Button)window.Node.Find("ok")!;

        // While the popup is opening, Press is refused outright, but Click is accepted and held:
        // nothing is recorded until the state becomes Open, and then "ok" arrives once.
        Assert.False(ok.Press());
        Assert.True(ok.Click());
        Assert.Empty(_pressed);
        Assert.True(_t.Loop.TickUntil(() => window.State == PopupState.Open, 5, Step));
        Assert.Equal(["ok"], _pressed);

        window.Close();
        Assert.False(ok.Click());
        _t.Loop.Tick(1f);
        Assert.Equal(["ok"], _pressed);
    }

    [Fact]
    public void A_field_under_a_popup_lets_go_of_the_keyboard_and_gets_it_back_once_the_popup_closes()
    {
        // MustRelease is given the field that now holds the keyboard, or null for none, and its
        // answer tells whether that field has to let go.
        var guard = new KeyboardGuard(_t.Scene);
        var chat = _t.Scene.Root.Add(new TextInput("chat"));
        Assert.False(guard.MustRelease(chat));

        var window = Open();
        var inPopup = (TextInput)window.Node.Find("name")!;
        Assert.True(guard.MustRelease(chat));
        Assert.False(guard.MustRelease(inPopup));
        Assert.True(guard.MustRelease(chat));
        Assert.False(guard.MustRelease(null));
        // Having no field in focus is not enough for chat to ask for the keyboard back: the popup
        // still covers it.
        Assert.False(chat.FocusRequested);

        window.Close();
        _t.Loop.Tick(1f);
        Assert.False(guard.MustRelease(null));
        Assert.True(chat.FocusRequested);
    }

    [Fact]
    public void A_field_the_player_tabbed_away_from_gets_the_keyboard_back_when_the_popup_that_opened_meanwhile_closes()
    {
        var guard = new KeyboardGuard(_t.Scene);
        var chat = _t.Scene.Root.Add(new TextInput("chat"));
        Assert.False(guard.MustRelease(chat));

        // Tab onto a button takes the keyboard out of the field while nothing covers it: it is not asked back.
        Assert.False(guard.MustRelease(null));
        Assert.False(chat.FocusRequested);

        var window = Open();
        Assert.False(guard.MustRelease(null));
        window.Close();
        _t.Loop.Tick(1f);
        Assert.False(guard.MustRelease(null));
        Assert.True(chat.FocusRequested);

        // Once given back it is not asked for again every frame.
        chat.FocusRequested = false;
        Assert.False(guard.MustRelease(null));
        Assert.False(chat.FocusRequested);
    }

    [Fact]
    public void After_typing_that_reached_no_field_a_Space_confirms_nothing_but_Enter_still_presses_the_popups_button()
    {
        var guard = new KeyboardGuard(_t.Scene);
        Open();
        KeyCommands.FocusNext(_t.Scene);

        guard.Typed(intoField: false);
        // Stray typing costs one Space: the first is refused and the next goes through. Enter is
        // not held back, so the two successful confirms leave "ok" in the list twice.
        Assert.False(guard.Confirm(space: true));
        Assert.Empty(_pressed);
        Assert.True(guard.Confirm(space: true));

        guard.Typed(intoField: false);
        Assert.True(guard.Confirm());
        Assert.Equal(["ok", "ok"], _pressed);
    }

    /// <summary>
    /// With settle false the popup is returned while still opening, for tests of that phase. The
    /// order of the children matters, as the Tab test relies on it.
    /// </summary>
    private PopupWindow Open(bool settle = true)
    {
        var window = _t.Scene.Popups.Open(() =>
        {
            var root = new Node("dialog");
            root.Add(new Button("ok", "OK"));
            root.Add(new TextInput("name"));
            root.Add(new Label("title", "Sure?"));
            root.Add(new Button("cancel", "Cancel"));
            return root;
        });
        foreach (var button in window.Node.DescendantsAndSelf().OfType<Button>())
        {
            button.Clicked += () => _pressed.Add(button.Name);
        }

        if (settle)
        {
            Assert.True(_t.Loop.TickUntil(() => window.State == PopupState.Open, 5, Step));
        }

        return window;
    }
}
