/*
 * Checks how ContentLoader reads a catalogue and its story files from a content folder, and how it
 * reports bad input. The constructor writes two sound stories but no catalogue; each test writes
 * the catalogue it needs with Write and then loads. Failures are expected as ContentLoadException,
 * and the tests compare its file name, JSON path and problem text, since these lead an author to
 * the mistake.
 */
using Detective.Hosting;
using Detective.Story;

namespace Detective.Tests.Story;

public sealed class ContentLoaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-stories-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;
    private readonly ContentFolder _content;

    public ContentLoaderTests()
    {
        // The content root lies one level below the temporary folder, which leaves room for a real
        // file outside it.
        _root = Path.Combine(_folder, "content");
        Directory.CreateDirectory(_root);
        _content = new ContentFolder(_root);
        Write("stories/estate.json", """{ "Name": "Estate", "IncludeInCatalog": true }""");
        Write("stories/manor.json", """{ "Name": "Manor", "MasterStory": "Estate" }""");
        // This file exists, so a path leading to it must be refused for leaving the folder and not
        // because nothing is there.
        File.WriteAllText(Path.Combine(_folder, "outside.json"), "{}");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void The_catalogue_loads_its_story_files_in_order_and_links_them_to_it()
    {
        // The stories are listed against alphabetical order, one path uses a backslash, and a
        // comma follows the last member. All of this has to be accepted.
        Write(ContentLoader.CatalogFileName, """
            {
              "Stories": ["stories/manor.json", "stories\\estate.json"],
              "CurrencyManager": { "Currencies": [ { "Name": "Coins", "Sprite": "art/coin.png", "Amount": 5 } ] },
              "CurrentStoryName": "Estate",
            }
            """);

        var catalog = ContentLoader.LoadCatalog(_content);

        Assert.Equal(["Manor", "Estate"], catalog.Stories.Select(s => s.Name));
        Assert.All(catalog.Stories, s => Assert.Same(catalog, s.Catalog));
        // Manor names Estate as its master, and the name resolves through the shared catalogue to
        // the same object, not to a second copy.
        Assert.Same(catalog.Stories[1], catalog.Stories[0].GetMasterStory());
        Assert.Equal("Estate", catalog.CurrentStoryName);
        var coins = Assert.Single(catalog.CurrencyManager.Currencies);
        Assert.Equal(("Coins", "art/coin.png", 5), (coins.Name, coins.Sprite, coins.Amount));
    }

    [Fact]
    public void Absent_catalogue_members_give_an_empty_catalogue()
    {
        Write(ContentLoader.CatalogFileName, "{}");

        var catalog = ContentLoader.LoadCatalog(_content);

        Assert.Empty(catalog.Stories);
        Assert.Empty(catalog.CurrencyManager.Currencies);
        Assert.Equal("", catalog.CurrentStoryName);
    }

    /// <summary>
    /// "stories/../../outside.json" goes down one level and up two, so it ends outside the root
    /// although it starts inside. "stories" exists, but as a folder, and so counts as a missing
    /// file.
    /// </summary>
    [Theory]
    [InlineData("../outside.json", "leaves the content folder")]
    [InlineData("stories/../../outside.json", "leaves the content folder")]
    [InlineData("/etc/hostname", "absolute")]
    [InlineData("stories/gone.json", "\"stories/gone.json\" does not exist")]
    [InlineData("stories", "\"stories\" does not exist")]
    [InlineData(" ", "the path is empty")]
    public void A_bad_story_path_is_reported_where_the_catalogue_lists_it(string path, string problem)
    {
        Write(ContentLoader.CatalogFileName, $$"""{ "Stories": ["stories/estate.json", "{{path}}"] }""");

        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadCatalog(_content));

        Assert.Equal(ContentLoader.CatalogFileName, error.FileName);
        // The sound story takes index 0, so the path must point to index 1, the bad entry itself.
        Assert.Equal("$.Stories[1]", error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void A_problem_inside_a_story_file_names_that_file()
    {
        Write("stories/broken.json", "{\n  \"Name\": \"Broken\",\n  \"Foo\": 1\n}");
        Write(ContentLoader.CatalogFileName, """{ "Stories": ["stories/estate.json", "stories/broken.json"] }""");

        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadCatalog(_content));

        // Lines count from 1: "Foo" is on the third line of the broken text. The error names the
        // story file, not the catalogue that lists it.
        Assert.Equal(("stories/broken.json", "$.Foo", 3L), (error.FileName, error.JsonPath, error.LineNumber));
    }

    /// <summary>
    /// A story written inline, a null entry, an unknown member and a number given as text are all
    /// refused. The null is reported at the list, without an index, while the inline story is
    /// reported at its own position.
    /// </summary>
    [Theory]
    [InlineData("""{ "Stories": [ { "Name": "Inline" } ] }""", "$.Stories[0]")]
    [InlineData("""{ "Stories": [ null ] }""", "$.Stories")]
    [InlineData("""{ "Stories": [], "Currencies": [] }""", "$.Currencies")]
    [InlineData("""{ "CurrencyManager": { "Currencies": [ { "Name": "Coins", "Amount": "5" } ] } }""", "$.CurrencyManager.Currencies[0].Amount")]
    public void A_malformed_catalogue_is_refused_with_its_path(string json, string path)
    {
        Write(ContentLoader.CatalogFileName, json);

        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadCatalog(_content));

        Assert.Equal((ContentLoader.CatalogFileName, path), (error.FileName, error.JsonPath));
    }

    [Fact]
    public void A_missing_catalogue_is_named()
    {
        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadCatalog(_content));

        Assert.Equal(ContentLoader.CatalogFileName, error.FileName);
        // The problem text includes the content root, which shows which folder was searched.
        Assert.Contains(_root, error.Problem);
    }

    [Fact]
    public void One_story_file_loads_on_its_own_and_a_refused_one_is_named()
    {
        var story = ContentLoader.LoadStory(_content, "stories/manor.json");

        Assert.Equal("Manor", story.Name);
        Assert.Null(story.Catalog);
        // Without a catalogue the master name "Estate" cannot be looked up, so the story stands as
        // its own master.
        Assert.Same(story, story.GetMasterStory());
        var error = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadStory(_content, "../outside.json"));
        // With no catalogue involved, the error names the path that was asked for and keeps the
        // path error as its inner exception.
        Assert.Equal("../outside.json", error.FileName);
        Assert.IsType<ContentPathException>(error.InnerException);
    }

    private void Write(string relativePath, string json)
    {
        var path = Path.Combine(_root, relativePath);
        // WriteAllText does not create folders, so the parent is made first; creating one that
        // already exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
