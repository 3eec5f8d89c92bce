/*
 * Checks what happens around generic popups: which parts they show, what their buttons do, and how
 * closing one affects the story and the HUD. Each test opens popups through the rig's manager,
 * lets time pass with Tick, and presses a button or closes the popup. On closing, a queued story
 * step is told first; with none queued the HUD comes back, unless a story is playing. Hud.Shown
 * has three states, and null means that it was neither shown nor hidden yet.
 */
using Detective.Flow;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Flow;

[Collection("GameManager")]
public sealed class PopupHookTests : IDisposable
{
    private readonly CoordinatorRig _rig = new(CoordinatorRig.Catalog(MakeStory("Hub", [Entity("Ada")], initial: ["Ada"])));

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_simple_notice_shows_its_texts_without_icon_and_ok_closes_it_through_the_hook()
    {
        var popup = _rig.Manager.OpenGenericPopUpSimple("Fail Login", "Cheating detected", "Please do not modify the save files", "Please revert the save files to their original state.", null, "Ok", null, 0);
        _rig.Tick(0.5);

        Assert.Equal("Cheating detected", popup.Tittle.Text);
        Assert.Equal("Ok", popup.OkButtonText.Text);
        Assert.Null(popup.Avatar.Picture);
        Assert.False(popup.Avatar.ActiveSelf);
        Assert.False(popup.AmountBg.ActiveSelf);
        Assert.False(popup.CancelButton.ActiveSelf);
        Assert.Contains("[popup] Cheating detected | Please do not modify the save files | Please revert the save files to their original state. | Fail Login", _rig.Lines);

        Assert.True(popup.OkButton.Press());
        // The HUD is back as soon as OK is pressed, while the popup's node is destroyed only after
        // more time has passed.
        Assert.True(_rig.Hud.Shown);
        _rig.Tick(1);
        Assert.True(popup.Node.IsDestroyed);
    }

    /// <summary>
    /// The amount is 25 in both cases; without a currency picture it is left out of the popup and
    /// of the printed line.
    /// </summary>
    [Theory]
    [InlineData("art/coin.png", true, "[popup] Purchase | Purchase | Buy? | Ada | 25")]
    [InlineData(null, false, "[popup] Purchase | Purchase | Buy? | Ada")]
    public void A_price_shows_only_with_a_currency_picture(string? sprite, bool shown, string line)
    {
        var popup = _rig.Manager.OpenGenericPopUp("Ada", "Purchase", "Purchase", "Buy?", "art/ada.png", "Ok", sprite, 25);

        Assert.Equal(shown, popup.AmountBg.ActiveSelf);
        Assert.Equal(shown ? "25" : "", popup.Amount.Text);
        Assert.Contains(line, _rig.Lines);
        _rig.Tick(0.5);
        Assert.True(popup.OkButton.Press());
        // Unlike the simple notice, this popup stays open after OK.
        Assert.True(popup.Popup.IsOpenOrOpening);
    }

    [Fact]
    public void A_confirmation_offers_cancel_which_closes_it_without_the_action()
    {
        var confirmed = 0;
        var popup = _rig.Manager.OpenGenericPopUp("Ada", "Hire", "Hire", "Hire Ada?", "art/ada.png", "Ok", null, 0);
        // Cancel is hidden right after opening; it is there once an action is set and half a
        // second has passed.
        Assert.False(popup.CancelButton.ActiveSelf);
        Assert.True(popup.Avatar.ActiveSelf);
        popup.ActionMethod = () => confirmed++;
        _rig.Tick(0.5);

        Assert.True(popup.CancelButton.ActiveInHierarchy);
        Assert.True(popup.CancelButton.Press());

        Assert.Equal(0, confirmed);
        Assert.False(popup.Popup.IsOpenOrOpening);
        Assert.True(_rig.Hud.Shown);
    }

    [Fact]
    public void A_close_while_a_step_is_queued_tells_it_and_the_next_close_shows_the_hud_again()
    {
        // Two popups are open with one step queued. The first close tells Confession and empties
        // NextStory, leaving the HUD hidden; the second finds nothing queued and shows the HUD.
        _rig.Narrator.NextStory = "Confession";
        _rig.Manager.OutOfEnergy();
        _rig.Manager.OpenGenericPopUpSimple("Notice", "Notice", "A second popup", "", null, "Ok", null, 0);

        _rig.Scene.Popups.TopPopup!.Close();
        Assert.Equal(["Confession"], _rig.Narrator.Told);
        Assert.Equal("", _rig.Narrator.NextStory);
        Assert.False(_rig.Hud.Shown);

        _rig.Scene.Popups.TopPopup!.Close();
        Assert.True(_rig.Hud.Shown);
    }

    [Fact]
    public void A_close_during_a_story_with_nothing_queued_leaves_the_hud_alone_and_close_all_with_none_open_does_nothing()
    {
        _rig.Manager.CloseAllPopups();
        Assert.Null(_rig.Hud.Shown);

        // Set before the popup opens, so neither the opening nor the closing touches the HUD and
        // Shown remains null.
        _rig.Narrator.IsPlayingStory = true;
        _rig.Manager.OutOfEnergy();
        _rig.Manager.CloseAllPopups();
        Assert.Null(_rig.Hud.Shown);
    }

    [Fact]
    public void All_popups_count_as_closed_once_the_chat_screen_is_destroyed()
    {
        var screen = _rig.Scene.Screens.Add(new Node("Chat")).AddComponent<ProbeScreen>();
        _rig.Manager.ChatManager.UiChatManager = screen;
        // No popup was opened here; the live chat screen alone makes the answer false.
        Assert.False(_rig.Manager.AllPopUpsAreClosed());

        // UiChatManager still refers to the screen afterwards, so the check has to notice the
        // destroyed node and not merely a null reference.
        screen.Node.Destroy();
        Assert.True(_rig.Manager.AllPopUpsAreClosed());
    }

    private sealed class ProbeScreen : Component
    {
    }
}
