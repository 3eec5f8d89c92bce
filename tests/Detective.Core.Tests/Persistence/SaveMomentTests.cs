/*
 * Checks when a save is written, what it contains and what survives when it is refused or cut
 * short. Tests change a running game, trigger a save through a message, a save point, a story pick
 * or quitting, then look at the recorded writes or start a new game on the same file. A standing
 * save point holds back ordinary saves, and a save that follows a complete one writes only changed
 * values. Kill ends a game without saving, while Restart saves first, so the choice between them
 * decides what each test proves.
 */
using Detective.Story;

namespace Detective.Tests.Persistence;

[Collection("GameManager")]
public sealed class SaveMomentTests : IDisposable
{
    private readonly SaveRig _rig = new(() => SaveStories.Catalog());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_save_point_freezes_the_store_until_it_is_removed()
    {
        var game = _rig.Start(record: true);
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "Before the point");
        // Storing the point saves the game as it is now: 25 energy and one chat line. What follows
        // up to the restart exists in memory only.
        game.StoreSavePoint();
        game.EnergyManager.UseEnergy(5);
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "After the point");
        _rig.Recorder!.Written.Clear();

        game.SaveAfterMessage();
        // A second point must not replace the first, and neither may the save made by quitting
        // inside Restart. All three attempts leave the 25 energy in the file.
        game.StoreSavePoint();
        game = _rig.Restart();

        Assert.Equal(25, game.EnergyManager.Energy);
        Assert.Equal(["Before the point"], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
        Assert.Equal(1, _rig.Store.GetInt("Manor/HasSavingPoint"));

        game.EnergyManager.UseEnergy(2);
        // Removing the point has to save by itself, because Kill does not. The new game therefore
        // reads 25 - 2 = 23.
        game.RemoveSavePoint();
        _rig.Kill();
        game = _rig.Start();

        Assert.Equal(23, game.EnergyManager.Energy);
        Assert.Equal(0, _rig.Store.GetInt("Manor/HasSavingPoint"));
    }

    [Fact]
    public void Restoring_a_save_point_brings_back_its_state_and_leaves_it_standing()
    {
        var game = _rig.Start();
        game.StoreSavePoint();
        game.EnergyManager.UseEnergy(10);
        game.CurrencyManager.Add("Coins", 5);
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "Lost on restore");

        // Energy, currency and chat all return to the stored state, and the point remains, so it
        // can be restored again.
        game.RestoreLastSavePoint();

        Assert.Equal(25, game.EnergyManager.Energy);
        Assert.Equal(0, game.CurrencyManager.Currencies[0].Amount);
        Assert.Empty(_rig["Ada"].Log.ChatItems);
        Assert.Equal(1, _rig.Store.GetInt("Manor/HasSavingPoint"));
        // The restored energy is announced again, so the display does not stay at the 15 left
        // before the restore.
        Assert.Contains("[energy] 25", _rig.Game.Lines.TakeLast(3));
    }

    [Fact]
    public void A_story_picked_again_in_the_catalogue_is_restored_and_the_first_pick_only_marks_it_opened()
    {
        var game = _rig.Start();
        var harbour = game.GetStoryInfo("Harbour")!;
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "See you later");

        // Harbour has no save yet, so this pick opens it with its introduction and an empty chat.
        game.PickStory(harbour);

        Assert.True(game.PersistenceManager.HasOpenedStory("Harbour"));
        Assert.Empty(_rig["Dee"].Log.ChatItems);
        Assert.True(_rig.Game.Narrator.Loads[^1]);
        _rig["Dee"].AddChat(AIChatItem.SpeakerType.You, "Ahoy");
        game.EnergyManager.UseEnergy(1);

        // The test calls no save between picks, so leaving a story and coming back must itself
        // keep Ada's line.
        game.PickStory(game.GetStoryInfo("Manor")!);
        Assert.Equal(["See you later"], _rig["Ada"].Log.ChatItems.Select(i => i.Text));

        // A story name still queued from before must not survive the pick; it is expected to be
        // empty afterwards.
        _rig.Game.Narrator.NextStory = "Queued";
        game.PickStory(harbour);

        Assert.Same(harbour, game.CurrentStory);
        Assert.Equal(["Ahoy"], _rig["Dee"].Log.ChatItems.Select(i => i.Text));
        // Energy belongs to the game and not to a story: the one point spent in Harbour stays
        // spent after two switches.
        Assert.Equal(24, game.EnergyManager.Energy);
        Assert.True(_rig.Game.Hud.Shown);
        Assert.Equal("", _rig.Game.Narrator.NextStory);
        Assert.False(_rig.Game.Narrator.Loads[^1]);

        game = _rig.Restart();

        // The restart builds a new catalogue, so the story is looked up again; the earlier harbour
        // object belongs to the old game.
        Assert.Same(game.GetStoryInfo("Harbour"), game.CurrentStory);
        Assert.Equal(["Ahoy"], _rig["Dee"].Log.ChatItems.Select(i => i.Text));
    }

    /// <summary>
    /// The save fails at the first, third or fifth write, so both an immediate failure and ones
    /// after some values have gone out are covered. The last case adds a successful save
    /// afterwards.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(3, true)]
    public void A_save_cut_short_leaves_the_previous_save_whole_and_a_later_save_writes_everything_again(int failAt, bool saveAgain)
    {
        var game = _rig.Start(record: true);
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "First");
        game.EnergyManager.UseEnergy(5);
        // This is the complete save to fall back on, with 25 - 5 = 20 energy and one chat line.
        game.OnApplicationQuit();

        _rig["Ada"].AddChat(AIChatItem.SpeakerType.AI, "Second");
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "Third");
        game.EnergyManager.UseEnergy(10);
        game.AddMissionGoal("Find the key");
        _rig.Recorder!.FailAtWrite = failAt;
        // The refused save is told to the player at once, once, and the game plays on.
        game.SaveAfterMessage();
        Assert.Single(_rig.Game.Lines, l => l.StartsWith("[popup] Not saved | The game could not be saved | What you did since the last save is not kept", StringComparison.Ordinal));
        game.SaveAfterMessage();
        _rig.Game.Tick(0.1);
        Assert.Single(_rig.Game.Lines, l => l.StartsWith("[popup] Not saved", StringComparison.Ordinal));
        if (saveAgain)
        {
            _rig.Recorder.FailAtWrite = null;
            // Values written before the failure were undone with the rest, so they must not count
            // as saved. If they did, this save would skip them and the file would mix old and new
            // state.
            game.SaveAfterMessage();
        }

        _rig.Kill();
        game = _rig.Start();

        Assert.Equal(saveAgain ? 10 : 20, game.EnergyManager.Energy);
        Assert.Equal(saveAgain ? ["First", "Second", "Third"] : ["First"], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
        Assert.Equal(saveAgain ? ["Find the key"] : [], game.MissionGoals.Select(m => m.Name));
        // These lines come from the new game only; a failure in the earlier one is not reported
        // again.
        Assert.DoesNotContain(_rig.Game.Lines, l => l.StartsWith("[popup] Not saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_save_writes_only_the_values_that_changed_since_the_last_one()
    {
        var game = _rig.Start(record: true);
        var ada = _rig["Ada"];
        // This is the recorder's own list and not a copy, so clearing it between steps leaves only
        // the next save's keys.
        var written = _rig.Recorder!.Written;
        written.Clear();
        ada.AddChat(AIChatItem.SpeakerType.You, "One");
        game.SaveAfterMessage();
        // Bo has not changed, yet his name is written: the first save puts out everything, and
        // each key just once.
        Assert.Contains("Manor/Characters/Bo/Name", written);
        Assert.Equal(written.Count, written.Distinct().Count());

        written.Clear();
        game.SaveAfterMessage();
        Assert.Empty(written);

        ada.AddChat(AIChatItem.SpeakerType.AI, "Two");
        game.SaveAfterMessage();
        // The first chat entry is unchanged and stays out; only the count and the rows with index
        // 1 are new.
        Assert.Equal(["Manor/Characters/Ada/Log/Count", "Manor/Characters/Ada/Log/Speaker1", "Manor/Characters/Ada/Log/Entry1"], written);

        written.Clear();
        game.EnergyManager.UseEnergy(1);
        ada.Prompts[0].ChatProgressionSteps[0].HasExecuted = true;
        game.ChatManager.AddCharacterToAvailables("Bo");
        game.SaveAfterMessage();
        // Bo's reveal is remembered as the third entity announced, and is also the notebook's first entry.
        Assert.Equal(
            [
                "Energy", "LocalizationX", "Manor/Characters/Ada/Prompts/Default/ChatProgressionSteps/HasExecuted0", "Manor/AvailableCharacters",
                "Manor/Revealed/Count", "Manor/Revealed/Kind2", "Manor/Revealed/Key2",
                "Manor/Notebook/Count", "Manor/Notebook/Kind0", "Manor/Notebook/Title0", "Manor/Notebook/Text0",
            ],
            written);

        written.Clear();
        // The log is a new object, but only the text of its first item differs. Only that row is
        // written, so changes are found by comparing values and not by object identity.
        ada.Log = new ChatLog(ada.Log);
        ada.Log.ChatItems[0] = new AIChatItem(AIChatItem.SpeakerType.You, "One, corrected");
        game.SaveAfterMessage();
        Assert.Equal(["Manor/Characters/Ada/Log/Entry0"], written);
    }

    [Fact]
    public void A_cleared_store_is_written_whole_at_the_next_save()
    {
        var game = _rig.Start();
        _rig["Ada"].AddChat(AIChatItem.SpeakerType.You, "Kept");
        game.SaveAfterMessage();

        // Empties the store under the running game while nothing in the game changes. The next
        // save must not rely on what it wrote before, or it would find nothing to write.
        _rig.Store.DeleteAll();
        game.SaveAfterMessage();
        game = _rig.Restart();

        Assert.Equal("Kept", Assert.Single(_rig["Ada"].Log.ChatItems).Text);
        Assert.Equal("Manor", game.CurrentStory?.Name);
    }
}
