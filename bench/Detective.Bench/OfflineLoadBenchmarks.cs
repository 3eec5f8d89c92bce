using BenchmarkDotNet.Attributes;
using Detective.Ai;
using Detective.Engine;
using Detective.Hosting;
using Detective.Story;

namespace Detective.Bench;

/// <summary>
/// Loading a story whose offline replies carry 500 example questions, their vectors read from the cache in the
/// data folder, against loading the same story with the replies' patterns only. Both check the content as the
/// game's start does. Target: at most 150 %.
/// </summary>
public class OfflineLoadBenchmarks
{
    private const int Dimensions = 384;

    private readonly string _data = Path.Combine(Path.GetTempPath(), "detective-bench-vectors-" + Guid.NewGuid().ToString("N"));
    private readonly ActionButtonTable _buttons = new();
    private BenchContent _plain = null!;
    private BenchContent _examples = null!;
    private ExampleEmbeddingCache _cache = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _plain = new BenchContent(entities: 20, prompts: 1, steps: 10, initiallyAvailable: 20, offlineReplies: 5);
        _examples = new BenchContent(entities: 20, prompts: 1, steps: 10, initiallyAvailable: 20, offlineReplies: 5, examplesPerReply: 5);
        _cache = new ExampleEmbeddingCache(_data, new NullDebugLog());

        // The vectors' values do not matter to the load; their number and size do.
        var catalog = ContentLoader.LoadCatalog(new ContentFolder(_examples.Root));
        var texts = ExampleEmbeddingCache.Distinct(CatalogExamples.Of(catalog));
        var examples = catalog.Stories.Sum(s => s.AllCharacters.Sum(c => c.Prompts.Sum(p => p.OfflineReplies.Sum(r => r.Examples.Count))));
        if (examples != 500)
        {
            throw new InvalidOperationException($"the story should hold 500 examples, not {examples}");
        }

        _cache.Write(MiniLmSentenceEncoder.Name, texts, [.. texts.Select(_ => new float[Dimensions])]);
    }

    [GlobalCleanup]
    public void GlobalCleanup()
    {
        _plain.Dispose();
        _examples.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "check and load, patterns only")]
    public int LoadPlain() => Load(_plain.Root).Stories.Count;

    [Benchmark(Description = "check and load, 500 examples, vectors from the cache")]
    public int LoadWithExamples()
    {
        var catalog = Load(_examples.Root);
        var texts = ExampleEmbeddingCache.Distinct(CatalogExamples.Of(catalog));
        return _cache.TryRead(MiniLmSentenceEncoder.Name, texts)?.Length ?? throw new InvalidOperationException("the cache should hold the vectors");
    }

    private AllStoriesInfo Load(string root)
    {
        var folder = new ContentFolder(root);
        ContentValidator.ValidateOrThrow(folder, _buttons);
        return ContentLoader.LoadCatalog(folder);
    }
}
