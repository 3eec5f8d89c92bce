/*
 * Tests what a progression step does to the game when it executes: evidence, prompt and state
 * changes, availability, stories, timers and the answer it substitutes. Each test builds its own
 * rig through Start, then executes steps directly or sends a message that triggers them. Several
 * effects set off further step lists, so much of the checking is about order and about how often a
 * nested list runs. Evidence often serves as the counter, because a step that adds 1 shows how
 * many times it ran.
 */
using Detective.Flow;
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class StepEffectTests : IDisposable
{
    /// <summary>
    /// Null until Start is called, so Dispose must cope with a test that failed before that.
    /// </summary>
    private ProgressionRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Each array tells, for three calls in a row, whether the step gave its answer. Evidence grows
    /// by 1 per real run, so it must equal the number of true entries: 1 or 3.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { true, false, false })]
    [InlineData(true, new[] { true, true, true })]
    public void A_step_runs_once_unless_it_may_run_indefinitely(bool indefinitely, bool[] ran)
    {
        var step = new ChatProgressionStep { CharacterToAffect = "Bo", Evidence = 1, ReplaceAnswer = "Noted.", ExecuteIndefinitely = indefinitely };
        Start(Entity("Bo"));

        var answers = Enumerable.Range(0, 3).Select(_ => step.Execute("any", _rig!["Bo"])).ToArray();

        Assert.Equal(ran, answers.Select(a => a == "Noted."));
        Assert.Equal(ran.Count(r => r), _rig!["Bo"].Evidence);
        // The flag is set in both cases; for an indefinite step it just does not block the next
        // run.
        Assert.True(step.HasExecuted);
    }

    /// <summary>
    /// Once only: the step is marked, switches Bo to Angry, is offered again and refuses, so
    /// Evidence ends at 1. Indefinite: the nested run finds Bo already in Angry, switches no
    /// further and adds 1, then the outer run adds its own, giving 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_step_counts_as_executed_before_its_effects_so_a_nested_offer_does_not_rerun_it(bool indefinitely, int evidence)
    {
        // Bo's enter steps switch him to Angry, whose entering offers the same list, and so this step, again.
        Start(Entity("Bo", configure: e =>
        {
            e.Prompts.Add(new OpenAIPrompt { Name = "Angry" });
            e.Prompts.Add(new OpenAIPrompt
            {
                Name = OpenAIPrompt.AlwaysName,
                ChangedToPromptProgressionSteps = [new() { CharacterToAffect = "Bo", PromptToUnlock = "Angry", Evidence = 1, ExecuteIndefinitely = indefinitely }],
            });
        }));

        // Offers the enter steps while Bo is still in Default, which starts the chain without a
        // chat message.
        _rig!["Bo"].ExecuteToPromptSteps();

        Assert.Equal("Angry", _rig["Bo"].CurrentPrompt);
        Assert.Equal(evidence, _rig["Bo"].Evidence);
    }

    [Fact]
    public void A_prompt_switch_runs_the_leave_and_enter_steps_before_the_later_effects_which_see_their_results()
    {
        Start(
            Entity("Ada", configure: e => e.Prompts[0].ChatProgressionSteps =
            [
                new()
                {
                    // This one step causes the whole chain. Its prompt switch completes first,
                    // with Bo's leave and enter steps inside it; only then come its own state
                    // change and message.
                    CharacterToAffect = "Bo",
                    PromptToUnlock = "Angry",
                    ChangeCharacterState = true,
                    NewCharacterState = AICharacterState.arrested,
                    SendMessageFromAI = "I'm done.",
                },
            ]),
            Entity("Bo", configure: e =>
            {
                // The leave step still sees the old prompt.
                e.Prompts[0].ChangedOutOfPromptProgressionSteps =
                    [new() { CharacterToAffect = "Bo", ShouldUnlockPrompt = false, SendMessageFromAI = "Leaving.", Conditions = [new() { OnlyWithPrompt = "Default" }] }];
                // The state step here may run indefinitely, so Evidence shows how many state
                // changes took place.
                e.Prompts.Add(new OpenAIPrompt
                {
                    Name = "Angry",
                    ResetMemory = true,
                    ChangedToPromptProgressionSteps =
                        [new() { CharacterToAffect = "Bo", ShouldUnlockPrompt = false, ChangeCharacterState = true, NewCharacterState = AICharacterState.arrested, SendMessageFromAI = "Angry now." }],
                    ChangedStateProgressionSteps = [new() { CharacterToAffect = "Bo", ShouldUnlockPrompt = false, Evidence = 1, ExecuteIndefinitely = true }],
                });
                // Gives ResetMemory something to clear.
                e.OpenAI.Memory.Add(new("before", "before"));
            }));

        _rig!.Send("Ada", "Tell me about Bo.");

        var bo = _rig["Bo"];
        Assert.Equal(["Leaving.", "Angry now.", "I'm done."], bo.Log.ChatItems.Select(i => i.Text));
        Assert.Equal(AICharacterState.arrested, bo.CharacterState);
        // Bo's enter step has already arrested him, so Ada's later change to the same state is no
        // change. If it counted, Evidence would be 2.
        Assert.Equal(1, bo.Evidence);
        Assert.Empty(bo.OpenAI.Memory);
    }

    [Fact]
    public void Evidence_adds_up_without_bounds_and_forensics_once_revealed_stay()
    {
        Start(Entity("Bo"));
        var bo = _rig!["Bo"];

        // Neither a text nor a speaker is needed: the affected entity is found by its own name.
        new ChatProgressionStep { CharacterToAffect = "Bo", Evidence = 2, RevealFingerPrints = true }.Execute(null, null);
        new ChatProgressionStep { CharacterToAffect = "Bo", Evidence = 2, RevealDNA = true }.Execute(null, null);
        Assert.Equal(4, bo.Evidence);

        // A negative value subtracts: 2 + 2 - 1 = 3. This step reveals nothing, and that does not
        // take back the earlier findings.
        new ChatProgressionStep { CharacterToAffect = "Bo", Evidence = -1 }.Execute(null, null);
        Assert.Equal(3, bo.Evidence);
        Assert.True(bo.HasFingerPrints);
        Assert.True(bo.HasDNA);
    }

    [Fact]
    public void With_two_alternatives_the_second_is_not_asked_once_the_first_holds()
    {
        Start(Entity("Bo"));
        var step = new ChatProgressionStep
        {
            CharacterToAffect = "Bo",
            ExecuteIndefinitely = true,
            Conditions = [new() { WordList = ["knife"] }, new() { WordList = ["knife|gun"], NeedNumSucceeds = 5 }],
        };

        // "a knife" satisfies the first condition, so the second is not asked although its pattern
        // would match. "a gun" reaches the second and counts 1 of the 5 it needs; "a rope" matches
        // neither. Asking both every time would give 2.
        step.Execute("a knife", _rig!["Bo"]);
        step.Execute("a gun", _rig["Bo"]);
        step.Execute("a rope", _rig["Bo"]);

        Assert.Equal(1, step.Conditions[1].NumSucceeds);
    }

    [Fact]
    public void Removing_from_the_available_entities_runs_no_list_and_a_later_add_discovers_again()
    {
        // Start makes Key available from the beginning, so its reveal step has already run once
        // and Evidence is 1 before the removal.
        Start(Entity("Key", AICharacterType.item, e => e.Prompts[0].RevealedProgressionSteps = [new() { CharacterToAffect = "Key", TypeOfAffectedCharacter = AICharacterType.item, Evidence = 1, ExecuteIndefinitely = true }]));
        var key = _rig!["Key"];

        new ChatProgressionStep { CharacterToAffect = "Key", TypeOfAffectedCharacter = AICharacterType.item, RemoveFromAvailable = true }.Execute(null, null);

        Assert.DoesNotContain(key, _rig.Chat.AvailableItems);
        Assert.False(_rig.Chat.AvailableItemsDictionary.ContainsKey("Key"));
        // Removal touches only the available collections; the entity stays among all items with
        // its state, and can be added back.
        Assert.Same(key, _rig.Chat.AllItemsDictionary["Key"]);
        Assert.Equal(1, key.Evidence);

        new ChatProgressionStep { CharacterToAffect = "Key", TypeOfAffectedCharacter = AICharacterType.item, AddCharacterToAvailable = true }.Execute(null, null);
        // Leaves time for a second notice to appear, so that the count below does not pass merely
        // by looking too early.
        _rig.Tick(10);

        Assert.Equal([key], _rig.Chat.AvailableItems);
        Assert.Equal(2, key.Evidence);

        // Its reveal steps run again, but the player had it: the notice is not posted twice.
        Assert.Equal(1, _rig.Lines.Count(l => l == "[notification] New Item | Key"));
    }

    [Fact]
    public void A_state_equal_to_the_entitys_own_runs_no_changed_state_steps()
    {
        Start(Entity("Bo", configure: e => e.Prompts[0].ChangedStateProgressionSteps = [new() { CharacterToAffect = "Bo", Evidence = 1, ExecuteIndefinitely = true }]));

        // Bo is in the normal state already, so nothing changes and the list is not offered.
        new ChatProgressionStep { CharacterToAffect = "Bo", ChangeCharacterState = true, NewCharacterState = AICharacterState.normal }.Execute(null, null);
        Assert.Equal(0, _rig!["Bo"].Evidence);

        new ChatProgressionStep { CharacterToAffect = "Bo", ChangeCharacterState = true, NewCharacterState = AICharacterState.missing }.Execute(null, null);
        Assert.Equal(AICharacterState.missing, _rig["Bo"].CharacterState);
        Assert.Equal(1, _rig["Bo"].Evidence);
    }

    [Fact]
    public void A_story_step_is_queued_and_an_answer_becomes_the_next_description_without_its_forbidden_words()
    {
        // The forbidden word includes its trailing blank, so "My secret past." becomes "My past."
        // with a single space.
        Start(Entity("Ada", configure: e => e.OmmitWords = ["secret "]));
        _rig!.Chat.Verbose = true;

        new ChatProgressionStep { CharacterToAffect = "Ada", PlayStory = "Confession" }.Execute(null, null);
        Assert.Equal("Confession", _rig.Narrator.NextStory);
        Assert.Contains("Playing Story: Confession", _rig.Log.Entries.Select(e => e.Message));

        // The first argument of Execute is the answer text: the step queues the story under the
        // given name and hands over the filtered text to replace its content.
        new ChatProgressionStep { CharacterToAffect = "Ada", UseAnswerAsStory = "Memoir" }.Execute("My secret past.", _rig["Ada"]);
        Assert.Equal("Memoir", _rig.Narrator.NextStory);
        Assert.Equal("My past.", _rig.Narrator.ReplaceNextStoryWithText);
    }

    [Fact]
    public void An_absent_affected_entity_coordinator_or_kind_skips_only_what_needs_it_and_says_so()
    {
        Start(Entity("Bo"));
        // Evidence and SetAsTargetCharacter need the missing entity and log one error each. The
        // timer needs only the coordinator, and the answer needs neither, so both still work.
        var ghost = new ChatProgressionStep { CharacterToAffect = "Nobody", Evidence = 1, SetAsTargetCharacter = true, SetTimerAt = 5, ReplaceAnswer = "Hm." };

        Assert.Equal("Hm.", ghost.Execute("x", _rig!["Bo"]));
        Assert.True(_rig.Game.isTimerRunning);
        Assert.Equal(2, _rig.Errors.Count(e => e.Contains("names no character", StringComparison.Ordinal) && e.Contains("\"Nobody\"", StringComparison.Ordinal)));

        // A value outside the enum is reported by its number.
        var oddKind = new ChatProgressionStep { CharacterToAffect = "Bo", TypeOfAffectedCharacter = (AICharacterType)7, Evidence = 1 };
        oddKind.Execute(null, null);
        Assert.Contains(_rig.Errors, e => e.Contains("TypeOfAffectedCharacter 7", StringComparison.Ordinal));

        // Takes the coordinator away while the chat and its entities live on. Evidence still
        // applies; the save point and the mission goals need the coordinator, hence two errors.
        GameManager.ReplaceInstance(null);
        var lonely = new ChatProgressionStep { CharacterToAffect = "Bo", Evidence = 2, SaveNewSavePoint = true, MissionGoals = ["Find the key"] };
        lonely.Execute("x", _rig["Bo"]);
        Assert.Equal(2, _rig["Bo"].Evidence);
        Assert.False(_rig.Saves.SavePointStands);
        Assert.Equal(2, _rig.Errors.Count(e => e.Contains("there is no game coordinator", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Makes every given entity available. Call it once per test, before touching _rig: a second
    /// call would drop the first rig without disposing it.
    /// </summary>
    private void Start(params AICharacter[] entities) =>
        _rig = new ProgressionRig(StoryOf("Manor", entities, [.. entities.Select(e => e.Name)]));
}
