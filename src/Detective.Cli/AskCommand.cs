using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Cli;

/// <summary>
/// <c>detective ask</c>: which offline reply a question gets, with its score, the runner-up and the threshold, without
/// playing, so an author can tune a reply's examples.
/// </summary>
public static class AskCommand
{
    /// <param name="encoder">The sentence model to use; none: the built-in one.</param>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<ISentenceEncoder>? encoder = null)
    {
        var options = HostOptions.Parse(args, out var rest);
        string? storyName = null, entityName = null, promptName = null, question = null;
        for (var i = 0; i < rest.Count; i++)
        {
            switch (rest[i])
            {
                case "--story" when i + 1 < rest.Count:
                    storyName = rest[++i];
                    break;
                case "--entity" when i + 1 < rest.Count:
                    entityName = rest[++i];
                    break;
                case "--prompt" when i + 1 < rest.Count:
                    promptName = rest[++i];
                    break;
                case var text when !text.StartsWith("--", StringComparison.Ordinal) && question is null:
                    question = text;
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{rest[i]}\" for ask");
            }
        }

        if (storyName is null || entityName is null || question is null)
        {
            throw new ArgumentException("ask needs --story NAME, --entity NAME and a question");
        }

        var catalog = ContentLoader.LoadCatalog(new ContentFolder(options.ResolveContentFolder()));
        var story = catalog.FindStory(storyName) ?? throw new ArgumentException($"no story \"{storyName}\"; stories are {Names(catalog.Stories.Select(s => s.Name))}");
        var entities = story.AllCharacters.Concat(story.AllLocations).Concat(story.AllItems).ToList();
        var entity = entities.Find(e => e.Name == entityName)
            ?? entities.Find(e => string.Equals(e.Name, entityName, StringComparison.OrdinalIgnoreCase))
            ?? throw new ArgumentException($"no entity \"{entityName}\" in \"{story.Name}\"; its entities are {Names(entities.Select(e => e.Name))}");
        var name = promptName ?? entity.CurrentPrompt;
        var prompt = entity.Prompts.Find(p => p.Name == name)
            ?? throw new ArgumentException($"no prompt \"{name}\" of \"{entity.Name}\"; its prompts are {Names(entity.Prompts.Select(p => p.Name))}");

        // The whole catalogue's examples, so the vectors cached here are the ones the game reads, and the other way round.
        var log = new MemoryDebugLog();
        using var model = new SentenceModel(encoder ?? (() => new MiniLmSentenceEncoder()), log, new ExampleEmbeddingCache(options.ResolveDataFolder(), log));
        model.StartLoading(CatalogExamples.Of(catalog)).Wait();
        foreach (var line in log.Entries.Where(l => l.Level >= LogLevel.Warning))
        {
            errors.WriteLine("detective ask: " + line.Message);
        }

        var choice = new OfflineAnswerer(log, model).Choose(prompt, question);
        output.WriteLine($"{entity.Name} ({prompt.Name}): {choice.Answer}");
        output.WriteLine(OfflineAnswerer.Describe(prompt, choice));
        return 0;
    }

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));
}
