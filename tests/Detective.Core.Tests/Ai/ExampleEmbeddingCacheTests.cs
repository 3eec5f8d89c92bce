/*
 * Runs a SentenceModel over a cache in a temporary directory and reads the encoder's count to tell
 * stored vectors from newly made ones. Each Load builds a fresh CountingEncoder and model, so only
 * the directory carries vectors from one load to the next, and a count of zero means the cache
 * file supplied them. xUnit creates a new instance per test, so each test starts with an empty
 * directory, which Dispose removes.
 */
using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

public sealed class ExampleEmbeddingCacheTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("detective-vectors-").FullName;
    private readonly MemoryDebugLog _log = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task Cached_vectors_are_used_again_and_made_anew_when_the_content_changes()
    {
        string[] examples = ["Who found the body?", "Where were you?", "Who found the body?"];
        var first = await Load(examples);
        // The same texts in another order must still hit the cache, so order is not part of what
        // counts as changed content.
        var again = await Load([.. examples.Reverse()]);
        var changed = await Load([.. examples, "What was the weapon?"]);

        // Three texts went in but one is repeated, and a repeat is encoded once.
        Assert.Equal(2, first.Encoder.Encoded);
        Assert.Equal(0, again.Encoder.Encoded);
        Assert.Equal(CountingEncoder.Vector("Where were you?"), again.Model.Vectors(["Where were you?"])[0]);
        // Two known texts and one new one: a change encodes the whole set again, not just the
        // added question.
        Assert.Equal(3, changed.Encoder.Encoded);

        // The old content's file goes once the new one is written.
        Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
    }

    [Fact]
    public async Task A_damaged_cache_file_is_made_anew_with_a_warning()
    {
        string[] examples = ["Who found the body?", "Where were you?"];
        await Load(examples);
        var file = Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
        File.WriteAllBytes(file, [1, 2, 3]);

        var reloaded = await Load(examples);

        Assert.Equal(2, reloaded.Encoder.Encoded);
        // The rebuild must not be silent: the warning has to name the damaged file.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(file, StringComparison.Ordinal));
        Assert.Equal(CountingEncoder.Vector("Who found the body?"), reloaded.Model.Vectors(["Who found the body?"])[0]);
    }

    private async Task<(CountingEncoder Encoder, SentenceModel Model)> Load(string[] examples)
    {
        var encoder = new CountingEncoder();
        var model = new SentenceModel(() => encoder, _log, new ExampleEmbeddingCache(_data, _log));
        await model.StartLoading(examples);
        Assert.True(model.IsReady);
        return (encoder, model);
    }
}
