/*
 * Sets up one prompt in memory and one sentence model, which both benchmarks share, so their ratio
 * shows what choosing costs beyond encoding the question. Setup has to finish the model's loading
 * before the answerer is tried or anything is timed. It then makes one choice as a check, and
 * stops the run if the wrong reply comes back.
 */
using BenchmarkDotNet.Attributes;
using Detective.Ai;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Bench;

/// <summary>
/// Choosing the offline reply for one question against a prompt of 20 replies of 5 examples each, the model
/// loaded and the examples' vectors made, against one embedding of the same question. Target: at most 20 ms.
/// </summary>
public class OfflineAnswerBenchmarks
{
    private const string Question = "Has anybody said a word to you about the lantern?";

    /// <summary>
    /// The lantern must stay first, because the setup check expects the question to reach reply 0.
    /// </summary>
    private static readonly string[] Things =
    [
        "lantern", "rope", "knife", "letter", "boat", "key", "coat", "brandy", "ledger", "cart",
        "ring", "map", "lamp", "gate", "dog", "horse", "bell", "watch", "ship", "will",
    ];

    /// <summary>
    /// Each thing gives one reply whose pattern is the bare word, and its answer names the thing,
    /// so the answers all differ and comparing their text is enough to tell which reply was chosen.
    /// </summary>
    private readonly OpenAIPrompt _prompt = new()
    {
        Name = "Bench",
        OfflineReplies =
        [
            .. Things.Select(thing => new OfflineReply
            {
                Match = thing,
                Examples =
                [
                    $"Where were you when the {thing} went missing?",
                    $"What do you know about the {thing}?",
                    $"Tell me about the {thing}.",
                    $"Did you see anyone near the {thing}?",
                    $"Who else knew of the {thing}?",
                ],
                Answer = $"The {thing}? I saw it last on Tuesday, by the harbour wall.",
            }),
        ],
        OfflineFallback = "I know nothing of that, Detective.",
    };

    private SentenceModel _model = null!;
    private OfflineAnswerer _answerer = null!;

    [GlobalSetup]
    public void GlobalSetup()
    {
        _model = new SentenceModel(() => new MiniLmSentenceEncoder(), new NullDebugLog());
        // Passes 20 x (5 examples + 1 answer) + 1 fallback = 121 texts, and blocks until the task
        // ends so that no loading falls inside a measurement.
        _model.StartLoading(_prompt.OfflineReplies.SelectMany(r => r.Examples.Append(r.Answer)).Append(_prompt.OfflineFallback)).Wait();
        _answerer = new OfflineAnswerer(new NullDebugLog(), _model);
        if (_answerer.Choose(_prompt, Question).Answer != _prompt.OfflineReplies[0].Answer)
        {
            throw new InvalidOperationException("the benchmark's question should reach the lantern's reply");
        }
    }

    [GlobalCleanup]
    public void GlobalCleanup() => _model.Dispose();

    [Benchmark(Baseline = true, Description = "one embedding of the question")]
    public float[] Embed() => _model.Encode(Question);

    [Benchmark(Description = "choose among 20 replies x 5 examples")]
    public OfflineChoice Choose() => _answerer.Choose(_prompt, Question);
}
