/*
 * Checks what the player sees when a story switch comes in the middle of narration. The
 * constructor builds three small stories: Hub, whose steps switch away; Bare, which has no steps;
 * and Told, which opens with an introduction. Tests enter Hub, trigger a switch through the
 * manager or a narration step, and advance time with Tick. They then look at the current story,
 * the narrator, its card and the HUD. The rig is shared within a test and disposed after it.
 */
using Detective.Flow;
using Detective.Story;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Flow;

/// <summary>Story switches fired while narration plays or queues: the player keeps a way on and hears only the new story.</summary>
[Collection("GameManager")]
public sealed class StorySwitchTests : IDisposable
{
    private readonly StoryInfo _hub;
    private readonly StoryInfo _bare;
    private readonly StoryInfo _told;
    private readonly CoordinatorRig _rig;

    public StorySwitchTests()
    {
        // The Break after "Long" keeps "Queued" out of that sequence, so "Queued" can be told only
        // by its own TellStoryStep call.
        _hub = MakeStory("Hub", [Entity("Ada")], initial: ["Ada"]);
        _hub.Story =
        [
            new StoryStep { Name = "Go bare", Tittle = "Leaving", Description = "Off to the cellar.", ProgressionSteps = [Switch("Bare")] },
            new StoryStep { Name = "Go told", Tittle = "Leaving", Description = "Off to the attic.", ProgressionSteps = [Switch("Told")] },
            new StoryStep { Name = "Break to told", Type = StoryStepType.Break, ProgressionSteps = [Switch("Told")] },
            new StoryStep { Name = "Long", Tittle = "Long", Description = "A long tale." },
            new StoryStep { Name = "End", Type = StoryStepType.Break },
            new StoryStep { Name = "Queued", Tittle = "Queued", Description = "Told after the long tale." },
        ];
        _bare = MakeStory("Bare", [Entity("Cy")], initial: ["Cy"]);
        _told = MakeStory("Told", [Entity("Di")], initial: ["Di"]);
        // Makes the story play its first step on entry. The Break after "Intro" ends the
        // introduction after one card.
        _told.StartWithFirstStory = true;
        _told.Story = [new StoryStep { Name = "Intro", Tittle = "Attic", Description = "Dust everywhere." }, new StoryStep { Name = "Stop", Type = StoryStepType.Break }];
        _rig = new CoordinatorRig(CoordinatorRig.Catalog(_hub, _bare, _told), narrate: true);
    }

    private StoryManager Narrator => _rig.Story!;

    private UIStory View => Narrator.UiStory;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Two ways to have nothing to play: Bare has no steps, and Told has an introduction that the
    /// saved game reports as already seen.
    /// </summary>
    [Theory]
    [InlineData("Bare", false)]
    [InlineData("Told", true)]
    public void A_step_switching_into_a_story_without_an_introduction_to_play_leaves_the_hud_usable(string target, bool introSeen)
    {
        // The manager needs the saved game before the switch, because what it has seen decides
        // whether the introduction plays.
        _rig.Manager.PersistenceManager = new SeenStories(introSeen ? [target] : []);
        _rig.Manager.SetStory(_hub, false);

        _rig.Manager.ChangeStory(Switch(target), null);

        Assert.Equal(target, _rig.Manager.CurrentStory?.Name);
        Assert.False(Narrator.IsPlayingStory);
        Assert.True(_rig.Hud.Shown);
    }

    [Fact]
    public void A_narration_step_switching_into_a_bare_story_ends_the_card_and_brings_the_hud_back()
    {
        _rig.Manager.SetStory(_hub, false);

        // The switch comes from the step being narrated. Bare brings no card to take the old one's
        // place, so the old card has to end without a press on Next.
        Narrator.TellStoryStep("Go bare");
        _rig.Tick(5);

        Assert.Same(_bare, _rig.Manager.CurrentStory);
        Assert.False(Narrator.IsPlayingStory);
        Assert.False(View.Node.ActiveSelf);
        Assert.True(_rig.Hud.Shown);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Message.StartsWith("Routine of", StringComparison.Ordinal));
    }

    /// <summary>
    /// "Go told" has a card of its own, while "Break to told" is a bare Break; both must carry out
    /// their switch.
    /// </summary>
    [Theory]
    [InlineData("Go told")]
    [InlineData("Break to told")]
    public void A_narration_step_switching_into_a_told_story_plays_its_introduction_from_the_first_step(string step)
    {
        _rig.Manager.SetStory(_hub, false);

        Narrator.TellStoryStep(step);
        _rig.Tick(2.5);

        Assert.Same(_told, _rig.Manager.CurrentStory);
        Assert.True(Narrator.IsPlayingStory);
        Assert.True(View.Node.ActiveSelf);
        // The card must show Told's opening step, not the "Leaving" text of the step that made the
        // switch.
        Assert.Equal(("Attic", "Dust everywhere."), (View.Tittle.Text, View.Description.Text));
        Assert.True(View.NextButton.Press());
        _rig.Tick(2.5);
        Assert.False(Narrator.IsPlayingStory);
        Assert.True(_rig.Hud.Shown);
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Message.StartsWith("Routine of", StringComparison.Ordinal));
    }

    [Fact]
    public void Sequences_queued_before_a_switch_or_a_restore_are_not_told_afterwards()
    {
        // Both ways of changing run on the same rig, so every round enters Hub afresh. The rig's
        // Lines are not cleared here, and a line told in the first round would also fail the
        // second.
        foreach (var change in (Action[])[() => _rig.Manager.ChangeStory(Switch("Bare"), null), _rig.Manager.RestoreLastSavePoint])
        {
            _rig.Manager.SetStory(_hub, false);
            Narrator.TellStoryStep("Long");
            Narrator.TellStoryStep("Queued");

            // At this point "Long" has been started and "Queued" asked for behind it; the change
            // has to drop both.
            change();
            _rig.Tick(10);

            Assert.False(Narrator.IsPlayingStory);
            Assert.DoesNotContain(_rig.Lines, l => l.StartsWith("[story] Queued", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Names no character, so it turns prompt unlocking off and carries nothing but the switch.
    /// </summary>
    private static ChatProgressionStep Switch(string story) => new() { NewStory = story, ShouldUnlockPrompt = false };

    /// <summary>A saved game that has seen the named stories and holds nothing else.</summary>
    private sealed class SeenStories(string[] seen) : IPersistenceService
    {
        public bool LoadFromScratch() => false;

        public bool LoadAll(string storyName) => false;

        /// <summary>
        /// Saving does nothing, so the list of seen stories stays as the test gave it.
        /// </summary>
        public void Save(bool isSavePoint)
        {
        }

        public void RemoveSavePoint()
        {
        }

        public bool HasOpenedStory(string storyName) => seen.Contains(storyName);
    }
}
