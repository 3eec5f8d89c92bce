/*
 * Checks the game HUD against a real coordinator: which buttons, dots, counters and avatar parts
 * are shown, and what they say. Each test builds its stories, passes them to a HudRig, loads one
 * with SetStory and then calls Toggle. Button visibility is worked out in Toggle, while dots,
 * counters and avatar values also follow changes in the game between two calls. Most tests
 * therefore change something after Toggle and look at the same controls again.
 */
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others in the "GameManager" collection.
/// </summary>
[Collection("GameManager")]
public sealed class HudTests : IDisposable
{
    /// <summary>
    /// Null until a test has built its stories, since the rig needs them in its constructor.
    /// Dispose allows for a test that fails before that.
    /// </summary>
    private HudRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void Toggle_shows_the_list_buttons_of_the_kinds_available_and_a_later_reveal_only_marks_the_map()
    {
        var town = StoryWith("Town", Entity("Ada"));
        // The harbour is added after StoryWith has made its list of entities available from the
        // start, so the story knows the location but the player does not have it yet.
        town.AllLocations.Add(Place("Harbour", "Town"));
        _rig = new HudRig(town);
        var hud = _rig.Hud;
        _rig.Game.SetStory(town, false);

        hud.Toggle(true);

        Assert.True(hud.MessagesButton.ActiveSelf);
        Assert.False(hud.MapButton.ActiveSelf);
        Assert.False(hud.InventoryButton.ActiveSelf);
        Assert.False(hud.ObjectivesButton.ActiveSelf);
        Assert.True(hud.EnergyButton.ActiveSelf);
        Assert.True(hud.SettingsButton.ActiveSelf);
        Assert.False(hud.CurrencyButton.ActiveSelf);
        // Just these three buttons have a child named "Dot". Ada is available from the start, so
        // the messages dot is the one that is lit.
        Assert.Equal(
            [("MessagesButton", true), ("MapButton", false), ("InventoryButton", false)],
            hud.Node.DescendantsAndSelf().Where(n => n.Name == "Dot").Select(d => (d.Parent!.Name, d.ActiveSelf)));

        // The reveal raises EntityMadeAvailable, which the rig passes on to ShowNewDot. That
        // lights the dot at once, but the map button itself appears only with the next
        // Toggle(true).
        _rig.Chat.AddLocationToAvailables("Harbour");
        Assert.True(hud.LocationsDot.ActiveSelf);
        Assert.False(hud.MapButton.ActiveSelf);

        hud.Toggle(true);
        Assert.True(hud.MapButton.ActiveSelf);
    }

    [Fact]
    public void The_balance_shows_only_for_a_story_that_sells_something_under_its_currency_name()
    {
        var town = StoryWith("Town", Entity("Ada"));
        var shop = StoryWith("Shop", Entity("Grocer"));
        // This purchase step is the only thing that sets the shop apart from the town, so it is
        // what brings out the balance and names the currency.
        shop.AllCharacters[0].Prompts[0].ChatProgressionSteps.Add(new ChatProgressionStep { PurchaseItem = true, PurchaseCurrency = "Shells", PurchasePrice = 2 });
        _rig = new HudRig(town, shop);
        var shells = new Currency { Name = "Shells", Amount = 4 };
        // Shells come second on purpose: showing 4 and not 9 proves that the currency is picked by
        // the name in the step, not by its place in the list.
        _rig.Game.CurrencyManager.Currencies = [new Currency { Name = "Coins", Amount = 9 }, shells];
        _rig.Game.CurrencyManager.Initialize();
        var hud = _rig.Hud;

        _rig.Game.SetStory(town, false);
        hud.Toggle(true);
        Assert.False(hud.CurrencyButton.ActiveSelf);

        _rig.Game.SetStory(shop, false);
        hud.Toggle(true);
        Assert.True(hud.CurrencyButton.ActiveSelf);
        Assert.Equal(("Shells", "4"), (((Label)hud.CurrencyButton.Find("Caption")!).Text, hud.CurrencyText.Text));

        // The balance falls from 4 to 1 without another Toggle, because the counters are bound to
        // the managers.
        _rig.Game.CurrencyManager.Spend("Shells", 3);
        Assert.Equal("1", hud.CurrencyText.Text);
        hud.Toggle(false);
        Assert.False(hud.CurrencyButton.ActiveSelf);
    }

    [Fact]
    public void Toggle_off_hides_every_button_and_the_avatar_but_leaves_dots_labels_and_counters()
    {
        var town = StoryWith("Town", Entity("Ada"), Place("Harbour", "Town"));
        town.StoryVisualInfo = new StoryVisualInfo { MessagesText = "People", UseCatalogButton = true };
        town.AdditionalFeatures.AvatarFeatureInfo.UseAvatar = true;
        town.AdditionalFeatures.UseExitButton = true;
        _rig = new HudRig(town);
        var hud = _rig.Hud;
        _rig.Game.SetStory(town, false);
        hud.Toggle(true);
        // Energy starts at 25, so the counter must read 22 after this, also once the HUD is
        // hidden.
        _rig.Game.EnergyManager.UseEnergy(3);
        var shown = new Node[] { hud.MessagesButton, hud.MapButton, hud.ExitButton, hud.CatalogButton, hud.SettingsButton, hud.EnergyButton, hud.HudAvatar.Node, hud.ModeText };
        Assert.All(shown, n => Assert.True(n.ActiveSelf, n.Name));

        hud.Toggle(false);

        // Hiding acts on the buttons, the avatar and the mode text. The dots below keep their own
        // active flag, so an unseen arrival is still marked when the HUD comes back.
        Assert.All(shown, n => Assert.False(n.ActiveSelf, n.Name));
        Assert.True(hud.MessagesDot.ActiveSelf);
        Assert.True(hud.LocationsDot.ActiveSelf);
        Assert.Equal("People", hud.CharacterButtonText.Text);
        Assert.Equal("22", hud.EnergyText.Text);
    }

