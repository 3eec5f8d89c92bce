using System.Collections.Concurrent;
using Detective.Ai;

namespace Detective.Tests.Ai;

/// <summary>
/// A stand-in sentence model whose every call waits for the test to let it through, and which records the texts of
/// each call in order: it shows which texts the model was asked for first.
/// </summary>
internal sealed class GatedEncoder : ISentenceEncoder
{
    private readonly SemaphoreSlim _gate = new(0);

    public string ModelName => "counting";

    public ConcurrentQueue<string[]> Calls { get; } = new();

    /// <summary>Calls waiting to be let through.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    private int _waiting;

    public void Let(int calls = 1) => _gate.Release(calls);

    public void LetAll() => _gate.Release(100_000);

    public float[][] Encode(IReadOnlyList<string> texts)
    {
        Interlocked.Increment(ref _waiting);
        var let = _gate.Wait(TimeSpan.FromSeconds(30));
        Interlocked.Decrement(ref _waiting);
        if (!let)
        {
            throw new TimeoutException("the test never let the call through");
        }

        Calls.Enqueue([.. texts]);
        return [.. texts.Select(CountingEncoder.Vector)];
    }

    /// <summary>Every text asked for, in order.</summary>
    public List<string> Encoded => [.. Calls.SelectMany(c => c)];
}
