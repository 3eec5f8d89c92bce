/*
 * Builds a copy of the built-in content next to a folder of valid media, joins the two with
 * symbolic links and checks that content naming the outside media is refused. The constructor runs
 * for each test case, so tests may rewrite files freely. WaysOut lists the paths that lead out and
 * Members the places that can hold them; the validator test tries each pair, writing it into the
 * JSON with WriteAt. The other tests take such paths to the game's start, the catalogue loader and
 * the video player.
 */
using System.Text.Json.Nodes;
using Detective.Cli;
using Detective.Hosting;
using Detective.Story;
using Detective.Tests.Runtime;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>
/// Pictures, sounds and videos named by the content that lead out of the content folder, by "..", by an
/// absolute path or through a symbolic link, to real media of the right kind: every one is refused, by the
/// validator at its JSON path, by the game's start, by the loader of story files and by the video player.
/// </summary>
[Collection("GameManager")]
public sealed class MediaPathEscapeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-media-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;
    private readonly string _outside;

    public MediaPathEscapeTests()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        _content = Path.Combine(_dir, "content");
        _outside = Path.Combine(_dir, "outside");
        CopyFolder(source, _content);

        // Real media of every kind, so only where they are can make them wrong.
        Directory.CreateDirectory(_outside);
        File.Copy(Path.Combine(source, "art", "coin.png"), Path.Combine(_outside, "outside.png"));
        File.Copy(Path.Combine(source, "audio", "sfx", "coin.wav"), Path.Combine(_outside, "outside.wav"));
        CopyFolder(Path.Combine(source, "video", "wrenfield-arrival"), Path.Combine(_outside, "outside-video"));
        File.Copy(Path.Combine(source, "stories", "agency.json"), Path.Combine(_outside, "outside.json"));

        // The links lead out by a folder, a picture, a sound, a video folder and a link to another
        // link. A relative target is resolved from the link's own folder: from content/audio, two
        // steps up reach the test's folder, and from there outside/outside.wav.
        Directory.CreateSymbolicLink(Path.Combine(_content, "escape"), _outside);
        File.CreateSymbolicLink(Path.Combine(_content, "art", "escape.png"), Path.Combine(_outside, "outside.png"));
        File.CreateSymbolicLink(Path.Combine(_content, "audio", "escape.wav"), Path.Combine("..", "..", "outside", "outside.wav"));
        Directory.CreateSymbolicLink(Path.Combine(_content, "video", "escape"), Path.Combine(_outside, "outside-video"));
        File.CreateSymbolicLink(Path.Combine(_content, "art", "hop.png"), "escape.png");

        // A link that stays inside is fine.
        File.CreateSymbolicLink(Path.Combine(_content, "art", "inside.png"), "coin.png");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Each way out, per kind of media: the path written in the content.</summary>
    private Dictionary<string, (string Picture, string Sound, string Video)> WaysOut() => new()
    {
        ["parent folder"] = ("../outside/outside.png", "../outside/outside.wav", "../outside/outside-video"),
        ["parent folder after a folder"] = ("art/../../outside/outside.png", "audio/sfx/../../../outside/outside.wav", "video/../../outside/outside-video"),
        ["backslashes"] = ("..\\outside\\outside.png", "..\\outside\\outside.wav", "..\\outside\\outside-video"),
        ["absolute path"] = (Path.Combine(_outside, "outside.png"), Path.Combine(_outside, "outside.wav"), Path.Combine(_outside, "outside-video")),
        ["drive letter"] = ("C:\\outside\\outside.png", "C:/outside/outside.wav", "C:\\outside\\outside-video"),
        ["linked folder"] = ("escape/outside.png", "escape/outside.wav", "escape/outside-video"),
        ["linked file"] = ("art/escape.png", "audio/escape.wav", "video/escape"),
        ["link to a link"] = ("art/hop.png", "escape/../escape/outside.wav", "escape/outside-video/../outside-video"),
    };

    // One member of each media kind the validator checks, where the built-in stories fill it.
    private static readonly (string File, string Path, MediaKind Kind)[] Members =
    [
        ("stories/agency.json", "$.AllCharacters[0].Sprite", MediaKind.Picture),
        ("stories/agency.json", "$.Image", MediaKind.Picture),
        ("stories/agency.json", "$.Music", MediaKind.Sound),
        ("stories/wrenfield.json", "$.Story[0].VideoClip", MediaKind.Video),
        ("catalog.json", "$.CurrencyManager.Currencies[0].Sprite", MediaKind.Picture),
    ];

    [Fact]
    public void Every_way_out_of_the_folder_for_pictures_sounds_and_videos_is_refused_by_the_validator_at_its_path()
    {
        var content = new ContentFolder(_content);
        // The links are already in place here, so this also shows that a link no content names is
        // not reported. Without a clean start, a later problem could not be put down to the
        // changed path.
        Assert.Empty(ContentValidator.Validate(content));
        // Misses are collected instead of failing at once, so one run reports on all 40 tries,
        // five members by eight ways.
        var missed = new List<string>();
        var tried = 0;
        foreach (var (file, path, kind) in Members)
        {
            var original = File.ReadAllText(Path.Combine(_content, file));
            foreach (var (way, values) in WaysOut())
            {
                var value = kind switch { MediaKind.Picture => values.Picture, MediaKind.Sound => values.Sound, _ => values.Video };
                WriteAt(file, original, path, value);
                tried++;
                var problems = ContentValidator.Validate(content);
                // SingleOrDefault throws if the same place is reported twice and gives null if it
                // is not reported. Null counts as a miss in the pattern below, so the message is
                // read only when there is a problem.
                var refusal = problems.SingleOrDefault(p => p.File == file && p.JsonPath == path);
                if (refusal is not { Rule: ContentRules.PathOutsideFolder } || !refusal.Message.Contains($"\"{value}\"", StringComparison.Ordinal))
                {
                    missed.Add($"{way}, {kind} \"{value}\" at {file} {path}: {(problems.Count == 0 ? "accepted" : string.Join(" / ", problems))}");
                }
            }

            // Puts the file back, or its last bad path would stay in the content while members of
            // other files are tried.
            File.WriteAllText(Path.Combine(_content, file), original);
        }

        Assert.True(missed.Count == 0, $"{missed.Count} of {tried} ways out were not refused:\n" + string.Join("\n", missed));
    }

    [Fact]
    public void A_link_that_stays_inside_the_folder_is_accepted()
    {
        // The picture written here is a link to coin.png in its own folder, so a rule that refused
        // all links would fail this test.
        var file = "stories/agency.json";
        WriteAt(file, File.ReadAllText(Path.Combine(_content, file)), "$.Image", "art/inside.png");

        Assert.Empty(ContentValidator.Validate(new ContentFolder(_content)));
    }

    [Fact]
    public void The_game_refuses_to_start_on_a_picture_outside_the_folder_and_names_where_it_is_written()
    {
        var file = "stories/agency.json";
        WriteAt(file, File.ReadAllText(Path.Combine(_content, file)), "$.AllCharacters[0].Sprite", "escape/outside.png");
        string[] args = ["--data", Path.Combine(_dir, "data"), "--content", _content, "--offline", "--script", Path.Combine(_dir, "none.txt")];
        // The last argument is the script's path. Its quit ends the game at once if it should
        // start after all, so the test fails instead of running on.
        File.WriteAllText(args[^1], "quit");

        var refused = Assert.Throws<ContentInvalidException>(() => PlayCommand.Run(args, TextReader.Null, TextWriter.Null, TextWriter.Null));

        Assert.Contains("stories/agency.json", refused.Message, StringComparison.Ordinal);
        Assert.Contains("$.AllCharacters[0].Sprite", refused.Message, StringComparison.Ordinal);
        Assert.Contains("leaves the content folder through a symbolic link", refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../outside/outside.json")]
    [InlineData("escape/outside.json")]
    [InlineData("/etc/hostname")]
    public void The_loader_refuses_a_story_file_outside_the_folder_where_the_catalogue_lists_it(string storyPath)
    {
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(_content, ContentLoader.CatalogFileName)))!;
        catalog["Stories"]!.AsArray().Add(storyPath);
        File.WriteAllText(Path.Combine(_content, ContentLoader.CatalogFileName), catalog.ToJsonString());

        var refused = Assert.Throws<ContentLoadException>(() => ContentLoader.LoadCatalog(new ContentFolder(_content)));

        Assert.Equal(ContentLoader.CatalogFileName, refused.FileName);
        // The new entry is appended after the built-in catalogue's six stories, which have indices
        // 0 to 5. Adding a story there changes this number.
        Assert.Equal("$.Stories[6]", refused.JsonPath);
        Assert.Contains("refused", refused.Message, StringComparison.Ordinal);
        Assert.Contains(storyPath, refused.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../outside-video")]
    [InlineData("video-link")]
    public void The_video_player_plays_nothing_from_outside_the_folder_and_logs_why(string clip)
    {
        using var scene = new TestScene();
        // The target has to be a sibling of the scene's content root for a single parent step to
        // reach it, so this test deletes it itself in the finally block.
        var outside = Path.Combine(Path.GetDirectoryName(scene.ContentRoot)!, Path.GetFileName(scene.ContentRoot) + "-outside-video");
        CopyFolder(Path.Combine(_outside, "outside-video"), outside);
        Directory.CreateSymbolicLink(Path.Combine(scene.ContentRoot, "video-link"), outside);
        try
        {
            var screen = (Image)scene.Scene.Instantiate(() => new Image("screen"));
            var player = screen.AddComponent<VideoPlayer>();
            // The parent-folder case's value only selects the branch, because the root's name is
            // known only at run time: for a root named abc the clip is ../abc-outside-video.
            player.Clip = clip == "video-link" ? clip : "../" + Path.GetFileName(outside);

            player.Play();
            // Half a second of game time gives a wrongly accepted clip the chance to show a frame
            // before the checks.
            scene.Tick(0.5f);

            Assert.False(player.IsPlaying);
            Assert.Null(screen.Picture);
            Assert.Contains(scene.Errors, e => e.Contains("leaves the content folder", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    /// <summary>
    /// Expects a path that starts with $. and ends in a member name. For $.AllCharacters[0].Sprite
    /// the rest becomes AllCharacters.[0].Sprite and splits into three steps; the loop walks
    /// AllCharacters and then index 0, and Sprite is set on the node reached. For $.Image the loop
    /// does not run and the member is set on the root.
    /// </summary>
    private void WriteAt(string file, string original, string path, string value)
    {
        var root = JsonNode.Parse(original)!;
        JsonNode node = root;
        var steps = path[2..].Replace("[", ".[", StringComparison.Ordinal).Split('.');
        for (var i = 0; i < steps.Length - 1; i++)
        {
            node = steps[i].StartsWith('[') ? node[int.Parse(steps[i][1..^1], System.Globalization.CultureInfo.InvariantCulture)]! : node[steps[i]]!;
        }

        node[steps[^1]] = value;
        File.WriteAllText(Path.Combine(_content, file), root.ToJsonString());
    }

    /// <summary>
    /// Copies one level and then calls itself for each subfolder, so empty folders are kept too.
    /// The target must not hold files of the same names, since File.Copy does not overwrite.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
