/*
 * Plays a story through PlayRig and checks when a mission's hints appear on the objectives screen.
 * Each test feeds player commands to a rig, then calls Hints, which opens that screen and returns
 * the hint lines printed by it. The running game is reached through the static
 * GameManager.Instance, so the class sits in a shared xUnit collection, whose tests do not run in
 * parallel.
 */
using Detective.Tests.Reliability;

namespace Detective.Tests.Flow;

/// <summary>Hints of a mission goal: shown after quiet messages, held back by progress, kept once shown.</summary>
[Collection("GameManager")]
public sealed class MissionHintTests : IDisposable
{
    private const string FirstHint = $"[hint] {ToolsContent.Mission} | {ToolsContent.FirstHint}";
    private const string SecondHint = $"[hint] {ToolsContent.Mission} | {ToolsContent.SecondHint}";

    private readonly ToolsContent _content = new(hintAfterMessages: 2);

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_first_hint_shows_after_the_quiet_messages_and_not_before_and_stays_after_a_restart()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        // One quiet message so far, one short of the limit of two.
        rig.Do("press Next", "open messages", "select Edda", "say Good morning.");
        Assert.Empty(Hints(rig));

        rig.Do("say Lovely fog.");
        Assert.Equal([FirstHint], Hints(rig));
        rig.Quit();

        using var resumed = new PlayRig(null, data: rig.Data, content: _content.Root);
        Assert.Equal([FirstHint], Hints(resumed));

        // The count goes on from where it was saved: the next hint after as many quiet messages again.
        resumed.Do("open messages", "select Edda", "say Anything else?");
        Assert.Equal([FirstHint], Hints(resumed));
        resumed.Do("say Nothing?");
        Assert.Equal([FirstHint, SecondHint], Hints(resumed));
    }

    [Fact]
    public void A_message_that_fires_a_step_starts_the_count_again()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        // Good morning counts 1, the rope fires a step and puts the count back to 0, and Thank you
        // makes it 1. Without that restart the two quiet messages would already have earned the
        // hint.
        rig.Do("press Next", "open messages", "select Edda", "say Good morning.", "show Rope", "say Thank you.");

        Assert.Empty(Hints(rig));
        rig.Do("say Goodbye.");
        Assert.Equal([FirstHint], Hints(rig));
    }

    [Fact]
    public void A_story_without_hints_shows_none_however_long_the_player_is_stuck()
    {
        using var content = new ToolsContent(hintAfterMessages: 1);
        // The entry is cut out as exact text, so it must match the file down to the trailing
        // comma. Without a match Replace changes nothing, and at a limit of 1 the hints would
        // show.
        File.WriteAllText(
            Path.Combine(content.Root, "stories", "harbour.json"),
            File.ReadAllText(Path.Combine(content.Root, "stories", "harbour.json")).Replace($"\"Hints\": [\"{ToolsContent.FirstHint}\", \"{ToolsContent.SecondHint}\"],", "", StringComparison.Ordinal));
        using var rig = new PlayRig(null, content: content.Root);
        rig.Do("press Next", "open messages", "select Edda", "say One.", "say Two.", "say Three.");

        Assert.Empty(Hints(rig));
        Assert.DoesNotContain("Hint:", rig.Lines.Last(l => l.StartsWith("[list]", StringComparison.Ordinal)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_mission_that_ended_counts_no_more_quiet_messages_and_is_no_longer_listed()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        // The first message ends the mission; the three after it would pass the limit of two if
        // they still counted.
        rig.Do("press Next", "open messages", "select Edda", "say The thief is found.", "say One.", "say Two.", "say Three.");

        Assert.Empty(Hints(rig));
        Assert.Equal(0, Detective.Flow.GameManager.Instance!.MissionHints.Quiet(ToolsContent.Mission));
        Assert.DoesNotContain(Detective.Flow.GameManager.Instance.MissionGoals, g => g.Name == ToolsContent.Mission);
    }

    // The objectives screen opened over the chat, read and closed again.
    private static string[] Hints(PlayRig rig)
    {
        // Lines holds the output of the whole session, so only what follows the mark comes from
        // this opening of the screen.
        var mark = rig.Lines.Count;
        rig.Do("open objectives");
        var hints = rig.Lines.Skip(mark).Where(l => l.StartsWith("[hint] ", StringComparison.Ordinal)).ToArray();
        rig.Do("close");
        return hints;
    }
}
