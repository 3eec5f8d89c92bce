/*
 * Tests the GameManager's rules for switching stories, missions, targets, the countdown, save
 * points and its single instance. Each test works on a small catalog of two stories: Hub, the
 * default, and Cellar, an inner story of Hub. They call the manager directly, move time with the
 * rig's Tick, and then read the manager's state, the recording fakes, the transcript lines or the
 * log. Most begin with SetStory, because the chat manager's character dictionaries are read from
 * the story set.
 */
using Detective.Diagnostics;
using Detective.Flow;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Flow;

/// <summary>
/// GameManager.Instance is static, so the classes that use it share one xUnit collection, whose
/// tests run one after another.
/// </summary>
[Collection("GameManager")]
public sealed class GameManagerTests : IDisposable
{
    private readonly StoryInfo _hub;
    private readonly StoryInfo _cellar;
    private readonly CoordinatorRig _rig;

    /// <summary>
    /// xUnit makes a new instance for each test, so a test may freely alter these stories. Ada is
    /// available from the start while Bo exists but is not, a difference that many tests rely on.
    /// Cellar's MasterStory is what ties it to Hub.
    /// </summary>
    public GameManagerTests()
    {
        _hub = MakeStory("Hub", [Entity("Ada"), Entity("Bo")], initial: ["Ada"]);
        _hub.StartWithFirstStory = true;
        _hub.Music = "music/hub.ogg";
        _hub.AdditionalFeatures.ScreenEffects = ScreenEffects.StarTrip;
        _hub.MissionGoals = [new MissionGoal { Name = "Find the key" }, new MissionGoal { Name = "Talk to Bo" }];
        _cellar = MakeStory("Cellar", [Entity("Cy")], initial: ["Cy"]);
        _cellar.MasterStory = "Hub";
        _rig = new CoordinatorRig(CoordinatorRig.Catalog(_hub, _cellar));
    }

    private GameManager Manager => _rig.Manager;

    /// <summary>
    /// Clears the static instance so that the next test does not meet this manager.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Begin finds no save and takes the catalog's current story, which is Hub as the first one
    /// given. The single true in Loads is the request for the introduction.
    /// </summary>
    [Fact]
    public void A_first_start_with_nothing_saved_sets_the_default_story_with_its_introduction()
    {
        Manager.Begin();

        Assert.Same(_hub, Manager.CurrentStory);
        Assert.Equal([true], _rig.Narrator.Loads);
        Assert.Equal(1, _rig.Effects.Tier);
        Assert.Equal(ScreenEffects.StarTrip, _rig.Effects.Playing);
        Assert.Contains("[music] music/hub.ogg", _rig.Lines);
        Assert.Equal(1, _rig.Hud.Relabels);
        Assert.Equal(["Ada"], Manager.ChatManager.AvailableCharacters.Select(c => c.Name));
    }

    [Fact]
    public void Setting_a_story_empties_missions_and_inner_stories_but_keeps_targets_and_the_countdown()
    {
        // Fills each kind of state first, so the second SetStory has something to clear or to
        // keep.
        Manager.SetStory(_hub, false);
        Manager.AddMissionGoal("Find the key");
        Manager.SetInnerStory("Cellar", false);
        var ada = Manager.ChatManager.AllCharactersDictionary["Ada"];
        Manager.AddNextTargetCharacter(ada);
        Manager.StartTimer(30);
        // The countdown takes its first step at once, then one each second: steps at 0, 1 and 2
        // seconds bring 30 down to 27. Setting the story again must not reset that.
        _rig.Tick(2);

        Manager.SetStory(_hub, false);

        Assert.Empty(Manager.MissionGoals);
        Assert.Empty(Manager.MissionsDictionary);
        Assert.Empty(Manager.LoadedStories);
        Assert.Equal([ada], Manager.NextTargetCharacters);
        Assert.True(Manager.isTimerRunning);
        Assert.Equal(27, Manager.CurrentTimer);
    }

