/*
 * Plays the out-of-energy rest through the whole game with PlayRig, which runs text commands such
 * as "say", "wait" and "press" against the Agatha chat. Tests set the energy to 0, bring up the
 * popup by sending a line or by calling OutOfEnergy, start the rest, and let game time pass with
 * "wait". They then read the popup's text and buttons from the scene and the amounts from
 * EnergyManager. The restart test hands the first rig's Data to a second rig, so the first must
 * quit before the second is built.
 */
using Detective.Economy;
using Detective.Flow;
using Detective.Tests.Reliability;
using Detective.Ui;

namespace Detective.Tests.Flow;

/// <summary>The out-of-energy popup's rest: a wait in game time that the popup counts down, kept over a restart.</summary>
[Collection("GameManager")]
public sealed class RestTests
{
    [Fact]
    public void Rest_counts_down_in_game_time_then_fills_the_energy_and_says_so_and_Enter_follows_the_popup()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        var energy = rig.Game.EnergyManager;
        energy.SetEnergy(0);
        rig.Do("say Anyone there?", "wait 1");
        Assert.Contains("Rest for a minute", Description(rig));

        // Enter presses Rest; a second Enter while resting only closes the popup, it starts no second rest.
        Assert.True(KeyCommands.Confirm(rig.App.Scene));
        // The rest lasts a minute, so 20 seconds in about 40 are left. Matching "0:4" accepts 0:40
        // to 0:49 and leaves room for the rig's own steps.
        rig.Do("wait 20");
        Assert.Contains("comes back in 0:4", Description(rig));
        Assert.False(Button(rig, "RestButton").Interactable);
        Assert.Equal(0, energy.Energy);

        // 20 + 41 = 61 seconds, just past the minute.
        rig.Do("wait 41");
        Assert.Equal(EnergyManager.StartingEnergy, energy.Energy);
        Assert.Equal(UIRestPopUp.RestedText, Description(rig));
        Assert.True(KeyCommands.Confirm(rig.App.Scene));
        rig.Do("wait 1");
        Assert.DoesNotContain(rig.App.Scene.Popups.ActivePopups, p => p.Node.Name == "OutOfEnergyPopup");
        rig.Do("say After a rest", "expect \\[you\\] After a rest");
    }

    [Fact]
    public void A_game_closed_while_resting_rests_on_for_what_was_left_when_it_is_opened_again()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        rig.Game.EnergyManager.SetEnergy(0);
        rig.Game.OutOfEnergy();
        // Closing the popup must not stop the rest: 60 - 21 leaves about 39 seconds, which the
        // next game has to take up.
        rig.Do("press Rest", "wait 21", "press Close");
        Assert.True(rig.Game.EnergyManager.IsResting);
        rig.Quit();

        using var resumed = new PlayRig(null, data: rig.Data);
        var energy = resumed.Game.EnergyManager;
        Assert.True(energy.IsResting);
        // The range allows a few seconds for the commands around the quit; a rest begun afresh
        // would show about 60 and fail.
        Assert.InRange(energy.RestLeft, 35, 40);
        Assert.Equal(0, energy.Energy);

        // 41 seconds outlast the 40 allowed above, but would not outlast a full new minute.
        resumed.Do("wait 41");
        Assert.False(energy.IsResting);
        Assert.Equal(EnergyManager.StartingEnergy, energy.Energy);
        Assert.Equal(0, resumed.Store.GetInt(EnergyManager.RestKey));
    }

    [Fact]
    public void A_line_refused_for_want_of_energy_stays_in_its_chat_and_a_bare_say_sends_it_after_the_rest()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        rig.Game.EnergyManager.SetEnergy(0);
        rig.Do("say Anyone there?", "expect \\[draft\\] Anyone there\\?");
        Assert.Contains("Anyone there?", rig.Game.ChatManager.Drafts.Values);

        // Left and opened again after the rest, the chat still holds the line; nothing was logged or charged.
        rig.Do("press Rest", "wait 61", "press Ok", "back", "select Agatha");
        Assert.Equal("Anyone there?", ((Detective.Screens.UIChatManager)rig.Game.ChatManager.UiChatManager!).ChatInputField.Text);
        Assert.Equal(EnergyManager.StartingEnergy, rig.Game.EnergyManager.Energy);
        rig.Do("say", "expect \\[you\\] Anyone there\\?");
        // One unit is gone for the line that was sent; the refused attempt before the rest cost
        // nothing.
        Assert.Equal(EnergyManager.StartingEnergy - 1, rig.Game.EnergyManager.Energy);
        Assert.Empty(rig.Game.ChatManager.Drafts);
    }

    /// <summary>
    /// Single throws unless exactly one such popup is open, so reading the text also checks that.
    /// </summary>
    private static string Description(PlayRig rig) =>
        ((Label)rig.App.Scene.Popups.ActivePopups.Single(p => p.Node.Name == "OutOfEnergyPopup").Node.Find("Description")!).Text;

    private static Button Button(PlayRig rig, string name) =>
        (Button)rig.App.Scene.Popups.ActivePopups.Single(p => p.Node.Name == "OutOfEnergyPopup").Node.Find(name)!;
}
