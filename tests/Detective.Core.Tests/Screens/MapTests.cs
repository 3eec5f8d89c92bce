/*
 * Checks the map screen on a HUD rig: its markers, the chat a marker opens, the way into an inner
 * story and places that talk by themselves. OpenMap builds the rig from the given stories, starts
 * the first and opens the map through its HUD button; Touch then presses a marker and returns the
 * chat on top. Both work through the _rig field, so OpenMap has to run before Touch or any use of
 * _rig. Dispose releases the rig after each test.
 */
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Screens;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which keeps tests that share the game
/// manager out of each other's way.
/// </summary>
[Collection("GameManager")]
public sealed class MapTests : IDisposable
{
    private HudRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void A_location_with_a_map_picture_is_a_picture_marker_at_scale_2_and_one_without_an_arrow_at_scale_1()
    {
        // Harbour has no map picture and gets an arrow at scale 1; Lighthouse has one and gets a
        // picture marker at scale 2. Crypt names Cellar and not Town as its story, so it must get
        // no marker at all.
        var town = StoryWith(
            "Town",
            Place("Harbour", "Town", 120, 900, e => e.MapNameColor = new Rgba(1f, 0.5f, 0f)),
            Place("Lighthouse", "Town", 200, 300, e => e.MapImage = "art/lighthouse.png"),
            Place("Crypt", "Cellar"));
        town.MapImage = "art/town.png";
        var map = OpenMap(town);

        var harbour = _rig!.Chat.AllLocationsDictionary["Harbour"];
        var lighthouse = _rig.Chat.AllLocationsDictionary["Lighthouse"];
        var arrow = Assert.IsType<UILocationItem>(harbour.LocationItem);
        var picture = Assert.IsType<UILocationItem>(lighthouse.LocationItem);
        Assert.Equal(("ArrowMarker", 1f, new System.Numerics.Vector2(120, 900)), (arrow.Node.Name, arrow.Node.Scale, arrow.Node.AnchoredPosition));
        Assert.Equal(("BlankMarker", 2f, new System.Numerics.Vector2(200, 300)), (picture.Node.Name, picture.Node.Scale, picture.Node.AnchoredPosition));
        Assert.Equal("art/lighthouse.png", picture.Avatar.Picture);
        Assert.Equal(("Harbour", new Rgba(1f, 0.5f, 0f)), (arrow.Name.Text, arrow.Name.Color));
        Assert.Same(map.MapContentTransform, arrow.Node.Parent);
        Assert.Equal("art/town.png", map.MapImage.Picture);
        Assert.Equal(["Harbour", "Lighthouse"], map.AllLocationItems.Select(m => m.Name.Text));
        Assert.Null(_rig.Chat.AllLocationsDictionary["Crypt"].LocationItem);
        Assert.False(_rig.Hud.LocationsDot.ActiveSelf);
        // The game and the chat manager each hold a reference to the open map, and both must point
        // to this one.
        Assert.Same(map, _rig.Game.UiMap);
        Assert.Same(map, _rig.Chat.UiMap);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_clouds_show_exactly_when_the_story_uses_them(bool clouds)
    {
        var town = StoryWith("Town", Place("Harbour", "Town"));
        town.UseClouds = clouds;

        var map = OpenMap(town);

        Assert.Equal((clouds, clouds), (map.CloudLeft.ActiveSelf, map.CloudRight.ActiveSelf));
    }

    [Fact]
    public void A_target_wears_its_ring_until_it_is_no_target_and_a_place_revealed_meanwhile_gets_one_marker()
    {
        var town = StoryWith("Town", Place("Harbour", "Town"));
        // Market is added to the story's full list only, so it is known but not yet available and
        // has no marker when the map opens.
        town.AllLocations.Add(Place("Market", "Town"));
        var map = OpenMap(town);
        var harbour = _rig!.Chat.AllLocationsDictionary["Harbour"];
        var ring = ((UILocationItem)harbour.LocationItem!).Ring;
        Assert.False(ring.ActiveSelf);

        _rig.Game.AddNextTargetCharacter(harbour);
        Assert.True(ring.ActiveSelf);
        _rig.Game.RemoveNextTargetCharacter(harbour);
        Assert.False(ring.ActiveSelf);

        _rig.Chat.AddLocationToAvailables("Market");
        // Revealing Market has already given it a marker on the open map. Adding it a second time
        // must change nothing, so the list stays at Harbour and Market.
        map.AddCharacter(_rig.Chat.AllLocationsDictionary["Market"]);
        Assert.Equal(["Harbour", "Market"], map.AllLocationItems.Select(m => m.Name.Text));
    }

    [Fact]
    public void Touching_a_marker_opens_the_map_chat_and_talking_runs_the_opened_steps_twice()
    {
        // The step adds 1 each time it runs and may run without limit, so the final value counts
        // the runs: 2 means that the opened steps ran twice.
        var town = StoryWith("Town", Place("Harbour", "Town", configure: e => e.Prompts[0].OpenedProgressionSteps.Add(new ChatProgressionStep { IncrementPrimaryValue = 1, ExecuteIndefinitely = true })));
        var map = OpenMap(town);

        var chat = Touch(map, "Harbour");

        Assert.Contains(_rig!.Rig.Log.Entries, e => e.Message == "Button Clicked");
        Assert.Equal(("Harbour", "The Harbour.", "art/Harbour.png"), (chat.Name.Text, chat.Description.Text, chat.Avatar.Picture));
        Assert.Same(chat, map.UiMapChat);
        var screen = map.UiChat!;
        // A touch alone only shows the place's name, description and picture. The conversation
        // stays empty until Talk is pressed.
        Assert.Empty(screen.ChatContentHolder.Children);
        Assert.Equal("Talk", chat.ChatButton.Text);

        Assert.True(chat.ChatButton.Press());

        Assert.False(chat.Description.ActiveSelf);
        Assert.True(chat.DetailPanel.ShowingSecond);
        Assert.Equal("Harbour", screen.CurrentCharacterChat);
        Assert.Equal(2, _rig.Game.PlayerInfo.PrimaryValue);
        Assert.False(_rig.Game.AllPopUpsAreClosed());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Entering_an_inner_story_reloads_the_map_and_the_first_visit_also_closes_it_for_the_introduction(bool openedBefore)
    {
        // Having an internal story turns the chat's button from Talk into Enter.
        var town = StoryWith("Town", Place("Chapel", "Town", configure: e => e.InternalStory = "Crypt"));
        var crypt = StoryWith("Crypt", Place("Tomb", "Crypt", 400, 700));
        crypt.MasterStory = "Town";
        crypt.StartWithFirstStory = true;
        var map = OpenMap(town, crypt);
        // Marking Crypt as opened after the map is up is early enough, because the mark matters
        // only when Enter is pressed.
        if (openedBefore)
        {
            _rig!.Saves.Opened.Add("Crypt");
        }

        var chat = Touch(map, "Chapel");
        Assert.Equal("Enter", chat.ChatButton.Text);
        Assert.True(chat.ChatButton.Press());
        _rig!.Settle();

        Assert.Equal("Crypt", _rig.Game.CurrentStory?.Name);
        Assert.Equal(!openedBefore, _rig.Narrator.Loads[^1]);
        Assert.True(chat.IsDestroyed);
        // The markers are those of Crypt in both cases. On a first visit the map is reloaded and
        // closed as well, so here the list is read from a destroyed screen.
        Assert.Equal(["Tomb"], map.AllLocationItems.Select(m => m.Name.Text));
        Assert.True(string.IsNullOrEmpty(map.MapImage.Picture));
        // With openedBefore true the map stays open; with false it is destroyed and the settings
        // button is hidden.
        Assert.Equal(openedBefore, !map.IsDestroyed);
        if (!openedBefore)
        {
            Assert.False(_rig.Hud.SettingsButton.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Confession", true)]
    public void Closing_the_map_chat_closes_the_map_too_only_when_a_story_step_is_pending(string pending, bool mapCloses)
    {
        var map = OpenMap(StoryWith("Town", Place("Harbour", "Town")));
        var chat = Touch(map, "Harbour");
        // The pending step is set after the chat has opened, so the decision must be taken on
        // closing and not on opening.
        _rig!.Narrator.NextStory = pending;

        Assert.True(((Button)chat.Node.Find("Close")!).Press());
        _rig.Settle();

        Assert.True(chat.IsDestroyed);
        Assert.Equal(mapCloses, map.IsDestroyed);
        // A pending Confession is told once the map is gone. With nothing pending, the map stays
        // and nothing is told.
        Assert.Equal(mapCloses ? ["Confession"] : [], _rig.Narrator.Told);
    }

    [Fact]
    public void A_location_that_talks_by_itself_hides_its_speech_panel_until_it_answers_its_partner()
    {
        // Market starts as if its partner had just said "Fish today?", so it has something to
        // answer as soon as its delay of 1 has passed. Harbour is not set to talk by itself.
        var town = StoryWith(
            "Town",
            Place("Market", "Town", configure: e =>
            {
                e.ActivelyTalkingWithCharacter = "Harbour";
                e.OpenAI = new Detective.Ai.OpenAI { ShouldActivelyChat = true, ActiveChatDelay = 1, HasReceivedAnswer = true, LastAnswer = "Fish today?" };
                e.Prompts[0].OfflineFallback = "Only herring.";
            }),
            Place("Harbour", "Town"));
        var map = OpenMap(town);
        var market = _rig!.Chat.AllLocationsDictionary["Market"];
        var speech = ((UILocationItem)market.LocationItem!).Description;
        Assert.False(speech.Parent!.ActiveSelf);
        // The partner is named by a string in the story and must have been resolved to the entity
        // itself by now.
        Assert.Same(_rig.Chat.AllLocationsDictionary["Harbour"], market.OpenAI.OtherAI);

        // A tick of 2 goes past the delay of 1, so Market answers offline with its fallback.
        _rig.Rig.Tick(2);

        Assert.True(speech.Parent.ActiveSelf);
        Assert.Equal("Only herring.", speech.Text);
        // Market's reply is handed to Harbour as the last answer, which is what Harbour would
        // respond to. Only the speaker's panel opens, so Harbour's stays hidden.
        Assert.Equal("Only herring.", _rig.Chat.AllLocationsDictionary["Harbour"].OpenAI.LastAnswer);
        Assert.False(((UILocationItem)_rig.Chat.AllLocationsDictionary["Harbour"].LocationItem!).Description.Parent!.ActiveSelf);
    }

    [Fact]
    public void A_story_with_chat_colours_paints_all_five_images_of_the_map_chat()
    {
        var town = StoryWith("Town", Place("Harbour", "Town"));
        town.AdditionalFeatures.ChangeChatColors = true;
        town.AdditionalFeatures.ChatColor = new Rgba(0.2f, 0.4f, 0.6f);
        var map = OpenMap(town);

        Touch(map, "Harbour");

        var chat = map.UiChat!;
        Assert.All([chat.ScreenBackground, chat.SliderImage, chat.SliderBG, chat.BottomBarBG, chat.TopBarBG], image => Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f), image!.Color));
    }

    /// <summary>
    /// The first story is the one that is started; the others are only made known to the rig, as
    /// inner stories for example. The story is set and the HUD shown before the map button is used.
    /// Call this once per test, since Dispose releases only the rig held last.
    /// </summary>
    private UIMap OpenMap(params StoryInfo[] stories)
    {
        _rig = new HudRig(stories);
        _rig.Game.SetStory(stories[0], false);
        _rig.Hud.Toggle(true);
        return _rig.Open<UIMap>(_rig.Hud.MapButton);
    }

    /// <summary>
    /// Settling lets the popup finish opening before it is read from the top of the stack. The name
    /// must have a marker on the map.
    /// </summary>
    private UIMapChat Touch(UIMap map, string name)
    {
        Assert.True(map.LocationItemsDictionary[name].Touch!.Press());
        _rig!.Settle();
        return _rig.Scene.Popups.TopPopup!.Node.GetComponent<UIMapChat>()!;
    }
}
