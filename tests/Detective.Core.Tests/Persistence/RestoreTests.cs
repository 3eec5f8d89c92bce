/*
 * Plays a story, stops the game, starts it again over the same save and compares what comes back
 * with what was left. The shared SaveRig does the starting and stopping, and the catalogue can be
 * swapped between runs to imitate changed content. Objects fetched before a restart belong to the
 * old game, so the tests look up entities and managers again before asserting. Some tests kill the
 * game or edit the store between runs, to control exactly what the next start reads.
 */
using System.Numerics;
using Detective.Flow;
using Detective.Persistence;
using Detective.Story;
using Detective.Ui;

namespace Detective.Tests.Persistence;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these do not overlap with other
/// tests that use a GameManager.
/// </summary>
[Collection("GameManager")]
public sealed class RestoreTests : IDisposable
{
    private readonly SaveRig _rig = new(() => SaveStories.Catalog());

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_entity_comes_back_as_it_was_left_and_content_added_since_keeps_its_authored_values()
    {
        _rig.Start();
        var ada = _rig["Ada"];
        ada.AddChat(AIChatItem.SpeakerType.You, "Who are you?");
        var open = ada.PromptsDictionary["Open"];
        // The authored text is kept aside before the prompt is overwritten, because both must
        // survive: the altered text as the prompt and the authored one as OriginalPromptText.
        ada.OriginalPromptText = open.Prompt;
        open.Prompt = " You are a pirate.";
        // Entering the prompt runs its own steps, which is where the "Come in." between the two
        // player lines of the expected log comes from. The text was altered first, so the prompt
        // is entered with the pirate wording.
        ada.ChangeToPrompt("Open");
        ada.AddChat(AIChatItem.SpeakerType.You, "Where were you, at 9, last night?");
        open.NumChats = 2;
        // Only the second step is marked, so the expected [false, true] shows that each flag
        // returns to its own step.
        ada.PromptsDictionary["Default"].ChatProgressionSteps[1].HasExecuted = true;
        ada.Description = "The cook, now nervous.";
        ada.Evidence = 4;
        ada.HasFingerPrints = true;
        ada.CharacterState = AICharacterState.arrested;
        ada.MapLocation = new Vector2(12.5f, -3f);
        // The empty last word must survive as an element of its own; a list that dropped empty
        // parts would come back with one word instead of two.
        ada.OmmitWords = ["secret", ""];
        ada.InternalStory = "Cellar";
        ada.PreserveItems = true;
        ada.LoopAmbientSound = true;
        ada.StoryToPlayWhenRevealed = "Reveal";

        // The second run gets updated content with a new prompt "Late" and a new character Eve.
        // The save knows neither, so both must show their authored values while Ada keeps her
        // saved ones.
        _rig.Restart(catalog: SaveStories.Catalog(contentUpdate: true));

        ada = _rig["Ada"];
        Assert.Equal(
            [(AIChatItem.SpeakerType.You, "Who are you?"), (AIChatItem.SpeakerType.AI, "Come in."), (AIChatItem.SpeakerType.You, "Where were you, at 9, last night?")],
            ada.Log.ChatItems.Select(i => (i.ItemType, i.Text)));
        Assert.Equal("Open", ada.CurrentPrompt);
        Assert.Equal(" You are a pirate.", ada.PromptsDictionary["Open"].Prompt);
        // The prompt text also has to reach the OpenAI object, or the restored character would
        // show one prompt and talk with another.
        Assert.Equal(" You are a pirate.", ada.OpenAI.Prompt);
        Assert.Equal(SaveStories.AuthoredOpen, ada.OriginalPromptText);
        Assert.Equal(2, ada.PromptsDictionary["Open"].NumChats);
        Assert.True(ada.PromptsDictionary["Open"].ChangedToPromptProgressionSteps[0].HasExecuted);
        Assert.Equal([false, true], ada.PromptsDictionary["Default"].ChatProgressionSteps.Select(s => s.HasExecuted));
        Assert.Equal("Added later.", ada.PromptsDictionary["Late"].Prompt);
        Assert.Equal(AICharacter.CharacterType.suspect, ada.Type);
        Assert.Equal("The cook, now nervous.", ada.Description);
        Assert.Equal(4, ada.Evidence);
        Assert.True(ada.HasFingerPrints);
        Assert.False(ada.HasDNA);
        Assert.Equal(AICharacterState.arrested, ada.CharacterState);
        Assert.Equal(new Vector2(12.5f, -3f), ada.MapLocation);
        Assert.Equal(["secret", ""], ada.OmmitWords);
        Assert.Equal("Cellar", ada.InternalStory);
        Assert.True(ada.PreserveItems);
        Assert.False(ada.PreserveCharacters);
        Assert.True(ada.LoopAmbientSound);
        Assert.Equal("Reveal", ada.StoryToPlayWhenRevealed);

        var eve = _rig["Eve"];
        Assert.Equal("Eve", eve.Name);
        Assert.Equal("New in town.", eve.Description);
        Assert.Same(eve, _rig.Manager.ChatManager.AllCharactersDictionary["Eve"]);
    }

