/*
 * Opens the story catalogue from a HUD rig and checks its rows, its detail panel and the start of
 * a story. OpenCatalog has to run first in each test, because it assigns the rig that the later
 * steps and Dispose work on. Rows then reads the entries back from the node tree, so the tests see
 * what the list shows and press the same buttons a player would.
 */
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry this collection name.
/// </summary>
[Collection("GameManager")]
public sealed class CatalogTests : IDisposable
{
    private HudRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void The_catalogue_lists_only_the_stories_included_in_it_in_catalogue_order()
    {
        var catalog = OpenCatalog();

        Assert.Equal("Case files", catalog.Tittle.Text);
        Assert.Same(catalog, _rig!.Game.UiStoryCatalog);
        Assert.Equal(["Manor", "Harbour"], Rows(catalog).Select(r => r.Name.Text));
        Assert.Equal("A death on the stairs.", Rows(catalog)[0].Description.Text);
        Assert.False(catalog.EmptyText.ActiveSelf);
        Assert.Contains("[catalog] Manor, Harbour", _rig.Lines);
    }

    /// <summary>
    /// After the unknown name, the heading label takes the requested text while StoryInfo still
    /// holds Harbour, so the two can differ.
    /// </summary>
    [Fact]
    public void Touching_an_entry_shows_its_details_and_an_unknown_name_keeps_the_story_shown()
    {
        var catalog = OpenCatalog();

        Assert.True(((Button)Rows(catalog)[1].Node).Press());

        Assert.True(catalog.DetailPanel.ShowingSecond);
        Assert.Equal(("Harbour", "Boats come back empty.", "art/harbour.png"), (catalog.Name.Text, catalog.Description.Text, catalog.Avatar.Picture));
        catalog.OpenStoryDetails("Atlantis");
        Assert.Equal(("Atlantis", "Harbour"), (catalog.Name.Text, catalog.StoryInfo?.Name));
    }

    /// <summary>
    /// The last recorded load must be the opposite of opened: a first visit expects true, a repeat
    /// false. The HUD depends on saved alone, so row two (opened, not saved) leaves it hidden.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Start_loads_a_story_with_its_introduction_only_the_first_time_and_shows_the_hud_when_it_had_a_saved_state(bool opened, bool saved)
    {
        var catalog = OpenCatalog();
        if (opened)
        {
            _rig!.Saves.Opened.Add("Manor");
        }

        if (saved)
        {
            _rig!.Saves.Saved.Add("Manor");
        }

        // As while an introduction plays: the HUD is hidden and closing the catalogue leaves it so.
        _rig!.Narrator.IsPlayingStory = true;
        _rig.Hud.Toggle(false);
        Assert.True(((Button)Rows(catalog)[0].Node).Press());
        Assert.True(catalog.StartButton.Press());
        _rig.Settle();

        Assert.Equal("Manor", _rig.Game.CurrentStory?.Name);
        Assert.Equal(!opened, _rig.Narrator.Loads[^1]);
        Assert.True(catalog.IsDestroyed);
        Assert.Equal(1, _rig.Saves.Saves);
        Assert.Equal(saved, _rig.Hud.SettingsButton.ActiveSelf);
    }

    private UICharacterItem[] Rows(UIStoryCatalog catalog) =>
        [.. catalog.CatalogListContenTransform.Children.Select(c => c.GetComponent<UICharacterItem>()!)];

    /// <summary>
    /// Office is the current story and is not marked for the catalogue, which is why the rows hold
    /// Manor and Harbour only. Manor sets ShortDescription and Harbour sets Description, so the row
    /// and the detail panel draw on different stories' texts.
    /// </summary>
    private UIStoryCatalog OpenCatalog()
    {
        var office = StoryWith("Office", Entity("Ada"));
        office.StoryVisualInfo = new StoryVisualInfo { StoryCatalogTittle = "Case files", UseCatalogButton = true };
        var manor = StoryWith("Manor", Entity("Lord"));
        manor.IncludeInCatalog = true;
        manor.ShortDescription = "A death on the stairs.";
        manor.StartWithFirstStory = true;
        var harbour = StoryWith("Harbour", Entity("Fisher"));
        harbour.IncludeInCatalog = true;
        harbour.Description = "Boats come back empty.";
        harbour.Image = "art/harbour.png";
        _rig = new HudRig(office, manor, harbour);
        _rig.Game.SetStory(office, false);
        _rig.Hud.Toggle(true);
        return _rig.Open<UIStoryCatalog>(_rig.Hud.CatalogButton);
    }
}
