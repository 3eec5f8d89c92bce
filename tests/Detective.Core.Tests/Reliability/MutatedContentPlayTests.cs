/*
 * Copies the built-in content to a temporary folder and, in each of 150 turns, removes one member
 * from a randomly drawn file through MutatedContentTests.Mutate. A change the validator reports is
 * dropped; one it accepts is played by PlayCommand.Run from the Tour script, and a non-zero exit,
 * a logged failure or an exception is collected. The original texts are written back after each
 * turn, so no turn starts on an earlier change. The GameManager collection keeps xUnit from
 * running this class in parallel with others in that collection.
 */
using System.Text.Json.Nodes;
using Detective.Cli;
using Detective.Hosting;
using Detective.Story;
using Xunit.Abstractions;

namespace Detective.Tests.Reliability;

/// <summary>
/// Mutations the validator finds nothing wrong with are content the game starts on: each is played
/// through the screens, and none may stop the game.
/// </summary>
[Collection("GameManager")]
public sealed class MutatedContentPlayTests : IDisposable
{
    private const int Mutations = 150;

    /// <summary>
    /// Fed to PlayCommand.Run as its input. It opens the panels once, starts a story from the
    /// catalog, then opens messages and map again, so screens are also built after the change of
    /// story.
    /// </summary>
    private const string Tour = """
        press Next
        press Next
        wait 3
        open messages
        select Agatha
        say Anything in the post?
        back
        close
        open inventory
        close
        open objectives
        close
        open map
        close
        open catalog
        select Death at Wrenfield Hall
        press Start
        wait 5
        press Next
        press Next
        wait 5
        open messages
        close
        open map
        close
        quit
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-mutated-play-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public MutatedContentPlayTests(ITestOutputHelper output)
    {
        _output = output;
        MutatedContentTests.Copy(Path.Combine(AppContext.BaseDirectory, "content"), Content);
    }

    private string Content => Path.Combine(_dir, "content");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Mutations_the_validator_accepts_play_without_stopping_the_game()
    {
        var content = new ContentFolder(Content);
        var files = new List<string> { ContentLoader.CatalogFileName };
        files.AddRange(JsonNode.Parse(File.ReadAllText(Path.Combine(Content, ContentLoader.CatalogFileName)))!["Stories"]!.AsArray().Select(s => (string)s!));
        var texts = files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(Content, f)));
        // Skip(1) leaves out the catalog, which was put first in the list and is not a story.
        var storyNames = files.Skip(1).ToDictionary(f => f, f => (string)JsonNode.Parse(texts[f])!["Name"]!);
        // The fixed seed repeats the same draws while the content is unchanged, so the #n in a
        // failure message can be found again.
        var random = new Random(2412);
        var failures = new List<string>();
        var played = 0;
        for (var n = 0; n < Mutations; n++)
        {
            var file = files[random.Next(files.Count)];
            var mutation = MutatedContentTests.Mutate("member removed", JsonNode.Parse(texts[file])!, file, random, storyNames)!;
            foreach (var (changed, json) in mutation.Files)
            {
                File.WriteAllText(Path.Combine(Content, changed), json);
            }

            try
            {
                if (ContentValidator.Validate(content).Count > 0)
                {
                    // The finally block still runs on this continue, so a rejected change is
                    // undone too.
                    continue;
                }

                played++;
                // Each played mutation gets its own data folder, so neither saved state nor the
                // log of an earlier one can be taken for this one's.
                var data = Path.Combine(_dir, "data" + n);
                var errors = new StringWriter();
                var exit = PlayCommand.Run(["--data", data, "--content", Content, "--offline"], new StringReader(Tour), TextWriter.Null, errors, Detective.Tests.Ai.SentenceEncoderFixture.SharedFactory);
                if (exit != 0)
                {
                    failures.Add($"#{n} {file} without {mutation.Path}: exit {exit}");
                }

                // The frame loop and the routines log what throws inside them and go on; that is still a fault.
                var thrown = File.ReadLines(Path.Combine(data, HostBootstrap.LogFileName)).Where(l => l.Contains(" failed: ", StringComparison.Ordinal)).ToList();
                if (thrown.Count > 0)
                {
                    failures.Add($"#{n} {file} without {mutation.Path}: {thrown[0]}");
                }
            }
            catch (Exception e)
            {
                // An exception is noted rather than rethrown, so one bad mutation does not hide
                // those after it.
                failures.Add($"#{n} {file} without {mutation.Path}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            finally
            {
                foreach (var (changed, _) in mutation.Files)
                {
                    File.WriteAllText(Path.Combine(Content, changed), texts[changed]);
                }
            }
        }

        _output.WriteLine($"{Mutations} members removed, {played} of them accepted by the validator and played, {failures.Count} failures");
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }
}
