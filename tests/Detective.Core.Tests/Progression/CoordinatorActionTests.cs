/*
 * Executes single ChatProgressionStep objects and checks what each one changes in the game around
 * it. Most steps run without a text or speaker, which shows that these actions need neither. The
 * rig supplies the game with recording fakes for the HUD, narrator, effects and saves, and the
 * tests read their results there. Two stories are loaded, Manor as the current one and Cellar as
 * the target of a switch. Some effects appear only after the rig has ticked.
 */
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class CoordinatorActionTests : IDisposable
{
    private readonly StoryInfo _manor;
    private readonly StoryInfo _cellar;
    private readonly ProgressionRig _rig;

    public CoordinatorActionTests()
    {
        // Only Ada and Bo are available at the start. Hall belongs to the story but begins hidden.
        _manor = StoryOf("Manor", [Entity("Ada"), Entity("Bo"), Entity("Hall", AICharacterType.location)], "Ada", "Bo");
        // Steps refer to goals by these names, so the strings in the mission test must match them
        // exactly.
        _manor.MissionGoals = [new MissionGoal { Name = "Find the key" }, new MissionGoal { Name = "Talk to Bo" }];
        _cellar = StoryOf("Cellar", [Entity("Cy")], "Cy");
        _rig = new ProgressionRig(_manor, _cellar);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Missions_are_closed_before_new_ones_open()
    {
        _rig.Game.AddMissionGoal("Find the key");

        // Find the key is both ended and opened by the same step. Had opening come first, closing
        // would have removed it again and only Talk to Bo would be left.
        new ChatProgressionStep { CharacterToAffect = "Ada", EndMissions = ["Find the key"], MissionGoals = ["Talk to Bo", "Find the key"] }.Execute(null, null);

        Assert.Equal(["Talk to Bo", "Find the key"], _rig.Game.MissionGoals.Select(m => m.Name));
    }

    [Fact]
    public void Targets_are_marked_and_unmarked_for_the_affected_and_the_speaking_entity()
    {
        var ada = _rig["Ada"];
        var hall = _rig["Hall"];
        // The step marks the affected Hall, not Ada who speaks. She is added by hand on the next
        // line so that both are targets.
        new ChatProgressionStep { CharacterToAffect = "Hall", TypeOfAffectedCharacter = AICharacterType.location, SetAsTargetCharacter = true }.Execute("x", ada);
        _rig.Game.AddNextTargetCharacter(ada);
        Assert.True(hall.IsTargetCharacter());
        Assert.True(_rig.Hud.Pulses[AICharacterType.location]);

        // The two flags together clear the affected and the speaking entity. With the last
        // location gone from the targets, the location pulse must go off as well.
        new ChatProgressionStep { CharacterToAffect = "Hall", TypeOfAffectedCharacter = AICharacterType.location, RemoveSelfFromTargets = true, RemoveOtherFromTargets = true }.Execute("x", ada);

        Assert.Empty(_rig.Game.NextTargetCharacters);
        Assert.False(hall.IsTargetCharacter());
        Assert.False(_rig.Hud.Pulses[AICharacterType.location]);
    }

    [Fact]
    public void A_countdown_starts_only_for_a_positive_time_and_a_step_can_stop_it()
    {
        // Zero is the limit case: it must leave the timer stopped, not start one that ends at
        // once.
        new ChatProgressionStep { CharacterToAffect = "Ada", SetTimerAt = 0 }.Execute(null, null);
        Assert.False(_rig.Game.isTimerRunning);

        new ChatProgressionStep { CharacterToAffect = "Ada", SetTimerAt = 5 }.Execute(null, null);
        // After 2.05 seconds of a timer set at 5, the whole number shown is 2.
        _rig.Tick(2.05);
        Assert.True(_rig.Game.isTimerRunning);
        Assert.Equal(2, _rig.Game.CurrentTimer);

        new ChatProgressionStep { CharacterToAffect = "Ada", StopTimer = true }.Execute(null, null);
        Assert.False(_rig.Game.isTimerRunning);
    }

    [Fact]
    public void Save_points_are_stored_removed_and_restored_with_the_narration_back_at_its_first_step()
    {
        new ChatProgressionStep { CharacterToAffect = "Ada", SaveNewSavePoint = true }.Execute(null, null);
        Assert.True(_rig.Saves.SavePointStands);

        new ChatProgressionStep { CharacterToAffect = "Ada", RemoveSavePoint = true }.Execute(null, null);
        Assert.False(_rig.Saves.SavePointStands);

        new ChatProgressionStep { CharacterToAffect = "Ada", RestoreLastSavePoint = true }.Execute(null, null);
        // FakeNarrator starts at -1, so a 0 here can only come from the restore writing the first
        // step.
        Assert.Equal(0, _rig.Narrator.CurrentStoryStep);
        Assert.Same(_manor, _rig.Game.CurrentStory);
    }

    [Fact]
    public void A_story_switch_keeps_what_the_step_says_but_never_the_entity_whose_step_fired()
    {
        // The count is taken before the switch, so the later check sees only the one save that the
        // switch itself makes.
        var saves = _rig.Saves.Saves;
        var bo = _rig["Bo"];

        new ChatProgressionStep { CharacterToAffect = "Ada", NewStory = "Cellar", PreserveCharacters = true }.Execute("x", _rig["Ada"]);

        Assert.Same(_cellar, _rig.Game.CurrentStory);
        // Ada is dropped although characters are preserved, because she is the one whose step
        // fired. Bo is carried over as the same object, and Cy comes with the new story.
        Assert.Equal(["Bo", "Cy"], _rig.Chat.AvailableCharacters.Select(c => c.Name));
        Assert.Same(bo, _rig["Bo"]);
        Assert.Equal(saves + 1, _rig.Saves.Saves);
        Assert.True(_rig.Hud.Shown);
    }

    [Fact]
    public void Presentation_effects_reach_audio_screen_effects_hud_avatar_player_values_and_notifications()
    {
        new ChatProgressionStep
        {
            CharacterToAffect = "Ada",
            SFX = "sfx/door.ogg",
            LoopSFX = true,
            ChangeMuisc = "music/tension.ogg",
            ChangeScreenEffect = true,
            ScreenEffects = ScreenEffects.SideFire,
            StopScreenEffectAfter = 3,
            OpenMap = true,
            NewPlayerAvatar = "art/detective-wet.png",
            IncrementPrimaryValue = 10,
            SendNotification = true,
            NotificationTittle = "Clue",
            NotificationDescription = "A wet footprint",
            NotificationDuration = 4,
        }.Execute(null, null);
        // The notification is looked for in the rig's lines only after this time has passed.
        _rig.Tick(10);

        Assert.Equal(("sfx/door.ogg", true), (_rig.Audio.Channels.Single(c => c.Name == "SFX").Clip, _rig.Audio.Channels.Single(c => c.Name == "SFX").Loop));
        Assert.Equal("music/tension.ogg", _rig.Audio.Channels.Single(c => c.Name == "Music").Clip);
        Assert.Equal(ScreenEffects.SideFire, _rig.Effects.Playing);
        // The delay is handed on as given. The fake only records it, which is why SideFire still
        // counts as playing after ten seconds.
        Assert.Equal([3f], _rig.Effects.DelayedStops);
        Assert.Equal(1, _rig.Hud.MapsOpened);
        Assert.Equal("art/detective-wet.png", _rig.Game.CurrentAvatarInfo.AvatarImage);
        // Raising the primary value must leave the secondary one at 0.
        Assert.Equal((10, 0), (_rig.Game.PlayerInfo.PrimaryValue, _rig.Game.PlayerInfo.SecondaryValue));
        Assert.Contains("[notification] Clue | A wet footprint", _rig.Lines);
    }

    [Fact]
    public void A_screen_effect_without_a_positive_stop_delay_keeps_running_and_none_changes_nothing()
    {
        new ChatProgressionStep { CharacterToAffect = "Ada", ChangeScreenEffect = true, ScreenEffects = ScreenEffects.StarTrip, StopScreenEffectAfter = 0 }.Execute(null, null);
        // FakeScreenEffects stores whatever Play receives, so StarTrip surviving this step shows
        // that None was never passed on to it.
        new ChatProgressionStep { CharacterToAffect = "Ada", ChangeScreenEffect = true, ScreenEffects = ScreenEffects.None }.Execute(null, null);

        Assert.Equal(ScreenEffects.StarTrip, _rig.Effects.Playing);
        Assert.Empty(_rig.Effects.DelayedStops);
    }

    [Fact]
    public void Closing_popups_lets_a_queued_story_step_play()
    {
        _rig.Game.OutOfEnergy();

        // One step both asks for the story and closes the popups. The story must then be told
        // exactly once, with no further call to release it.
        new ChatProgressionStep { CharacterToAffect = "Ada", PlayStory = "Confession", ClosePopups = true }.Execute(null, null);

        Assert.Empty(_rig.Scene.Popups.ActivePopups);
        Assert.Equal(["Confession"], _rig.Narrator.Told);
    }
}
