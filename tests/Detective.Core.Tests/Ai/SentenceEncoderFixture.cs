using Detective.Ai;

namespace Detective.Tests.Ai;

/// <summary>
/// The built-in sentence model, loaded once for the whole test run (it takes a second and a few hundred
/// megabytes) and shared by every collection that asks for it. Hosts get it through <see cref="Factory"/>,
/// whose encoder they may dispose without closing the shared one.
/// </summary>
public sealed class SentenceEncoderFixture
{
    private static readonly Lazy<MiniLmSentenceEncoder> Shared = new(() => new MiniLmSentenceEncoder());

    public ISentenceEncoder Encoder => Shared.Value;

    /// <summary>For rigs made outside a collection fixture; the same shared encoder.</summary>
    public static Func<ISentenceEncoder> SharedFactory { get; } = () => new Borrowed(Shared.Value);

    public Func<ISentenceEncoder> Factory => SharedFactory;

    /// <summary>A sentence model over the shared encoder, already loaded with <paramref name="examples"/>.</summary>
    public SentenceModel LoadedModel(IEnumerable<string> examples, ExampleEmbeddingCache? cache = null)
    {
        var model = new SentenceModel(Factory, new Detective.Diagnostics.MemoryDebugLog(), cache);
        model.StartLoading(examples).Wait();
        return model;
    }

    private sealed class Borrowed(ISentenceEncoder inner) : ISentenceEncoder
    {
        public string ModelName => inner.ModelName;

        public float[][] Encode(IReadOnlyList<string> texts) => inner.Encode(texts);
    }
}