    [Fact]
    public void A_log_counting_more_entries_than_are_stored_gives_those_stored_and_an_entry_of_another_type_as_empty()
    {
        _rig.Start();
        var ada = _rig["Ada"];
        // Entry numbers below are relative to the lines already in the log, so the test holds
        // whatever that count is.
        var before = ada.Log.ChatItems.Count;
        foreach (var text in (string[])["one", "two", "three", "four"])
        {
            ada.AddChat(AIChatItem.SpeakerType.AI, text);
        }

        _rig.Restart();
        _rig.Kill();
        var entity = SaveKeys.Entity("Manor", "Ada");
        // The four new entries are numbered from before + 0 to before + 3. "two" is overwritten
        // with a number and must read as empty, "four" is deleted, and the count claims before +
        // 9. Three new entries remain, so "one", empty and "three" come back, and the log reports
        // before + 3 as the stored number.
        _rig.Edit(store =>
        {
            store.SetInt($"{entity}/Log/Entry{before + 1}", 5);
            store.DeleteKey($"{entity}/Log/Entry{before + 3}");
            store.SetInt($"{entity}/Log/Count", before + 9);
        });
        _rig.Start();

        Assert.Equal(["one", "", "three"], _rig["Ada"].Log.ChatItems.Skip(before).Select(i => i.Text));
        Assert.Contains(
            _rig.Game.Log.Entries,
            e => e.Message == $"The saved \"{entity}/Log/Count\" counts {before + 9}, but only {before + 3} are stored; those are read.");
    }

    [Fact]
    public void Missions_targets_availability_and_the_players_values_come_back()
    {
        var game = _rig.Start();
        game.AddMissionGoal("Talk to Bo");
        game.AddMissionGoal("Find the key");
        game.ChatManager.AddCharacterToAvailables("Bo");
        game.ChatManager.AddItemToAvailables("Knife");
        game.AddNextTargetCharacter("Bo");
        // Knife is an item, yet it may be a next target too, so restoring targets cannot look
        // among the characters alone.
        game.AddNextTargetCharacter("Knife");
        game.CurrencyManager.SetCurrency("Coins", 7);
        // Gems is changed last, so the single currency label must read "3" after the restart, not
        // the 7 of Coins.
        game.CurrencyManager.SetCurrency("Gems", 3);
        game.EnergyManager.UseEnergy(5);
        _rig.Game.Scene.Services.Audio.MasterVolume = 0.4f;

        game = _rig.Restart();

        Assert.Equal(["Talk to Bo", "Find the key"], game.MissionGoals.Select(m => m.Name));
        Assert.Equal(["Ada", "Bo"], game.ChatManager.AvailableCharacters.Select(c => c.Name));
        Assert.Equal(["Hall"], game.ChatManager.AvailableLocations.Select(c => c.Name));
        Assert.Equal(["Knife"], game.ChatManager.AvailableItems.Select(c => c.Name));
        // The available entry must be the very object in the full dictionary; a copy would let the
        // two drift apart.
        Assert.Same(game.ChatManager.AllCharactersDictionary["Bo"], game.ChatManager.AvailableCharactersDictionary["Bo"]);
        Assert.Equal(["Bo", "Knife"], game.NextTargetCharacters.Select(c => c.Name));
        Assert.Equal([7, 3], game.CurrencyManager.Currencies.Select(c => c.Amount));
        Assert.Equal("3", game.CurrencyManager.LabelText);
        Assert.Equal(20, game.EnergyManager.Energy);
        Assert.Equal(0.4f, _rig.Game.Scene.Services.Audio.MasterVolume);
        Assert.True(_rig.Game.Hud.Shown);
        Assert.Equal([false, false], _rig.Game.Narrator.Loads);
    }

    [Fact]
    public void A_master_story_left_without_an_inner_story_enters_only_itself_on_restore()
    {
        _rig.Start();

        var game = _rig.Restart();

        // The default "absent" tells a key that was never written from one stored with an empty
        // value.
        Assert.Equal("", _rig.Store.GetString("Manor/LoadedStories", "absent"));
        // The master's own name is stored as the current inner story. Restore must recognise it as
        // the master, entering it once and not reporting a missing inner story.
        Assert.Equal("Manor", _rig.Store.GetString("Manor/CurrentInnerStory"));
        Assert.Equal("Manor", game.CurrentStory?.Name);
        Assert.Equal(["Manor"], game.LoadedStories);
        Assert.DoesNotContain(_rig.Game.Log.Entries, e => e.Message.StartsWith("There is no inner story", StringComparison.Ordinal));
        Assert.Contains(_rig.Game.Log.Entries, e => e.Message == "Loading InnerStory: Manor, False");
        Assert.Equal(["Ada"], game.ChatManager.AvailableCharacters.Select(c => c.Name));
    }

