/*
 * Runs the headless player through scripts that use the map, the catalogue and the settings
 * screen, against a small content folder made for each test. The constructor saves two stories and
 * a catalogue as JSON in a temporary folder; Play writes a script beside them and runs it offline.
 * A test judges the run by its exit code and by the text gathered in the two writers. xunit builds
 * a new instance for each case, so no case meets another's save.
 */
using System.Text.Json;
using Detective.Cli;
using Detective.Story;
using static Detective.Tests.Engine.EngineFixture;
using static Detective.Tests.Screens.HudRig;

namespace Detective.Tests.Screens;

/// <summary>The map and catalogue commands of the headless runner, beside the list commands of the same words.</summary>
[Collection("GameManager")]
public sealed class MapPlayTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("detective-mapplay-");
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public MapPlayTests()
    {
        // Harbour's fallback text is its answer to any message in these runs, which are offline.
        var town = StoryWith("Town", Entity("Ada"), Place("Harbour", "Town", configure: e => e.Prompts[0].OfflineFallback = "Gulls and nets."), Place("Chapel", "Town", 600, 400));
        town.StoryVisualInfo = new StoryVisualInfo { MessagesText = "People", LocationText = "Map", UseCatalogButton = true, StoryCatalogTittle = "Case files" };
        var manor = StoryWith("Manor", Entity("Lord"));
        manor.IncludeInCatalog = true;
        manor.StoryVisualInfo = new StoryVisualInfo { MessagesText = "People" };
        foreach (var entity in town.AllLocations)
        {
            entity.Sprite = "";
        }

        var content = Directory.CreateDirectory(Path.Combine(_dir.FullName, "content"));
        Directory.CreateDirectory(Path.Combine(content.FullName, "stories"));
        File.WriteAllText(Path.Combine(content.FullName, "stories", "town.json"), JsonSerializer.Serialize(town, StoryJson.Options));
        File.WriteAllText(Path.Combine(content.FullName, "stories", "manor.json"), JsonSerializer.Serialize(manor, StoryJson.Options));
        // The run starts in Town, and Manor is the entry the scripts look for in the catalogue.
        File.WriteAllText(Path.Combine(content.FullName, "catalog.json"), """{ "Stories": ["stories/town.json", "stories/manor.json"], "CurrentStoryName": "Town" }""");
    }

    public void Dispose() => _dir.Delete(recursive: true);

    [Fact]
    public void A_script_talks_to_a_place_on_the_map_and_starts_a_story_from_the_catalogue()
    {
        // After the talk, the first close leaves Harbour's chat and the second the map. The last
        // select proves that Start changed the story, because Lord exists only in Manor.
        var exit = Play("""
            open map
            expect \[map\] Harbour, Chapel
            select Harbour
            expect \[map\] Harbour \| The Harbour\.
            chat
            say anyone here?
            expect \[Harbour\] Gulls and nets\.
            close
            close
            open messages
            select Ada
            expect \[Ada\] Hello Detective\.
            close
            open catalog
            select Manor
            press Start
            open messages
            select Lord
            """);

        Assert.True(exit == 0, _err.ToString());
    }

    [Fact]
    public void The_hud_captions_open_their_screens_and_settings_are_read_out()
    {
        // People is the caption Town gives its messages screen, so open has to accept a story's
        // own caption too.
        var exit = Play("""
            open People
            select Ada
            expect \[Ada\] Hello Detective\.
            close
            open cases
            expect \[catalog\] Manor
            close
            open settings
            expect \[settings\] Volume \d+%
            close
            """);

        Assert.True(exit == 0, _err.ToString());
        Assert.Contains("[settings] Key: No key is stored.", _out.ToString(), StringComparison.Ordinal);
        Assert.Contains("[settings] Offline: on", _out.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// A failed command gives exit code 2. In the third case the map is closed before the select,
    /// so the name is looked up in the lists and the message speaks of list items, not of map
    /// entries.
    /// </summary>
    [Theory]
    [InlineData("open cellar", "open: unknown screen \"cellar\"")]
    [InlineData("open map\nselect Lighthouse", "select: no entry \"Lighthouse\" appeared within 60 game seconds; shown: Harbour, Chapel")]
    [InlineData("open map\nclose\nselect Harbour", "no list item or inventory cell \"Harbour\"")]
    public void Select_names_what_the_map_shows_and_hands_on_to_the_lists_when_no_map_is_open(string script, string message)
    {
        Assert.Equal(2, Play(script));
        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns the runner's exit code. Standard input is empty, so commands come from the script
    /// file alone.
    /// </summary>
    private int Play(string script)
    {
        var file = Path.Combine(_dir.FullName, "script.txt");
        File.WriteAllText(file, script);
        string[] args = ["--data", Path.Combine(_dir.FullName, "data"), "--content", Path.Combine(_dir.FullName, "content"), "--offline", "--script", file];
        return PlayCommand.Run(args, TextReader.Null, _out, _err, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
    }
}
