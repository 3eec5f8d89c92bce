/*
 * Plays the built-in Wrenfield story to its conviction in several orders. The commands come from
 * the shipped playthrough file, cut at the arrest, and from three fixed blocks that fetch the
 * coat, make the arrest and walk through the ending. The blocks depend on where the previous one
 * leaves the player, so they cannot be reordered freely. A separate test checks that the
 * apothecary's talk of a bottle does not give out the vial too early.
 */
using Detective.Story;
using Detective.Tests.Reliability;

namespace Detective.Tests.Flow;

/// <summary>
/// Every order that convicts Voss ends the case: the assizes card, the ending and the fee. Played on the built-in
/// story from the playthrough's first half, with the coat found and shown before or after the arrest.
/// </summary>
[Collection("GameManager")]
public sealed class WrenfieldConvictionTests
{
    /// <summary>
    /// The cuts below search for exact lines, so rewording "press Arrest" or the foxglove question
    /// in that file breaks these tests.
    /// </summary>
    private static readonly string[] Playthrough = File.ReadAllLines(Path.Combine(PlayRig.Content, "playthroughs", "wrenfield.txt"));

    // The playthrough up to the arrest, standing in Voss's open chat.
    private static string[] UpToTheArrest => Playthrough[..Array.IndexOf(Playthrough, "press Arrest")];

    /// <summary>
    /// Starts inside an open chat and ends back in Voss's chat, so "show" or a button press can
    /// follow directly.
    /// </summary>
    private static readonly string[] FetchCoat =
    [
        "back", "close", "open map", "select Boathouse", "chat", "show Boathouse Key", @"expect \[story\] The old boathouse", "press Next", "wait 6",
        "open inventory", "select Grey Greatcoat", "chat", "say I search the pockets.", "wait 4", @"expect \[notification\] New Item \| Empty Vial", "close",
        "open map", "select Back to Marrowby", "chat", "wait 3", "close", "open messages", "select Martin Voss",
    ];

    private static readonly string[] Arrest = ["press Arrest", "press Ok", @"expect \[notification\] Voss is in custody"];

    /// <summary>
    /// The first "press Ok" answers the dialog opened by Trial or Convict; the story cards follow
    /// in a fixed order.
    /// </summary>
    private static readonly string[] Ending =
    [
        "press Ok", @"expect \[story\] The Assizes \| .*guilty of wilful murder", "press Next", "wait 3", @"expect \[story\] Marrowby, in spring",
        "press Next", "wait 3", "press Next", "wait 4", @"expect \[notification\] Case closed \| .*30 Coins",
    ];

    [Fact]
    public void The_apothecary_speaking_of_a_bottle_hands_over_no_vial_before_the_coat_is_found()
    {
        using var rig = new PlayRig(null);
        // A range leaves out its end, so the + 1 keeps the foxglove question itself among the
        // commands played.
        rig.Do(Playthrough[..(Array.IndexOf(Playthrough, "say Who bought foxglove from you this month?") + 1)]);
        rig.Do("say Do you know Dr Crane? does he buy from you?", "wait 8");

        Assert.Contains(rig.Lines, l => l.Contains("the last bottle went up to the Hall", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[notification] New Item | Empty Vial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("coat and vial shown before the arrest, Trial in the open chat", true, false)]
    [InlineData("coat and vial shown before the arrest, a restart, then Convict", true, true)]
    [InlineData("arrest, a restart, then the coat shown and Convict", false, true)]
    public void Every_order_that_convicts_voss_plays_the_assizes_the_ending_and_pays_the_fee(string @case, bool coatFirst, bool restart)
    {
        using var rig = new PlayRig(null);
        rig.Do(UpToTheArrest);
        if (coatFirst)
        {
            rig.Do(FetchCoat);
            rig.Do("show Grey Greatcoat", "show Empty Vial");
        }

        rig.Do(Arrest);
        rig.Do("say Why did you do it, Martin?");
        // Null when there is no restart; using skips a null, and the rest of the test then goes on
        // with the first rig.
        using var resumed = restart ? Restart(rig) : null;
        var game = resumed ?? rig;
        if (!coatFirst)
        {
            game.Do(FetchCoat);
            // Here the vial is found along with the coat but never shown: the coat alone must be
            // enough.
            game.Do("show Grey Greatcoat");
        }

        // Straight after the arrest the open chat offers Trial; after a restart the same decision
        // is reached through Convict.
        game.Do(restart ? "press Convict" : "press Trial");
        game.Do(Ending);

        // Assert.True is used for its message, which names the failing case.
        Assert.True(game.Game.CurrencyManager.AmountOf("Coins") == 30, @case);
        Assert.Equal("Closed", game.Character("Constable Ivy Marsh").CurrentPrompt);
        Assert.Equal(AICharacterState.convicted, game.Character("Martin Voss").CharacterState);

        // Every task of the case is closed, so the HUD no longer offers Tasks.
        Assert.DoesNotContain("Tasks", game.Lines.Last(l => l.StartsWith("[hud]", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    /// <summary>
    /// Quits first so that the new rig opens the saved data, then goes back into Voss's chat, where
    /// the caller's commands expect to be.
    /// </summary>
    private static PlayRig Restart(PlayRig rig)
    {
        rig.Quit();
        var resumed = new PlayRig(null, data: rig.Data);
        resumed.Do("open messages", "select Martin Voss");
        return resumed;
    }
}