    /// <summary>
    /// The second entry must neither add a second "Cellar" nor replace the entities. Assert.Same on
    /// Ada shows that entering keeps the very object, and with it the chat history and state it
    /// holds.
    /// </summary>
    [Fact]
    public void Entering_the_same_inner_story_twice_records_it_once_and_copies_no_entity_twice()
    {
        Manager.SetStory(_hub, false);
        var ada = Manager.ChatManager.AllCharactersDictionary["Ada"];

        Manager.SetInnerStory("Cellar", false);
        Manager.SetInnerStory("Cellar", false);

        Assert.Equal(["Cellar"], Manager.LoadedStories);
        Assert.Equal(["Ada", "Bo", "Cy"], Manager.ChatManager.AllCharacters.Select(c => c.Name));
        Assert.Same(ada, Manager.ChatManager.AllCharactersDictionary["Ada"]);
        Assert.Same(_cellar, Manager.CurrentStory);
        Assert.Contains(_rig.Log.Entries, e => e.Message == "Loading InnerStory: Cellar, False");
    }

    /// <summary>
    /// PreserveCharacters must be off afterwards too; left on by a failed entry, it would carry
    /// over into the next story change.
    /// </summary>
    [Fact]
    public void An_inner_story_that_does_not_exist_enters_nothing_and_says_so()
    {
        Manager.SetStory(_hub, false);

        Manager.SetInnerStory("Attic", false);

        Assert.Same(_hub, Manager.CurrentStory);
        Assert.Empty(Manager.LoadedStories);
        Assert.False(Manager.ChatManager.PreserveCharacters);
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Attic", StringComparison.Ordinal));
    }

