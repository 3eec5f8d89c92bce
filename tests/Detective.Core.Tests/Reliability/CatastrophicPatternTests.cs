/*
 * Runs the command line as a separate process on a private copy of the game content into which
 * hostile patterns have been written. The constructor copies the content, EditAgatha changes the
 * story file, and CliProcess then validates or plays it. The tests judge by exit code, output and
 * the log left in the data folder, so every edit must be finished before the process starts.
 */
using System.Text.Json.Nodes;

namespace Detective.Tests.Reliability;

/// <summary>
/// Patterns written to backtrack for ever, in a story played by the real command line: the linear engine answers
/// at once where the pattern allows it, and the validator names the patterns that need backtracking and are slow.
/// </summary>
public sealed class CatastrophicPatternTests : IDisposable
{
    /// <summary>
    /// Spread over the five nested patterns, each occurs eight times among the replies and eight
    /// times among the rules.
    /// </summary>
    private const int Patterns = 40;

    /// <summary>
    /// Each can divide a run of the letter a in a great many ways, which a backtracking matcher
    /// tries one after another when the match fails.
    /// </summary>
    private static readonly string[] Nested = ["(a+)+$", "(a|aa)+$", "(a*)*b", "(.*a){12}$", "^(a+)+[^a]$"];

    /// <summary>
    /// A new name for each test instance, so no test sees the edits of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-patterns-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Works on a copy because EditAgatha overwrites the story file; the content shared by other
    /// tests stays as it is.
    /// </summary>
    public CatastrophicPatternTests()
    {
        foreach (var file in Directory.GetFiles(PlayRig.Content, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(PlayRig.Content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private string Content => Path.Combine(_dir, "content");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public async Task Forty_nested_repetitions_in_replies_and_rules_answer_without_a_single_timed_out_match()
    {
        EditAgatha(prompt =>
        {
            var replies = prompt["OfflineReplies"]!.AsArray();
            var steps = prompt["ChatProgressionSteps"]!.AsArray();
            for (var i = 0; i < Patterns; i++)
            {
                // Inserting at 0 puts these ahead of the authored replies, so they are in the way
                // of every message. From the sixth on, an optional tail keeps the texts distinct:
                // i = 5 gives "(a+)+$(?:x5)?".
                replies.Insert(0, new JsonObject { ["Match"] = Nested[i % Nested.Length] + (i < Nested.Length ? "" : $"(?:x{i})?"), ["Answer"] = "Backtracked." });
                // Shifted by one, so a reply and the rule added with it use different patterns: i
                // = 0 takes the second, i = 4 wraps round to the first.
                steps.Add(new JsonObject
                {
                    ["CharacterToAffect"] = "Agatha",
                    ["ShouldUnlockPrompt"] = false,
                    ["Conditions"] = new JsonArray(new JsonObject { ["WordList"] = new JsonArray(Nested[(i + 1) % Nested.Length]) }),
                });
            }
        });
        var data = Path.Combine(_dir, "data");
        // The closing "!" makes "(a+)+$" fail only after every division of the forty letters, the
        // worst case for backtracking. "^(a+)+[^a]$" does match it.
        var attack = new string('a', 40) + "!";

        var validated = await CliProcess.Run(["validate", "--content", Content]);
        // The script walks to Agatha's chat and says the line twice; the second message shows that
        // play goes on after the first.
        var (exit, output, errors) = await CliProcess.Run(
            ["play", "--offline", "--data", data, "--content", Content],
            $"press Next\npress Next\nwait 3\nopen messages\nselect Agatha\nsay {attack}\nsay {attack}\nquit\n");

        Assert.True(validated.Exit == 0, validated.Output);
        Assert.True(exit == 0, errors);
        Assert.Equal(2, output.Split('\n').Count(l => l.StartsWith("[you] " + attack, StringComparison.Ordinal)));
        var log = File.ReadAllText(Path.Combine(data, "detective.log"));
        // A match that ran out of time would leave this phrase in the log.
        Assert.DoesNotContain("took too long", log, StringComparison.Ordinal);
    }

    /// <summary>
    /// True means reported. The backreference and the lookahead need backtracking and are slow. The
    /// atomic group and the lookbehind need it too but answer quickly, and the last two can run on
    /// the linear engine, so none of these four is reported.
    /// </summary>
    public static TheoryData<string, bool> Probed => new()
    {
        { @"(\w+)+\1$", true },
        { @"(?=(a+)+$)a", true },
        { @"^(?>a+)+b$", false },
        { @"(?<=the )butler", false },
        { @"(a+)+$", false },
        { @"\b(hello|hi)\b", false },
    };

    [Theory]
    [MemberData(nameof(Probed))]
    public async Task The_validator_reports_a_pattern_that_needs_backtracking_only_when_a_probe_is_slow(string pattern, bool reported)
    {
        EditAgatha(prompt => prompt["OfflineReplies"]!.AsArray().Insert(0, new JsonObject { ["Match"] = pattern, ["Answer"] = "Probed." }));

        var (exit, output, _) = await CliProcess.Run(["validate", "--content", Content]);

        // A reported pattern fails the validation with exit code 1; otherwise it ends with 0.
        Assert.Equal(reported ? 1 : 0, exit);
        Assert.Equal(reported, output.Contains("[slow-pattern]", StringComparison.Ordinal));
        if (reported)
        {
            Assert.Contains($"\"{pattern}\" needs the backtracking engine", output, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Changes only Agatha's first prompt and writes the whole story back. Single throws unless
    /// exactly one character has that name, so a renamed character fails here and not in a later
    /// assertion.
    /// </summary>
    private void EditAgatha(Action<JsonObject> edit)
    {
        var file = Path.Combine(Content, "stories", "agency.json");
        var story = JsonNode.Parse(File.ReadAllText(file))!;
        var agatha = story["AllCharacters"]!.AsArray().Single(c => (string?)c!["Name"] == "Agatha")!;
        edit(agatha["Prompts"]![0]!.AsObject());
        File.WriteAllText(file, story.ToJsonString());
    }
}
