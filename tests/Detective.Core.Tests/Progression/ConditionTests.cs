/*
 * Checks ProgressionCondition.ShouldExecute, which decides from a text, a speaker and an affected
 * entity whether a step may run. Ada is the speaker, and her log and prompt counts are prepared in
 * the constructor. Bo is the affected entity, and his prompt and state are compared. The table
 * covers each test alone and a few together, and the remaining tests cover what changes between
 * calls: the success count kept in the condition and the growing log.
 */
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class ConditionTests : IDisposable
{
    /// <summary>
    /// The names after the entity list are those available from the start. Hall is left out, so it
    /// serves as the hidden location.
    /// </summary>
    private readonly ProgressionRig _rig = new(StoryOf(
        "Manor",
        [
            Entity("Ada"),
            Entity("Bo", configure: e =>
            {
                e.Prompts.Add(new OpenAIPrompt { Name = "Calm" });
                e.CurrentPrompt = "Calm";
            }),
            Entity("Knife", AICharacterType.item),
            Entity("Hall", AICharacterType.location),
        ],
        "Ada", "Bo", "Knife"));

    public ConditionTests()
    {
        // Ada has five log entries and was asked twice in her current prompt.
        var ada = _rig["Ada"];
        for (var i = 0; i < 5; i++)
        {
            ada.AddChat(AIChatItem.SpeakerType.You, "line " + i);
        }

        // This count is set directly and differs from the five log entries, so a condition that
        // read the wrong one would fail its row.
        ada.PromptsDictionary["Default"].NumChats = 2;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Columns are the case name, the condition, the text, whether Ada is passed as speaker, and
    /// the expected result. Chat totals are minimums in spite of their names: with five entries, 5
    /// passes and 6 fails. Without a speaker a set total fails. Words match inside longer words and
    /// in any case, a bar separates alternatives, one matching entry is enough, and a missing text
    /// skips the word test.
    /// </summary>
    public static TheoryData<string, ProgressionCondition, string?, bool, bool> Cases => new()
    {
        { "nothing set, a text", new(), "anything", true, true },
        { "nothing set, no text", new(), null, true, true },
        { "affected entity in the prompt", new() { OnlyWithPrompt = "Calm" }, "x", true, true },
        { "affected entity in another prompt", new() { OnlyWithPrompt = "Angry" }, "x", true, false },
        { "affected entity in one of the states", new() { OnlyInStates = [AICharacterState.arrested, AICharacterState.normal] }, "x", true, true },
        { "affected entity in none of the states", new() { OnlyInStates = [AICharacterState.convicted] }, null, true, false },
        { "log holds exactly the total", new() { TotalMaxChats = 5 }, "x", true, true },
        { "log holds one less than the total", new() { TotalMaxChats = 6 }, "x", true, false },
        { "total set without a speaker", new() { TotalMaxChats = 1 }, "x", false, false },
        { "asked exactly as often as needed", new() { MaxChatsInPrompts = 2 }, "x", true, true },
        { "asked once too few", new() { MaxChatsInPrompts = 3 }, "x", true, false },
        { "prompt count set without a speaker", new() { MaxChatsInPrompts = 1 }, null, false, false },
        { "available item and characters", new() { ItemsAvailable = ["Knife"], CharactersAvailable = ["Ada", "Bo"] }, "x", true, true },
        { "hidden location", new() { LocationsAvailable = ["Hall"] }, "x", true, false },
        { "an item by a character's name", new() { ItemsAvailable = ["Ada"] }, "x", true, false },
        { "word inside a longer word", new() { WordList = ["gun"] }, "He had a Shotgun.", true, true },
        { "word in capitals", new() { WordList = ["gun"] }, "A GUN!", true, true },
        { "alternation, second word", new() { WordList = ["knife|gun"] }, "the gun was loaded", true, true },
        { "alternation, first word", new() { WordList = ["rope", "knife|gun"] }, "a Knife", true, true },
        { "no word occurs", new() { WordList = ["knife|gun"] }, "a rope", true, false },
        { "words but no text", new() { WordList = ["knife"] }, null, false, true },
        { "word matches but the log is short", new() { WordList = ["knife"], TotalMaxChats = 6 }, "knife", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_condition_holds_exactly_when_every_test_passes(string @case, ProgressionCondition condition, string? text, bool withSpeaker, bool holds)
    {
        // The case name is passed as the assertion message, so a failing row can be told from the
        // others.
        Assert.True(holds == condition.ShouldExecute(text, withSpeaker ? _rig["Ada"] : null, _rig["Bo"]), @case);
    }

    [Fact]
    public void Successes_count_only_matching_texts_and_hold_from_the_needed_number_on()
    {
        var condition = new ProgressionCondition { WordList = ["knife"], NeedNumSucceeds = 3 };

        // One condition takes all five texts in order and keeps its count between them. The rope
        // leaves it at 1, the third knife reaches the needed 3 and passes, and the fourth passes
        // too with 4. Each pair reads NumSucceeds after the call that may raise it.
        var results = new[] { "knife", "rope", "knife", "knife", "knife" }.Select(t => (condition.ShouldExecute(t, _rig["Ada"], _rig["Bo"]), condition.NumSucceeds)).ToArray();

        Assert.Equal([(false, 1), (false, 1), (false, 2), (true, 3), (true, 4)], results);
    }

    [Fact]
    public void A_log_one_short_passes_once_the_next_entry_is_logged()
    {
        // The log starts with five entries, so exactly one more satisfies the total. The failed
        // first call must not block the later one.
        var condition = new ProgressionCondition { TotalMaxChats = 6 };
        Assert.False(condition.ShouldExecute("x", _rig["Ada"], _rig["Bo"]));

        _rig["Ada"].AddChat(AIChatItem.SpeakerType.AI, "one more");

        Assert.True(condition.ShouldExecute("x", _rig["Ada"], _rig["Bo"]));
    }
}
