using Detective.Ai;
using Detective.Diagnostics;

namespace Detective.Tests.Ai;

/// <summary>The order in which the catalogue's vectors are made, a prompt's readiness before the whole catalogue's, and a quit part-way.</summary>
public sealed class SentenceModelTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly string _data = Directory.CreateTempSubdirectory("detective-vectors-").FullName;
    private readonly MemoryDebugLog _log = new();

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // Sorted before every text of the fixture prompt, so the worker meets them first.
    private static string[] Fillers(int count) => [.. Enumerable.Range(0, count).Select(i => $"0 filler {i:D3}")];

    [Fact]
    public async Task A_prompt_asked_while_the_catalogue_is_embedding_is_embedded_next_and_answered_by_meaning()
    {
        var prompt = ParaphraseSet.Prompt();
        var promptTexts = CatalogTexts(prompt);
        var encoder = new GatedEncoder();
        var model = new SentenceModel(() => encoder, _log);
        _ = model.StartLoading([.. Fillers(200), .. promptTexts]);
        await model.ModelLoaded.WaitAsync(Bound);
        Assert.True(model.IsLoaded);
        Assert.False(model.IsReady);

        // The worker has made one batch and waits inside its second when the question comes.
        encoder.Let();
        Until(() => encoder.Calls.Count == 1 && encoder.Waiting == 1);
        var answerer = new OfflineAnswerer(_log, model);
        var asked = Task.Run(() => answerer.Choose(prompt, "Whose was the first face to see the corpse?"));
        Until(() => encoder.Waiting == 2);

        // The worker's batch, the prompt's texts in batches of 16, the question: then the worker waits again.
        encoder.Let(1 + ((promptTexts.Length + 15) / 16) + 1);
        var choice = await asked.WaitAsync(Bound);

        Assert.Equal((ParaphraseSet.Topics[0].Answer, OfflineChoiceWay.Meaning), (choice.Answer, choice.Way));
        Assert.True(model.Has(promptTexts));
        Assert.False(model.IsReady);
        Assert.Equal(32, encoder.Encoded.Count(t => t.StartsWith("0 filler", StringComparison.Ordinal)));

        encoder.LetAll();
        await model.Loaded.WaitAsync(Bound);
        Assert.True(model.IsReady);
        model.Dispose();
    }

    [Fact]
    public async Task The_preferred_texts_are_the_first_batch_and_a_text_is_never_embedded_twice()
    {
        var encoder = new GatedEncoder();
        using var factory = new ManualResetEventSlim();
        using var model = new SentenceModel(() => factory.Wait(Bound) ? encoder : throw new TimeoutException(), _log);
        string[] story = ["Zed question one", "Zed question two", "0 filler 003"];
        _ = model.StartLoading(Fillers(40).Concat(story));
        model.Prefer(story);
        factory.Set();
        encoder.LetAll();
        await model.Loaded.WaitAsync(Bound);

        Assert.Equal(story, encoder.Calls.First().Take(story.Length));
        Assert.Equal(42, encoder.Encoded.Count);
        Assert.Equal(encoder.Encoded.Count, encoder.Encoded.Distinct().Count());
    }

    [Fact]
    public async Task A_quit_part_way_keeps_what_was_embedded_and_the_next_start_embeds_only_the_rest()
    {
        var texts = Fillers(50);
        var encoder = new GatedEncoder();
        var model = new SentenceModel(() => encoder, _log, new ExampleEmbeddingCache(_data, _log));
        _ = model.StartLoading(texts);
        encoder.Let(2);
        Until(() => encoder.Calls.Count == 2 && encoder.Waiting == 1);

        // The quit waits for the batch under way, not for the rest.
        model.Stop();
        encoder.Let();
        await model.Loaded.WaitAsync(Bound);
        model.Dispose();
        Assert.Equal(48, encoder.Encoded.Count);
        var pieces = Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
        Assert.EndsWith(ExampleEmbeddingCache.ProgressExtension, pieces, StringComparison.Ordinal);

        // A record cut short by the quit is left out, and the next batches still line up.
        await using (var file = File.Open(pieces, FileMode.Append))
        {
            file.Write([1, 2, 3, 4, 5]);
        }

        var next = new CountingEncoder();
        using (var again = new SentenceModel(() => next, _log, new ExampleEmbeddingCache(_data, _log)))
        {
            await again.StartLoading(texts);
            Assert.Equal(2, next.Encoded);
            Assert.Equal(CountingEncoder.Vector(texts[7]), again.Vectors([texts[7]])[0]);
        }

        // Once all are in, the one file of the whole content takes the pieces' place, and is read whole next time.
        var whole = Assert.Single(Directory.GetFiles(_data, ExampleEmbeddingCache.FilePrefix + "*"));
        Assert.EndsWith(ExampleEmbeddingCache.FileExtension, whole, StringComparison.Ordinal);
        var third = new CountingEncoder();
        using var last = new SentenceModel(() => third, _log, new ExampleEmbeddingCache(_data, _log));
        await last.StartLoading(texts);
        Assert.Equal(0, third.Encoded);
        Assert.Equal(CountingEncoder.Vector(texts[49]), last.Vectors([texts[49]])[0]);
    }

    private static string[] CatalogTexts(Detective.Story.OpenAIPrompt prompt) =>
        [.. prompt.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer)).Append(prompt.OfflineFallback).Distinct(StringComparer.Ordinal)];

    private static void Until(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Bound, "the model's worker never got there");
            Thread.Sleep(1);
        }
    }
}
