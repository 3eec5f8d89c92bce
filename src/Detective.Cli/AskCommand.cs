using Detective.Ai;
using Detective.Diagnostics;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Cli;

/// <summary>
/// <c>detective ask</c>: which offline reply a question gets, with its score, the runner-up and the threshold, without
/// playing, so an author can tune a reply's examples. Several entities and a file of questions are answered in one run.
/// </summary>
public static class AskCommand
{
    /// <param name="encoder">The sentence model to use; none: the built-in one.</param>
    public static int Run(string[] args, TextWriter output, TextWriter errors, Func<ISentenceEncoder>? encoder = null)
    {
        var options = HostOptions.Parse(args, out var rest);
        string? storyName = null, promptName = null;
        var entityNames = new List<string>();
        var questions = new List<string>();
        var conversation = false;
        for (var i = 0; i < rest.Count; i++)
        {
            switch (rest[i])
            {
                case "--story" when i + 1 < rest.Count:
                    storyName = rest[++i];
                    break;
                case "--entity" when i + 1 < rest.Count:
                    entityNames.Add(rest[++i]);
                    break;
                case "--prompt" when i + 1 < rest.Count:
                    promptName = rest[++i];
                    break;
                case "--questions" when i + 1 < rest.Count:
                    questions.AddRange(ReadQuestions(rest[++i]));
                    break;
                case "--conversation":
                    conversation = true;
                    break;
                case var text when !text.StartsWith("--", StringComparison.Ordinal):
                    questions.Add(text);
                    break;
                default:
                    throw new ArgumentException($"unknown option \"{rest[i]}\" for ask");
            }
        }

        if (storyName is null || entityNames.Count == 0 || questions.Count == 0)
        {
            throw new ArgumentException("ask needs --story NAME, --entity NAME and a question (or --questions FILE)");
        }

        var catalog = ContentLoader.LoadCatalog(new ContentFolder(options.ResolveContentFolder()));
        var story = catalog.FindStory(storyName) ?? throw new ArgumentException($"no story \"{storyName}\"; stories are {Names(catalog.Stories.Select(s => s.Name))}");
        var entities = story.AllCharacters.Concat(story.AllLocations).Concat(story.AllItems).ToList();
        var asked = entityNames.Select(entityName =>
        {
            var entity = entities.Find(e => e.Name == entityName)
                ?? entities.Find(e => string.Equals(e.Name, entityName, StringComparison.OrdinalIgnoreCase))
                ?? throw new ArgumentException($"no entity \"{entityName}\" in \"{story.Name}\"; its entities are {Names(entities.Select(e => e.Name))}");
            var name = promptName ?? entity.CurrentPrompt;
            var prompt = entity.Prompts.Find(p => p.Name == name)
                ?? throw new ArgumentException($"no prompt \"{name}\" of \"{entity.Name}\"; its prompts are {Names(entity.Prompts.Select(p => p.Name))}");
            return (Entity: entity, Prompt: prompt);
        }).ToList();

        // The whole catalogue's examples, so the vectors cached here are the ones the game reads, and the other way round.
        // The model is loaded once however many questions are asked; the asked prompts' vectors are made on demand,
        // and what the worker made of the rest meanwhile is stored for the next run.
        var log = new MemoryDebugLog();
        using var model = new SentenceModel(encoder ?? (() => new MiniLmSentenceEncoder()), log, new ExampleEmbeddingCache(options.ResolveDataFolder(), log));
        model.StartLoading(CatalogExamples.Of(catalog));
        model.ModelLoaded.Wait();
        foreach (var line in log.Entries.Where(l => l.Level >= LogLevel.Warning))
        {
            errors.WriteLine("detective ask: " + line.Message);
        }

        var answerer = new OfflineAnswerer(log, model);
        var single = asked.Count == 1 && questions.Count == 1;
        int replies = 0, fallbacks = 0;
        foreach (var (entity, prompt) in asked)
        {
            // In a conversation each question hears the answers given before it, as in play; otherwise each is asked afresh.
            var given = new List<string>();
            foreach (var question in questions)
            {
                var choice = answerer.Choose(prompt, question, conversation ? given : null);
                given.Add(choice.Answer);
                if (!single)
                {
                    output.WriteLine($"> {question}");
                }

                output.WriteLine($"{entity.Name} ({prompt.Name}): {choice.Answer}");
                output.WriteLine(OfflineAnswerer.Describe(prompt, choice));
                _ = choice.Chosen ? replies++ : fallbacks++;
            }
        }

        if (!single)
        {
            output.WriteLine($"{replies + fallbacks} questions asked: {replies} got a reply, {fallbacks} the fallback");
        }

        return 0;
    }

    // One question a line; blank lines and lines starting with # are left out, so a file can carry notes.
    private static IEnumerable<string> ReadQuestions(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"cannot read the questions file \"{path}\": {e.Message}", e);
        }

        return lines.Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'));
    }

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));
}