    [Fact]
    public void An_inner_story_in_play_is_current_again_with_its_entities_beside_the_masters()
    {
        var game = _rig.Start();
        game.SetInnerStory("Cellar", false);
        _rig["Cy"].AddChat(AIChatItem.SpeakerType.You, "Anyone down here?");

        game = _rig.Restart();

        Assert.Equal("Cellar", game.CurrentStory?.Name);
        // Only the inner story counts as loaded, yet the master's Ada stays available beside Cy.
        Assert.Equal(["Cellar"], game.LoadedStories);
        Assert.Equal(["Ada", "Cy"], game.ChatManager.AvailableCharacters.Select(c => c.Name));
        Assert.Equal("Anyone down here?", Assert.Single(_rig["Cy"].Log.ChatItems).Text);
        Assert.True(game.PersistenceManager.HasOpenedStory("Cellar"));
    }

    [Fact]
    public void A_hired_location_stays_a_character_after_a_restart()
    {
        var game = _rig.Start();
        var chat = game.ChatManager;
        var guide = chat.AllLocationsDictionary["Guide"];
        // Hiring is done by hand here: the guide moves from the location list and dictionary to
        // the character ones and changes its type. The catalogue still authors it as a location,
        // so the next start has to repeat the move from the save.
        chat.AllCharacters.Add(guide);
        chat.AllCharactersDictionary["Guide"] = guide;
        guide.AiCharacterType = AICharacterType.character;
        chat.AddCharacterToAvailables("Guide");
        chat.AllLocations.Remove(guide);
        chat.AllLocationsDictionary.Remove("Guide");
        guide.AddChat(AIChatItem.SpeakerType.You, "You're hired.");

        game = _rig.Restart();

        chat = game.ChatManager;
        guide = chat.AllCharactersDictionary["Guide"];
        Assert.Equal(AICharacterType.character, guide.AiCharacterType);
        Assert.Equal(["Ada", "Bo", "Guide"], chat.AllCharacters.Select(c => c.Name));
        Assert.Equal(["Hall"], chat.AllLocations.Select(c => c.Name));
        Assert.False(chat.AllLocationsDictionary.ContainsKey("Guide"));
        Assert.Same(guide, chat.AvailableCharactersDictionary["Guide"]);
        Assert.Equal("You're hired.", Assert.Single(guide.Log.ChatItems).Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_running_countdown_goes_on_from_its_seconds_left_and_a_stopped_one_stays_stopped(bool stopped)
    {
        var game = _rig.Start();
        game.StartTimer(90);
        _rig.Game.Tick(10);
        if (stopped)
        {
            game.StopTimer();
        }

        // The seconds left are read from the game instead of being assumed to be 80, so the
        // expected lines follow the actual countdown.
        var left = game.CurrentTimer;
        game = _rig.Restart();
        // Slightly more than one second passes, enough for a running countdown to show the
        // restored value and the one below it. A stopped one shows no line.
        _rig.Game.Tick(1.05);

        Assert.Equal(!stopped, game.isTimerRunning);
        var shown = _rig.Game.Lines.Where(l => l.StartsWith("[timer]", StringComparison.Ordinal)).ToList();
        Assert.Equal(stopped ? [] : ["[timer] " + GameManager.FormatTimer(left), "[timer] " + GameManager.FormatTimer(left - 1)], shown);
    }

    [Fact]
    public void A_countdown_whose_stop_steps_save_is_saved_as_stopped()
    {
        var catalog = SaveStories.Catalog();
        // This step makes the game save while StopTimer is still at work, so the timer must
        // already count as stopped when its steps run.
        catalog.Stories[0].TimerStoppedProgressionSteps = [new ChatProgressionStep { RemoveSavePoint = true, ShouldUnlockPrompt = false }];
        var game = _rig.Start(catalog: catalog);
        game.StartTimer(90);
        _rig.Game.Tick(10);

        game.StopTimer();
        // Killing the game straight after the stop leaves the save made during it as the one to be
        // read.
        _rig.Kill();
        game = _rig.Start();
        // 100 seconds outlast the full 90, so a countdown wrongly restored as running would show
        // itself here.
        _rig.Game.Tick(100);

        Assert.False(game.isTimerRunning);
        Assert.DoesNotContain(_rig.Game.Lines, l => l.StartsWith("[timer]", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entity_saved_in_a_prompt_the_content_no_longer_has_falls_back_to_its_authored_prompt()
    {
        // Here the newer content comes first and the older second, so the saved prompt "Late" no
        // longer exists at the restart. The character falls back to its first prompt and a warning
        // names the lost one.
        _rig.Start(catalog: SaveStories.Catalog(contentUpdate: true));
        _rig["Ada"].ChangeToPrompt("Late");

        _rig.Restart(catalog: SaveStories.Catalog());

        var ada = _rig["Ada"];
        Assert.Equal("Default", ada.CurrentPrompt);
        Assert.Same(ada.Prompts[0], ada.GetCurrentPrompt());
        Assert.Contains(_rig.Game.Log.Entries, e => e.Level == Detective.Diagnostics.LogLevel.Warning && e.Message.Contains("\"Late\"", StringComparison.Ordinal));
    }

    [Fact]
    public void Restores_and_catalogue_returns_announce_only_entities_the_player_did_not_know()
    {
        var game = _rig.Start(notices: true);
        List<string> Notices()
        {
            // Notices appear over time, so the game is run on before the lines are read. The
            // result holds all of them since this game started, which is why the second expected
            // list repeats the first.
            _rig.Game.Tick(30, 0.5f);
            return [.. _rig.Game.Lines.Where(l => l.StartsWith("[notification] New", StringComparison.Ordinal))];
        }

        Assert.Equal(["[notification] New Character | Ada", "[notification] New Location | Hall"], Notices());
        game.StoreSavePoint();

        // Neither the return to the save point nor the trip to Harbour and back may announce Ada
        // or Hall again. Dee and Bo are the only additions, each met for the first time.
        game.RestoreLastSavePoint();
        game.PickStory(game.GetStoryInfo("Harbour")!);
        game.PickStory(game.GetStoryInfo("Manor")!);
        game.ChatManager.AddCharacterToAvailables("Bo");

        Assert.Equal(["[notification] New Character | Ada", "[notification] New Location | Hall", "[notification] New Character | Dee", "[notification] New Character | Bo"], Notices());
        _rig.Restart(notices: true);
        Assert.Empty(Notices());
    }

    [Fact]
    public void An_answer_arriving_after_a_story_switch_is_kept_in_the_old_story_and_reveals_nothing_in_the_new()
    {
        var catalog = SaveStories.Catalog();
        // The answer names Eve, so she is added to another story as well. If the late answer were
        // applied to the story now in play, she would appear beside Dee.
        catalog.Stories[2].AllCharacters.Add(Engine.EngineFixture.Entity("Eve"));
        var service = new GatedTransport("Ask Eve, or Bo.");
        var game = _rig.Start(catalog: catalog, transport: service);
        var chat = game.ChatManager;
        // The call is not awaited: it stays pending at the gate while the story is switched, and
        // the answer arrives only after Open.
        var answer = chat.SendToAIAsync("Ada", "Who saw it?", chat.AllCharactersDictionary);

        game.PickStory(game.GetStoryInfo("Harbour")!);
        service.Open();
        Assert.Equal("Ask Eve, or Bo.", Engine.EngineFixture.Run(answer));

        Assert.Equal(["Dee"], chat.AvailableCharacters.Select(c => c.Name));
        _rig.Kill();
        game = _rig.Start();
        game.PickStory(game.GetStoryInfo("Manor")!);
        Assert.Equal(["Who saw it?", "Ask Eve, or Bo."], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
        // The answer also names Bo, but he stays unavailable in Manor: the late answer is kept in
        // the log without revealing anyone there either.
        Assert.Equal(["Ada"], game.ChatManager.AvailableCharacters.Select(c => c.Name));
    }

    [Fact]
    public void A_renamed_character_is_still_reached_by_its_authored_name_and_comes_back_renamed_with_its_log()
    {
        var game = _rig.Start();
        var ada = _rig["Ada"];
        ada.Name = "Adele";
        // Indexing must follow the change of name, so that the character can be found under
        // "Adele" while "Ada" goes on working.
        game.ChatManager.IndexRenamed();

        // The step addresses the character by its authored name after the renaming, as story
        // content would. Its message must land in the same log as the line added directly below.
        new ChatProgressionStep { CharacterToAffect = "Ada", SendMessageFromAI = "Still me.", ShouldUnlockPrompt = false }.Execute(null, null);
        ada.AddChat(AIChatItem.SpeakerType.You, "Hello Adele");
        game = _rig.Restart();

        var chat = game.ChatManager;
        var back = chat.AllCharactersDictionary["Ada"];
        Assert.Equal("Adele", back.Name);
        Assert.Same(back, chat.AvailableCharactersDictionary["Adele"]);
        Assert.Equal(["Adele"], chat.AvailableCharacters.Select(c => c.Name));
        Assert.Equal(["Still me.", "Hello Adele"], back.Log.ChatItems.Select(i => i.Text));
    }
}