    [Fact]
    public void The_exit_button_is_the_master_storys_also_while_an_inner_story_is_loaded_and_leads_to_its_exit_story()
    {
        var office = StoryWith("Office", Entity("Ada"));
        office.AdditionalFeatures.UseExitButton = true;
        office.AdditionalFeatures.ExitButtonName = "Back to the office";
        office.AdditionalFeatures.ExitButtonStory = "Manor";
        var cellar = StoryWith("Cellar", Place("Vault", "Cellar"));
        // The cellar sets no exit button of its own. While it is loaded inside the office, the
        // button, its caption and its target must all come from the office.
        cellar.MasterStory = "Office";
        var manor = StoryWith("Manor", Entity("Lord"));
        _rig = new HudRig(office, cellar, manor);
        _rig.Game.SetStory(office, false);
        _rig.Game.SetInnerStory("Cellar", false);

        _rig.Hud.Toggle(true);

        Assert.True(_rig.Hud.ExitButton.ActiveSelf);
        Assert.Equal("Back to the office", _rig.Hud.ExitButtonText.Text);
        Assert.True(_rig.Hud.ExitButton.Press());
        Assert.Equal("Manor", _rig.Game.CurrentStory?.Name);
    }

    /// <summary>
    /// The fill is the value divided by 100 and limited to the range 0 to 1, while the text is not
    /// limited. So 130 gives a full bar labelled "130%", and -10 an empty one labelled "-10%".
    /// </summary>
    [Theory]
    [InlineData(45, 0.45f, "45%")]
    [InlineData(130, 1f, "130%")]
    [InlineData(-10, 0f, "-10%")]
    public void A_bar_fills_to_its_value_over_100_within_0_and_1_and_shows_the_value_itself(int value, float fill, string text)
    {
        var town = StoryWith("Town", Entity("Ada"));
        town.PlayerInfo = new PlayerInfo { Name = "Grey", Level = 3, PrimaryValue = value, SecondaryValue = value };
        town.AdditionalFeatures.AvatarFeatureInfo = new AvatarFeatureInfo { UseAvatar = true, UsePrimaryBar = true, UseSecondaryBar = true, UseLevel = true, AvatarImage = "art/grey.png", PrimaryBarImage = "art/trust.png" };
        _rig = new HudRig(town);
        _rig.Game.SetStory(town, false);

        _rig.Hud.Toggle(true);

        var avatar = _rig.Hud.HudAvatar;
        Assert.Equal(("Grey", "3", "art/grey.png"), (avatar.Name.Text, avatar.Level.Text, avatar.Avatar.Picture));
        Assert.Equal((fill, text), (avatar.PrimaryBar.FillAmount, avatar.PrimaryText.Text));
        Assert.Equal((fill, text), (avatar.SecondaryBar.FillAmount, avatar.SecondaryText.Text));
        Assert.Equal("art/trust.png", avatar.PrimaryBarIcon.Picture);
    }

    [Fact]
    public void The_avatar_is_redrawn_when_the_players_values_change_and_stays_hidden_while_the_hud_is()
    {
        var town = StoryWith("Town", Entity("Ada"));
        town.PlayerInfo = new PlayerInfo { Name = "Grey", PrimaryValue = 40 };
        town.AdditionalFeatures.AvatarFeatureInfo = new AvatarFeatureInfo { UseAvatar = true, UsePrimaryBar = true };
        _rig = new HudRig(town);
        _rig.Game.SetStory(town, false);
        var avatar = _rig.Hud.HudAvatar;
        _rig.Hud.Toggle(true);

        // No Toggle follows these two changes: the avatar must redraw itself, with 40 + 15 shown
        // as "55%".
        _rig.Game.PlayerInfo.IncrementPrimaryValue(15);
        _rig.Game.CurrentAvatarInfo.SetNewImage("art/disguise.png");

        Assert.Equal(("55%", "art/disguise.png"), (avatar.PrimaryText.Text, avatar.Avatar.Picture));
        // The story turns on the primary bar only, so the level, the secondary bar with its frame
        // and its icon stay hidden.
        Assert.False(avatar.Level.ActiveSelf);
        Assert.False(avatar.SecondaryBar.Parent!.ActiveSelf);
        Assert.False(avatar.SecondaryBarIcon.ActiveSelf);

        _rig.Hud.Toggle(false);
        // A change while the HUD is off also reaches the avatar, but must not make it visible
        // again.
        _rig.Game.PlayerInfo.IncrementPrimaryValue(5);
        Assert.False(avatar.Node.ActiveSelf);
    }

    [Fact]
    public void The_counters_follow_energy_and_currency_with_one_transcript_line_per_change()
    {
        var town = StoryWith("Town", Entity("Ada"));
        _rig = new HudRig(town);
        var coins = new Currency { Name = "Coins" };
        _rig.Game.CurrencyManager.Currencies = [coins];
        _rig.Game.CurrencyManager.Initialize();

        _rig.Game.EnergyManager.UseEnergy(1);
        _rig.Game.CurrencyManager.Add("Coins", 7);

        // The texts are right although no story is loaded and Toggle was never called: 25 - 1
        // gives 24, and 7 coins were added.
        Assert.Equal(("24", "7"), (_rig.Hud.EnergyText.Text, _rig.Hud.CurrencyText.Text));
        // Assert.Single with a value demands exactly one matching line, so a change printed twice
        // would fail.
        Assert.Single(_rig.Lines, "[energy] 24");
        Assert.Single(_rig.Lines, "[currency] 7");
    }
}
