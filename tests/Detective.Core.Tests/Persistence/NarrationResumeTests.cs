using Detective.Tests.Reliability;

namespace Detective.Tests.Persistence;

/// <summary>
/// A game quit while a narration card is on screen: the next start shows that card again, and Next tells the
/// rest of its sequence with the steps it carries. Played on the built-in stories over a real save file.
/// </summary>
[Collection("GameManager")]
public sealed class NarrationResumeTests
{
    private static string Script(string name) => Path.Combine(PlayRig.Content, "playthroughs", name);

    // The playthrough's lines up to and including the first that matches <paramref name="last"/>.
    private static string[] LinesUpTo(string script, string last)
    {
        var lines = File.ReadAllLines(Script(script));
        var end = Array.IndexOf(lines, last);
        Assert.True(end >= 0, $"{script} has no line \"{last}\"");
        return lines[..(end + 1)];
    }

    [Fact]
    public void A_fresh_game_shows_its_introduction_once_and_warns_of_no_lost_card()
    {
        using var rig = new PlayRig(null);
        rig.Quit();

        Assert.Single(rig.Lines, l => l.StartsWith("[story] ", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.LogLines, l => l.Contains("narration card", StringComparison.Ordinal));
    }

    [Fact]
    public void The_boathouse_card_comes_back_after_a_quit_and_still_gives_the_greatcoat()
    {
        using var rig = new PlayRig(null);
        rig.Do(LinesUpTo("wrenfield.txt", @"expect \[story\] The old boathouse"));
        var entered = rig.Lines.FindLastIndex(l => l.StartsWith("[story] The old boathouse", StringComparison.Ordinal));

        // Going in gives back people and places the player already had: nothing is announced as new.
        Assert.DoesNotContain(rig.Lines.Skip(entered), l => l.StartsWith("[notification] New Character | Martin Voss", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.Lines.Skip(entered), l => l.StartsWith("[notification] New Location | Study", StringComparison.Ordinal));
        rig.Quit();

        using var resumed = new PlayRig(null, data: rig.Data);
        Assert.Contains(resumed.Lines, l => l.StartsWith("[story] The old boathouse", StringComparison.Ordinal));
        resumed.Do("press Next", "wait 6", @"expect \[notification\] New Item \| Grey Greatcoat");
        Assert.Contains(resumed.Game.Notebook.Entries, e => e.Title == "The old boathouse");
        Assert.Contains(resumed.Game.ChatManager.AvailableItems, e => e.Key == "Grey Greatcoat");

        // Nothing replays twice: a second restart after the sequence ended shows no card.
        resumed.Quit();
        using var again = new PlayRig(null, data: rig.Data);
        Assert.DoesNotContain(again.Lines, l => l.StartsWith("[story] ", StringComparison.Ordinal));
        Assert.Contains(again.Game.ChatManager.AvailableItems, e => e.Key == "Grey Greatcoat");
    }

    [Fact]
    public void What_was_announced_before_a_restart_is_not_announced_again_after_it()
    {
        using var rig = new PlayRig(null);
        rig.Do(LinesUpTo("wrenfield.txt", @"expect \[notification\] Voss is in custody"));
        Assert.Contains(rig.Lines, l => l.StartsWith("[notification] New Character | Martin Voss", StringComparison.Ordinal));
        rig.Quit();

        // Into the boathouse after the restart: it gives back Voss and the Study, which were announced before it.
        using var resumed = new PlayRig(null, data: rig.Data);
        var start = resumed.Lines.Count;
        resumed.Do("open inventory", "select Boathouse Key", "chat", @"expect \[story\] The old boathouse");
        var after = resumed.Lines.Skip(start).ToList();
        Assert.DoesNotContain(after, l => l.StartsWith("[notification] New Character | Martin Voss", StringComparison.Ordinal));
        Assert.DoesNotContain(after, l => l.StartsWith("[notification] New Location | Study", StringComparison.Ordinal));

        // Something new is still announced, and a second restart knows it as well.
        resumed.Do("press Next", "wait 6", @"expect \[notification\] New Item \| Grey Greatcoat");
        resumed.Quit();
        using var again = new PlayRig(null, data: rig.Data);
        Assert.Contains(again.Game.ChatManager.Reveals.In("Death at Wrenfield Hall"), e => e.Key == "Grey Greatcoat");
    }

    [Fact]
    public void A_key_given_just_before_a_quit_is_not_announced_when_the_boathouse_gives_it_back_after_the_restart()
    {
        using var rig = new PlayRig(null);
        rig.Do(LinesUpTo("wrenfield.txt", "expect Tom Reed"));
        Assert.Contains(rig.Game.ChatManager.Reveals.In("Death at Wrenfield Hall"), e => e.Key == "Boathouse Key");
        rig.Quit();

        // The boathouse takes the key and the way out gives it back: the player had it, so nothing is new.
        using var resumed = new PlayRig(null, data: rig.Data);
        var start = resumed.Lines.Count;
        resumed.Do(
            "open inventory", "select Boathouse Key", "chat", @"expect \[story\] The old boathouse", "press Next", "wait 6",
            "open map", "select Back to Marrowby", "chat", "wait 8", "close", "open inventory", "select Boathouse Key");
        var after = resumed.Lines.Skip(start).ToList();
        Assert.Contains("[item] Boathouse Key | Lydia's key to the old boathouse on the mill pond. Open it here to go inside.", after);
        Assert.DoesNotContain(after, l => l.StartsWith("[notification] New Item | Boathouse Key", StringComparison.Ordinal));
    }

    [Fact]
    public void A_quit_on_the_touchdown_card_keeps_the_landing_and_its_ending()
    {
        using var rig = new PlayRig(null);
        rig.Do(LinesUpTo("plane.txt", @"expect \[story\] Touchdown"));
        rig.Quit();

        using var resumed = new PlayRig(null, data: rig.Data);
        Assert.Contains(resumed.Lines, l => l.StartsWith("[story] Touchdown", StringComparison.Ordinal));
        resumed.Do("press Next", "wait 3", @"expect \[story\] At the gate", "press Next", "wait 2", @"expect \[notification\] Flight 909 landed");
        Assert.DoesNotContain(resumed.Game.MissionGoals, g => g.Name == "Land Flight 909");
    }
}
