/*
 * Tests the log lines that explain why a progression step fired, was held back or had an effect
 * skipped, and how an entity was discovered. The tests add steps to the rig's entities at run
 * time, offer them directly or through a message, and compare the exact text. Fired, held and
 * discovery lines appear only while Chat.Verbose is on; skipped effects are logged as errors
 * regardless.
 */
using Detective.Diagnostics;
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class TraceTests : IDisposable
{
    /// <summary>
    /// Reads as speaker, prompt, list and index, then the affected entity. The index is 0, so a
    /// test using it must add its step to the list first.
    /// </summary>
    private const string Where = "Ada > Default > ChatProgressionSteps[0] on character \"Bo\"";

    /// <summary>
    /// The fixed reply mentions the gardener, so every message sent through this rig can discover
    /// him. Gardener, Rope and Hall do not start available.
    /// </summary>
    private readonly ProgressionRig _rig = new(
        _ => "Talk to the gardener.",
        StoryOf(
            "Manor",
            [
                Entity("Ada"),
                Entity("Bo"),
                Entity("Gardener", configure: e =>
                {
                    // With the name ruled out, only the pattern below can find him, which is why
                    // the trace names that pattern.
                    e.NotDiscoverableByName = true;
                    e.AKAs = ["green thumb|gardener"];
                }),
                Entity("Rope", AICharacterType.item),
                Entity("Hall", AICharacterType.location),
            ],
            "Ada",
            "Bo"));

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Where two tests would fail, the earlier one is named: a missing item before a missing
    /// location, and availability before the chat count. In the last case the condition itself
    /// holds, which makes 1 of the 2 successes needed.
    /// </summary>
    public static TheoryData<ProgressionCondition, string, string> HeldCases => new()
    {
        { new() { OnlyWithPrompt = "Angry" }, "x", "prompt: Bo is in \"Default\", needs \"Angry\"" },
        { new() { ItemsAvailable = ["Rope"], LocationsAvailable = ["Hall"] }, "x", "availability: item \"Rope\" is not available" },
        { new() { TotalMaxChats = 6, LocationsAvailable = ["Hall"] }, "x", "availability: location \"Hall\" is not available" },
        { new() { TotalMaxChats = 6 }, "x", "chat count: the log of Ada holds 0 entries, needs at least 6" },
        { new() { MaxChatsInPrompts = 2 }, "x", "chat count: Ada was asked 0 times in \"Default\", needs at least 2" },
        { new() { WordList = ["knife|gun", "blood"] }, "a rope", "no word matched: none of \"knife|gun\", \"blood\" occurs in the text" },
        { new() { NeedNumSucceeds = 2 }, "x", "successes: 1 of 2 so far" },
    };

    [Theory]
    [MemberData(nameof(HeldCases))]
    public void A_held_step_names_where_it_is_and_the_test_that_failed(ProgressionCondition condition, string text, string why)
    {
        _rig.Chat.Verbose = true;
        var ada = _rig["Ada"];
        ada.PromptsDictionary["Default"].ChatProgressionSteps.Add(new() { CharacterToAffect = "Bo", Conditions = [condition] });

        // Offers the list without sending a message, so Ada's log and chat count are still at 0,
        // as the expected texts say.
        ada.CheckChatProgressionSteps(text);

        Assert.Equal([$"[progression] held {Where}: condition 1 of 1 failed on {why}"], _rig.Trace);
    }

    [Fact]
    public void Fired_steps_and_discoveries_are_traced_in_the_order_they_happen()
    {
        _rig.Chat.Verbose = true;
        // Bo's arrest sets off the state step added below. Its line comes second because a step is
        // traced as fired before its effects run.
        _rig["Ada"].PromptsDictionary["Default"].ChatProgressionSteps.Add(new() { CharacterToAffect = "Bo", ChangeCharacterState = true, NewCharacterState = AICharacterState.arrested });
        _rig["Bo"].PromptsDictionary["Default"].ChangedStateProgressionSteps.Add(new() { CharacterToAffect = "Bo" });

        _rig.Send("Ada", "Who else?");

        Assert.Equal(
            [
                $"[progression] fired {Where}",
                "[progression] fired Bo > Default > ChangedStateProgressionSteps[0] on character \"Bo\"",
                "[progression] discovered character \"Gardener\" in an answer of Ada by pattern \"green thumb|gardener\"",
            ],
            _rig.Trace);
    }

    [Fact]
    public void Skipped_effects_are_errors_naming_the_step_even_with_the_trace_off()
    {
        // This step belongs to no entity's list and has no speaker, so the message describes it in
        // words where it would otherwise give a path.
        new ChatProgressionStep { CharacterToAffect = "Nobody", Evidence = 1 }.Execute(null, null);

        Assert.Equal(["[progression] a step without a speaker (countdown or narration) on character \"Nobody\": Evidence skipped, CharacterToAffect \"Nobody\" names no character of the loaded story"], _rig.Errors);
    }

    [Fact]
    public void With_the_trace_off_nothing_is_written()
    {
        // One step that is held and one that fires, so either kind of line would show up if
        // tracing were on.
        _rig["Ada"].PromptsDictionary["Default"].ChatProgressionSteps.Add(new() { CharacterToAffect = "Bo", Conditions = [new() { WordList = ["knife"] }] });
        _rig["Ada"].PromptsDictionary["Default"].ChatProgressionSteps.Add(new() { CharacterToAffect = "Bo", PlayStory = "Confession" });

        _rig.Send("Ada", "Who else?");

        // Proves that a discovery really took place, so the silent log is not just the result of
        // nothing happening.
        Assert.Contains(_rig["Gardener"], _rig.Chat.AvailableCharacters);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Level == LogLevel.Warning);
    }
}
