/*
 * Checks when the steps attached to an entity's prompts run: on a player's text, on an answer, on
 * a reveal, on opening a conversation and on a change of state. Each test builds its own rig and
 * story, then acts through the rig, the chat manager or the entity. Evidence serves as a run
 * counter, while logs, notification lines and a FakeChatScreen show what the player would see.
 * Steps come from the current prompt and from the one named by OpenAIPrompt.AlwaysName.
 */
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// Null until a test has built its story, which is why Dispose must allow for a missing rig.
    /// </summary>
    private ProgressionRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// An empty replacement does not count as an answer, so the search goes on. With both
    /// parameters empty, the second step of the always prompt supplies the text.
    /// </summary>
    [Theory]
    [InlineData("From the prompt.", "From always.", "From the prompt.")]
    [InlineData("", "From always.", "From always.")]
    [InlineData("", "", "Too late.")]
    public void The_first_non_empty_replacement_wins_the_current_prompt_before_always_and_every_step_runs(string fromPrompt, string fromAlways, string shown)
    {
        Start(Entity("Ada", configure: e =>
        {
            e.Prompts[0].ChatProgressionSteps =
            [
                Counting(""),
                Counting(fromPrompt),

                // Held back by its condition: gives nothing and must not end the search.
                new() { CharacterToAffect = "Ada", ReplaceAnswer = "Never.", Conditions = [new() { WordList = ["zebra"] }] },
            ];
            e.Prompts.Add(new OpenAIPrompt { Name = OpenAIPrompt.AlwaysName, ChatProgressionSteps = [Counting(fromAlways), Counting("Too late.")] });
        }));

        Assert.Equal(shown, _rig!.Send("Ada", "Hello?"));
        // Two counting steps in the current prompt and two in the always prompt give 4. Finding a
        // replacement early therefore does not stop the later steps, and the zebra step adds
        // nothing.
        Assert.Equal(4, _rig["Ada"].Evidence);
        Assert.Equal(shown, _rig["Ada"].Log.ChatItems[^1].Text);
    }

    [Fact]
    public void A_player_text_step_answers_without_asking_the_service()
    {
        Start(Entity("Ada", configure: e => e.Prompts[0].PlayerChatProgressionSteps =
            [new() { CharacterToAffect = "Ada", ReplaceAnswer = "No comment.", Conditions = [new() { WordList = ["knife"] }] }]));

        Assert.Equal("I see.", _rig!.Send("Ada", "Hello?"));
        Assert.Equal("No comment.", _rig.Send("Ada", "The KNIFE?"));

        // Only the first question went out to the service. The knife question was answered by the
        // step alone.
        Assert.Single(_rig.Transport.Requests);
        // The step's answer is returned to the caller but not logged, whereas the player's own
        // text is.
        Assert.Equal(["Hello?", "I see.", "The KNIFE?"], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
    }

    [Fact]
    public void An_answer_naming_a_hidden_entity_reveals_it_queues_its_story_and_runs_its_reveal_steps()
    {
        // The service always answers with this sentence. Gardener is missing from the available
        // names, and the capitals show that the name is found in any case.
        _rig = new ProgressionRig(_ => "Ask the GARDENER.", StoryOf(
            "Manor",
            [
                Entity("Ada"),
                Entity("Gardener", configure: e =>
                {
                    e.StoryToPlayWhenRevealed = "GardenerIntro";
                    e.Prompts[0].RevealedProgressionSteps = [new() { CharacterToAffect = "Gardener", Evidence = 1 }];
                    e.Prompts.Add(new OpenAIPrompt { Name = OpenAIPrompt.AlwaysName, RevealedProgressionSteps = [new() { CharacterToAffect = "Gardener", RevealDNA = true }] });
                }),
            ],
            "Ada"));

        _rig.Send("Ada", "Who else?");
        _rig.Tick(10);

        var gardener = _rig["Gardener"];
        Assert.Contains(gardener, _rig.Chat.AvailableCharacters);
        Assert.Equal("GardenerIntro", _rig.Narrator.NextStory);
        // The evidence comes from the current prompt and the DNA from the always prompt, so both
        // sets of reveal steps ran.
        Assert.Equal((1, true), (gardener.Evidence, gardener.HasDNA));
        Assert.Contains("[notification] New Character | Gardener", _rig.Lines);
    }

    [Fact]
    public void A_revealed_entity_without_its_current_prompt_is_announced_but_runs_no_reveal_steps()
    {
        Start(Entity("Ada"), Entity("Lamp", AICharacterType.item, e =>
        {
            // No prompt is called Lit, so the current prompt cannot be found. The always prompt
            // holds a valid step, and evidence staying at 0 shows that it is skipped too.
            e.CurrentPrompt = "Lit";
            e.Prompts.Add(new OpenAIPrompt { Name = OpenAIPrompt.AlwaysName, RevealedProgressionSteps = [new() { CharacterToAffect = "Lamp", TypeOfAffectedCharacter = AICharacterType.item, Evidence = 1 }] });
        }));

        _rig!.Chat.AddItemToAvailables("Lamp");
        _rig.Tick(10);

        Assert.Contains("AI Lampis missing Default Prompt: Lit", _rig.Errors);
        Assert.Contains("[notification] New Item | Lamp", _rig.Lines);
        Assert.Equal(0, _rig["Lamp"].Evidence);
    }

    [Fact]
    public void Opening_a_conversation_runs_the_opened_steps()
    {
        Start(Entity("Ada", configure: e => e.Prompts[0].OpenedProgressionSteps = [new() { CharacterToAffect = "Ada", SendMessageFromAI = "Oh, it's you." }]));

        _rig!["Ada"].OpenedChat();
        // The second opening adds no message, since the step is not marked ExecuteIndefinitely and
        // has already run.
        _rig["Ada"].OpenedChat();

        Assert.Equal(["Oh, it's you."], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
    }

    /// <summary>
    /// Columns are the change, the resulting state, the number of step runs and the line shown on
    /// the chat screen, null for none. Only the conviction gives 0 runs, and only the plain state
    /// change shows nothing.
    /// </summary>
    [Theory]
    [InlineData("set normal", AICharacterState.normal, 1, null)]
    [InlineData("arrested", AICharacterState.arrested, 1, "BoHas been arrested")]
    [InlineData("convicted", AICharacterState.convicted, 0, "BoHas been Convicted")]
    [InlineData("released", AICharacterState.normal, 1, "BoHas been Released")]
    public void State_changes_run_the_changed_state_steps_except_a_conviction_and_tell_the_chat_screen(string change, AICharacterState state, int runs, string? shown)
    {
        Start(Entity("Bo", configure: e =>
        {
            // Bo begins arrested, so the arrested row repeats a state he already has and still
            // runs its step once.
            e.CharacterState = AICharacterState.arrested;
            e.Prompts[0].ChangedStateProgressionSteps = [Counting("", "Bo")];
        }));
        var screen = _rig!.Scene.Screens.Add(new Node("Chat")).AddComponent<FakeChatScreen>();
        _rig.Chat.UiChatManager = screen;
        var bo = _rig["Bo"];
        if (change == "set normal")
        {
            // This puts Bo in the target state beforehand through the property. Together with the
            // SetCharacterState call below, it must give one run in total.
            bo.CharacterState = AICharacterState.normal;
        }

        Action act = change switch
        {
            "set normal" => () => bo.SetCharacterState(AICharacterState.normal),
            "arrested" => bo.Arrested,
            "convicted" => bo.Convicted,
            _ => bo.Released,
        };
        act();

        Assert.Equal(state, bo.CharacterState);
        Assert.Equal(runs, bo.Evidence);
        Assert.Equal(shown is null ? [] : [(AIChatItem.SpeakerType.You, shown)], screen.Shown);
        Assert.Equal(shown is null ? [] : [("Bo", state)], screen.Marks);
        // The announcement reaches the screen only. The entity's own log must stay empty, so it
        // does not become part of the conversation.
        Assert.Empty(bo.Log.ChatItems);
    }

    [Fact]
    public void Without_an_open_chat_screen_an_arrest_only_changes_the_state()
    {
        Start(Entity("Bo"));
        var screen = _rig!.Scene.Screens.Add(new Node("Chat")).AddComponent<FakeChatScreen>();
        _rig.Chat.UiChatManager = screen;
        // The manager still holds a reference to the screen, but its node is destroyed. The arrest
        // must treat that as having no screen and show nothing.
        screen.Node.Destroy();

        _rig["Bo"].Arrested();

        Assert.Equal(AICharacterState.arrested, _rig["Bo"].CharacterState);
        Assert.Empty(screen.Shown);
    }

    // Every run of this step adds one evidence to its holder, so a count of runs can be read off it.
    private static ChatProgressionStep Counting(string replacement, string holder = "Ada") =>
        new() { CharacterToAffect = holder, Evidence = 1, ExecuteIndefinitely = true, ReplaceAnswer = replacement };

    /// <summary>
    /// Only entities of the character kind start available. Others, such as the Lamp, begin hidden
    /// so that a test can reveal them.
    /// </summary>
    private void Start(params AICharacter[] entities) =>
        _rig = new ProgressionRig(StoryOf("Manor", entities, [.. entities.Where(e => e.AiCharacterType == AICharacterType.character).Select(e => e.Name)]));
}
