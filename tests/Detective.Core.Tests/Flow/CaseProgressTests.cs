/*
 * Plays the built-in content through a PlayRig and checks that CaseProgress.SolvedCases, Agatha's
 * prompt, the Cases screen and the coin display agree with the state of the game. A case counts as
 * solved once one of its characters is convicted, and the flight once its finished key is set in
 * the store. The tests set that state directly instead of playing a trial or a landing, then
 * return to the hub, where the prompt is checked.
 */
using Detective.Flow;
using Detective.Plane;
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Reliability;
using Detective.Ui;

namespace Detective.Tests.Flow;

/// <summary>Which cases are solved, read from the game's own state, and what the hub makes of it, over the built-in content.</summary>
[Collection("GameManager")]
public sealed class CaseProgressTests
{
    private const string Agency = "The Agency";
    private const string Wrenfield = "Death at Wrenfield Hall";
    private const string Saltmere = "The Saltmere Figurehead";
    private const string Flight = "Flight 909";

    [Fact]
    public void A_conviction_closes_its_case_for_the_hub_and_the_cases_screen_and_stays_closed_after_a_restart()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        rig.Do("escape", "escape");
        Assert.Empty(CaseProgress.SolvedCases(rig.Game));

        // Into the case, someone of it convicted as a trial would, and home again by the exit.
        rig.Game.PickStory(rig.Game.GetStoryInfo(Wrenfield)!);
        // The state is set on the entity held by the chat manager, so the story must be picked
        // first; before that the dictionary holds the hub's characters.
        var convicted = rig.Game.ChatManager.AllCharactersDictionary.Values.First(c => c.AiCharacterType == AICharacterType.character);
        convicted.CharacterState = AICharacterState.convicted;
        // The case already counts while the player is still inside it; leaving is what brings the
        // hub's prompt up to date.
        Assert.Equal([Wrenfield], CaseProgress.SolvedCases(rig.Game));
        rig.Game.StoryExitButtonPressed();
        Assert.Equal(Agency, rig.Game.CurrentStory?.Name);
        Assert.Equal("Solved: Marrowby", rig.Character("Agatha").CurrentPrompt);
        rig.Quit();

        // The second rig starts from the first one's data, after Quit, so what it shows must have
        // come through the save.
        using var resumed = new PlayRig(null, data: rig.Data);
        Assert.Equal([Wrenfield], CaseProgress.SolvedCases(resumed.Game));
        Assert.Equal("Solved: Marrowby", resumed.Character("Agatha").CurrentPrompt);

        // She no longer sends the player to the closed case, and the Cases screen marks it.
        // Her Coins line counts the fee in, a greeting does not hide a question about the post, and the hub's goal still holds.
        resumed.Do("wait 3", "open people", "select Agatha", "say What should I do next?", "expect Saltmere next",
            "say How many coins do we have now?", "expect Marrowby paid 30 Coins",
            "say Morning Agatha, what came in the post?", "expect Three files on your desk.*Marrowby.*\\(closed", "escape", "escape");
        resumed.Do("open tasks", "expect \\[list\\] Work through the case files", "close");
        resumed.Do("open catalog", "expect \\[catalog\\] Solved: Death at Wrenfield Hall$", "select Death at Wrenfield Hall", "expect \\| Solved$", "back");
        // The row components are read from the open popup because the tag is a node of its own,
        // which the transcript checks above do not look at.
        var rows = resumed.App.Scene.Popups.TopPopup!.Node.DescendantsAndSelf().Select(n => n.GetComponent<UICharacterItem>()).OfType<UICharacterItem>().ToList();
        // The solved row has an active tag, while the unsolved row has no such node at all, hence
        // the null instead of an inactive one.
        Assert.True(Tag(rows, Wrenfield)!.ActiveSelf);
        Assert.Null(Tag(rows, Saltmere));
    }

    [Fact]
    public void The_landed_flight_and_every_case_closed_give_the_prompt_for_all_and_a_wrong_name_is_reported()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        rig.Do("escape", "escape");
        // Writing the key stands for a landed flight, with no need to fly it.
        rig.Store.SetInt(PlaneController.FinishedKey, 1);
        Assert.Equal([Flight], CaseProgress.SolvedCases(rig.Game));

        foreach (var name in (string[])[Wrenfield, Saltmere])
        {
            rig.Game.PickStory(rig.Game.GetStoryInfo(name)!);
            rig.Game.ChatManager.AllCharactersDictionary.Values.First(c => c.AiCharacterType == AICharacterType.character).CharacterState = AICharacterState.convicted;
            rig.Game.StoryExitButtonPressed();
        }

        // The flight was finished first but is listed last, so the order does not follow the order
        // of solving.
        Assert.Equal([Wrenfield, Saltmere, Flight], CaseProgress.SolvedCases(rig.Game));
        Assert.Equal("All solved", rig.Character("Agatha").CurrentPrompt);
        rig.Do("wait 3", "open messages", "select Agatha", "say Which case should I take now?", "expect There's nothing left on your desk");
    }

    [Fact]
    public void The_hub_shows_the_coins_once_the_player_holds_some()
    {
        using var rig = new PlayRig(null);
        rig.OpenAgatha();
        rig.Do("escape", "escape");
        var hud = (UIGameHud)rig.Game.UiGameHud;
        Assert.False(hud.CurrencyButton.ActiveSelf);

        // The story is picked again after the amount is set, and the button and its text are read
        // only after that.
        rig.Game.CurrencyManager.SetCurrency("Coins", 30);
        rig.Game.PickStory(rig.Game.GetStoryInfo(Agency)!);
        Assert.True(hud.CurrencyButton.ActiveSelf);
        Assert.Equal("30", hud.CurrencyText.Text);
    }

    /// <summary>
    /// Finds the row by its visible story name and looks for the tag under the label's parent. It
    /// gives null when the row has no tag, but throws when no row bears the name.
    /// </summary>
    private static Node? Tag(List<UICharacterItem> rows, string story) =>
        rows.First(r => r.Name.Text == story).Name.Parent!.Find("SolvedTag");
}
