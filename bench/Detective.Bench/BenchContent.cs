/*
 * Builds a game's content as JSON nodes in memory and writes it at the end of the constructor as a
 * story, a catalogue and a settings file under a temporary folder. Root can therefore be handed to
 * a content reader as soon as the constructor returns. The name helpers serve both the writing and
 * the benchmarks that look an entity up, so the two agree. The folder belongs to the instance and
 * goes with Dispose, so its readers must be done by then.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Detective.Bench;

/// <summary>
/// A content folder made for one benchmark: a catalogue with one story of <c>entities</c> characters, each
/// with <c>prompts</c> prompts of <c>steps</c> answer steps whose words never occur in the answers, so every
/// step and every hidden entity is tested against each answer and none fires. Each prompt may carry
/// <c>offlineReplies</c> offline replies with a pattern and <c>examplesPerReply</c> example questions each.
/// </summary>
public sealed class BenchContent : IDisposable
{
    public const string StoryName = "Bench";

    /// <summary>
    /// Needs at least one prompt, since each character's CurrentPrompt names prompt 0, and
    /// initiallyAvailable no larger than entities, or the story lists characters it does not hold.
    /// examplesPerReply has no effect while offlineReplies is 0.
    /// </summary>
    public BenchContent(int entities, int prompts, int steps, int initiallyAvailable, int offlineReplies = 0, int examplesPerReply = 0)
    {
        Root = Path.Combine(Path.GetTempPath(), "detective-bench-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "stories"));
        var characters = new JsonArray();
        for (var e = 0; e < entities; e++)
        {
            var promptList = new JsonArray();
            for (var p = 0; p < prompts; p++)
            {
                // Made anew for each prompt, because a JsonNode can have only one parent and
                // adding it to a second throws.
                var stepList = new JsonArray();
                for (var s = 0; s < steps; s++)
                {
                    // The first word carries all three indices, so no two steps share it: entity
                    // 2, prompt 1, step 3 gives "zq2x1y3".
                    stepList.Add(new JsonObject
                    {
                        ["WordList"] = new JsonArray($"zq{e}x{p}y{s}", $"never said {s}"),
                        ["CharacterToAffect"] = EntityName(e),
                        ["Evidence"] = 1,
                    });
                }

                var replies = new JsonArray();
                for (var r = 0; r < offlineReplies; r++)
                {
                    var reply = new JsonObject { ["Match"] = $"matter{r}|thing{r}" };
                    if (examplesPerReply > 0)
                    {
                        // The text holds the entity, reply and example numbers but not the
                        // prompt's, so several prompts of one entity repeat the same questions.
                        // With 20 entities, 1 prompt, 5 replies and 5 examples there are 500, all
                        // different.
                        reply["Examples"] = new JsonArray([.. Enumerable.Range(0, examplesPerReply).Select(x => (JsonNode)$"What did {EntityName(e)} see of matter {r}, asked the {x}th way?")]);
                    }

                    reply["Answer"] = $"{EntityName(e)} saw matter {r} at the quay, near the lamp.";
                    replies.Add(reply);
                }

                promptList.Add(new JsonObject
                {
                    ["Name"] = PromptName(p),
                    ["Prompt"] = $"You are {EntityName(e)}, a witness in a quiet town. Answer as {EntityName(e)} would, in a few sentences, and never admit prompt {p}.",
                    ["ChatProgressionSteps"] = stepList,
                    ["OfflineReplies"] = replies,
                });
            }

            characters.Add(new JsonObject
            {
                ["Name"] = EntityName(e),
                ["Type"] = "witness",
                ["Description"] = $"Witness number {e}.",
                ["AKAs"] = new JsonArray($"Alias{e}q"),
                ["CurrentPrompt"] = PromptName(0),
                ["Prompts"] = promptList,
            });
        }

        var story = new JsonObject
        {
            ["Name"] = StoryName,
            ["IncludeInCatalog"] = false,
            ["AllCharacters"] = characters,
            ["InitialAvailableCharacters"] = new JsonArray([.. Enumerable.Range(0, initiallyAvailable).Select(e => (JsonNode)EntityName(e))]),
        };
        // The path must match the story file written below, and CurrentStoryName the story's own
        // Name.
        var catalog = new JsonObject
        {
            ["Stories"] = new JsonArray("stories/bench.json"),
            ["CurrencyManager"] = new JsonObject { ["Currencies"] = new JsonArray() },
            ["CurrentStoryName"] = StoryName,
        };
        var options = new JsonSerializerOptions { WriteIndented = true };
        File.WriteAllText(Path.Combine(Root, "stories", "bench.json"), story.ToJsonString(options));
        File.WriteAllText(Path.Combine(Root, "catalog.json"), catalog.ToJsonString(options));
        File.WriteAllText(Path.Combine(Root, "settings.json"), "{}");
    }

    public string Root { get; }

    public static string EntityName(int i) => "Person" + i;

    public static string PromptName(int i) => i == 0 ? "Default" : "Prompt" + i;

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