    /// <summary>
    /// Cellar is current here and has no goals of its own, so the goals found come from Hub.
    /// Opening one twice keeps one, and removing one that was never opened changes nothing.
    /// </summary>
    [Fact]
    public void Missions_open_once_close_by_name_and_an_unknown_one_is_logged()
    {
        Manager.SetStory(_hub, false);
        Manager.SetInnerStory("Cellar", false);

        Manager.AddMissionGoal("Find the key");
        Manager.AddMissionGoal("Find the key");
        Manager.AddMissionGoal("Talk to Bo");
        Manager.AddMissionGoal("Fly to the moon");
        Manager.RemoveMissionGoal("Talk to Bo");
        Manager.RemoveMissionGoal("Never opened");

        Assert.Equal(["Find the key"], Manager.MissionGoals.Select(m => m.Name));
        // The list and the dictionary hold the same missions and have to change together.
        Assert.Equal(["Find the key"], Manager.MissionsDictionary.Keys);
        Assert.Contains(_rig.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Fly to the moon", StringComparison.Ordinal));
    }

    [Fact]
    public void Targets_pulse_their_kind_until_the_last_of_that_kind_is_removed()
    {
        Manager.SetStory(_hub, false);
        var ada = Manager.ChatManager.AllCharactersDictionary["Ada"];

        // Bo belongs to the story but is not available yet, so asking for him by name adds no
        // target.
        Manager.AddNextTargetCharacter("Bo");
        Assert.Empty(Manager.NextTargetCharacters);

        Manager.AddNextTargetCharacter("Ada");
        // The same entity, first by name and then by reference, is held once, so the one removal
        // below empties the kind and stops its pulse.
        Manager.AddNextTargetCharacter(ada);
        Assert.Equal([ada], Manager.NextTargetCharacters);
        Assert.True(_rig.Hud.Pulses[AICharacterType.character]);

        Manager.RemoveNextTargetCharacter(ada);
        Assert.False(_rig.Hud.Pulses[AICharacterType.character]);
    }

    /// <summary>
    /// Bo is found although he is not available, and the two ref arguments receive the manager's
    /// own dictionaries, not copies.
    /// </summary>
    [Fact]
    public void Get_character_and_dictionaries_finds_any_kind_and_leaves_outputs_alone_when_nothing_is_found()
    {
        Manager.SetStory(_hub, false);
        Dictionary<string, AICharacter>? available = null;
        Dictionary<string, AICharacter>? all = null;

        var bo = Manager.GetCharacterAndDictionaries(ref available, ref all, "Bo");
        Assert.Equal("Bo", bo?.Name);
        Assert.Same(Manager.ChatManager.AvailableCharactersDictionary, available);
        Assert.Same(Manager.ChatManager.AllCharactersDictionary, all);

        // The references still hold the dictionaries from the successful call, so a failed search
        // that cleared them would show here.
        var before = available;
        Assert.Null(Manager.GetCharacterAndDictionaries(ref available, ref all, "Zed"));
        Assert.Same(before, available);
        Assert.Contains(_rig.Log.Entries, e => e.Message == "Did not find Zedanywhere.");
    }

    /// <summary>
    /// Minutes are never turned into hours: 3600 seconds read 60:00.
    /// </summary>
    [Theory]
    [InlineData(5, "0:05")]
    [InlineData(90, "1:30")]
    [InlineData(3600, "60:00")]
    [InlineData(59, "0:59")]
    public void The_countdown_label_shows_unpadded_minutes_and_two_digit_seconds(int seconds, string label) =>
        Assert.Equal(label, GameManager.FormatTimer(seconds));

    [Fact]
    public void A_five_second_countdown_ticks_once_a_second_and_runs_its_end_steps_at_five_seconds()
    {
        // Making Bo available is a visible effect that tells whether the end steps ran.
        _hub.TimerEndProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Bo", AddCharacterToAvailable = true, ShouldUnlockPrompt = false }];
        Manager.SetStory(_hub, false);

        Manager.StartTimer(5);
        // A start while a countdown runs is ignored; otherwise the labels below would begin at
        // 1:39.
        Manager.StartTimer(99);
        Assert.True(Manager.ExtraText!.ActiveSelf);
        // Stops just short of five seconds, when 0:01 has been shown but the end has not come. The
        // next 0.1 seconds cross it.
        _rig.Tick(4.95, 0.05f);
        Assert.True(Manager.isTimerRunning);
        Assert.DoesNotContain(Manager.ChatManager.AvailableCharacters, c => c.Name == "Bo");
        _rig.Tick(0.1, 0.05f);

        // The slice drops the eight characters of "[timer] ". Labels are written at 0, 1, 2, 3 and
        // 4 seconds, and zero gets no label of its own.
        Assert.Equal(["0:05", "0:04", "0:03", "0:02", "0:01"], _rig.Lines.Where(l => l.StartsWith("[timer]", StringComparison.Ordinal)).Select(l => l[8..]));
        Assert.False(Manager.isTimerRunning);
        Assert.False(Manager.ExtraText.ActiveSelf);
        Assert.Contains(Manager.ChatManager.AvailableCharacters, c => c.Name == "Bo");
        // The end steps are used up once run, so a later countdown does not repeat them.
        Assert.Empty(Manager.TimerEndProgressionStep);
    }

    [Fact]
    public void Stopping_runs_the_stop_steps_only_when_a_countdown_runs_and_the_end_steps_never()
    {
        _hub.TimerEndProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Bo", AddCharacterToAvailable = true, ShouldUnlockPrompt = false }];
        _hub.TimerStoppedProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Bo", SendMessageFromAI = "Stopped in time.", ShouldUnlockPrompt = false }];
        Manager.SetStory(_hub, false);
        var bo = Manager.ChatManager.AllCharactersDictionary["Bo"];

        // With no countdown running, the stop steps must stay silent.
        Manager.StopTimer();
        Assert.Empty(bo.Log.ChatItems);

        Manager.StartTimer(3);
        // Steps at 0 and 1 second take the count from 3 to 1, where it stays after the stop. The
        // five further seconds would be enough for the end steps to run if the countdown were
        // still alive.
        _rig.Tick(1.5);
        Manager.StopTimer();
        _rig.Tick(5);

        Assert.Equal(["Stopped in time."], bo.Log.ChatItems.Select(i => i.Text));
        Assert.False(bo.IsAvailable());
        Assert.False(Manager.isTimerRunning);
        Assert.Equal(1, Manager.CurrentTimer);
        Assert.False(Manager.ExtraText!.ActiveSelf);
    }

    /// <summary>
    /// The restarted count goes 10, 9, 8, 7, 6 with steps at 0, 1, 2 and 3 seconds. If the stopped
    /// countdown still ran beside it, both would lower the same number and it would fall below 6.
    /// </summary>
    [Fact]
    public void A_countdown_restarted_just_after_a_stop_counts_alone()
    {
        Manager.SetStory(_hub, false);
        Manager.StartTimer(10);
        _rig.Tick(0.5);
        Manager.StopTimer();
        Manager.StartTimer(10);
        _rig.Tick(3.05, 0.05f);

        Assert.Equal(6, Manager.CurrentTimer);
    }

    [Fact]
    public void A_second_save_point_keeps_the_first_and_nothing_is_saved_without_a_story()
    {
        var saved = new UnsavedGame();
        // This second rig takes over the static instance from the one made in the constructor, so
        // the test speaks only to rig.Manager. Its story needs no characters.
        using var rig = new CoordinatorRig(CoordinatorRig.Catalog(MakeStory("Hub", [])), saved);

        rig.Manager.StoreSavePoint();
        rig.Manager.OnApplicationQuit();
        Assert.Equal(0, saved.Saves);

        rig.Manager.SetStory("Hub", false);
        rig.Manager.StoreSavePoint();
        rig.Manager.StoreSavePoint();
        // Two save points and a quit add up to one save: neither the second point nor the quit may
        // write over the standing one.
        rig.Manager.OnApplicationQuit();
        Assert.Equal(1, saved.Saves);
        Assert.True(saved.SavePointStands);

        rig.Manager.RemoveSavePoint();
        Assert.False(saved.SavePointStands);
    }

    [Fact]
    public void A_second_coordinator_removes_itself_and_leaves_the_first_in_charge()
    {
        var second = new GameManager { AllStoriesInfo = Manager.AllStoriesInfo };
        var node = _rig.Scene.Screens.Add(new Node("Second"));

        // Adding the component is the moment the manager looks for an existing instance; the new
        // one then destroys its node and leaves Instance as it was.
        node.AddComponent(second);

        Assert.Same(Manager, GameManager.Instance);
        Assert.True(node.IsDestroyed);
    }

    /// <summary>
    /// The step asks to preserve characters, but as no story is found the flag must not stay set
    /// for the next switch.
    /// </summary>
    [Fact]
    public void A_step_asking_for_a_story_that_does_not_exist_switches_nothing()
    {
        Manager.SetStory(_hub, false);

        Manager.ChangeStory(new ChatProgressionStep { NewStory = "Nowhere", PreserveCharacters = true }, null);

        Assert.Same(_hub, Manager.CurrentStory);
        Assert.False(Manager.ChatManager.PreserveCharacters);
    }

    /// <summary>
    /// As Cellar's master is Hub, the step enters it as an inner story instead of replacing the
    /// case. The open missions stay, unlike after SetStory, and Ada is still available.
    /// </summary>
    [Fact]
    public void A_step_opening_an_inner_story_of_the_case_keeps_its_missions_and_the_held_entities()
    {
        Manager.SetStory(_hub, false);
        Manager.AddMissionGoal("Find the key");
        var missions = Manager.MissionGoals.Select(m => m.Name).ToList();
        Assert.NotEmpty(missions);
        var ada = Manager.ChatManager.AllCharactersDictionary["Ada"];

        Manager.ChangeStory(new ChatProgressionStep { NewStory = "Cellar", PreserveCharacters = true }, null);

        Assert.Same(_cellar, Manager.CurrentStory);
        Assert.Equal(missions, Manager.MissionGoals.Select(m => m.Name));
        Assert.True(ada.IsAvailable());
        Assert.Contains("Cellar", Manager.LoadedStories);
    }

    [Fact]
    public void A_step_switching_story_keeps_what_it_says_but_not_the_entity_that_fired()
    {
        Manager.SetStory(_hub, false);
        var ada = Manager.ChatManager.AllCharactersDictionary["Ada"];
        // With its master cleared, Cellar is no longer an inner story of Hub, so the same kind of
        // step now makes a full switch.
        _cellar.MasterStory = "";

        Manager.ChangeStory(new ChatProgressionStep { NewStory = "Cellar", PreserveCharacters = true }, ada);

        Assert.Same(_cellar, Manager.CurrentStory);
        // Ada fired the step, so she is the exception to PreserveCharacters: the same object is
        // still known to the chat manager, but she is not available, and only Cy can be talked to.
        Assert.Same(ada, Manager.ChatManager.AllCharactersDictionary["Ada"]);
        Assert.False(ada.IsAvailable());
        Assert.Equal(["Cy"], Manager.ChatManager.AvailableCharacters.Select(c => c.Name));
        Assert.True(_rig.Hud.Shown);
    }
}
