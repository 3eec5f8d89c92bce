using Detective.Diagnostics;

namespace Detective.Ai;

/// <summary>
/// The sentence model of offline play and the vectors of the content's example questions. It loads on a
/// worker; until it is ready, and for good if it cannot load, <see cref="IsReady"/> is false and the offline
/// answerer goes by words alone.
/// </summary>
public sealed class SentenceModel(Func<ISentenceEncoder> factory, IDebugLog log, ExampleEmbeddingCache? cache = null) : IDisposable
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, float[]> _vectors = new(StringComparer.Ordinal);
    private ISentenceEncoder? _encoder;
    private Task? _loading;

    /// <summary>True once the model and the examples' vectors are in hand.</summary>
    public bool IsReady => Volatile.Read(ref _encoder) is not null;

    /// <summary>The load, started by <see cref="StartLoading"/>; it never faults (a failure is logged and leaves the model not ready).</summary>
    public Task Loaded => _loading ?? Task.CompletedTask;

    /// <summary>Loads the model on a worker and embeds <paramref name="examples"/> (or reads their cached vectors); a second call does nothing.</summary>
    public Task StartLoading(IEnumerable<string> examples)
    {
        lock (_gate)
        {
            return _loading ??= Task.Run(() => Load(ExampleEmbeddingCache.Distinct(examples)));
        }
    }

    /// <summary>The vector of each text: examples from memory, the rest embedded now (in one call) and kept.</summary>
    /// <exception cref="InvalidOperationException">The model is not ready.</exception>
    public float[][] Vectors(IReadOnlyList<string> texts)
    {
        var encoder = Volatile.Read(ref _encoder) ?? throw new InvalidOperationException("The sentence model is not loaded.");
        var result = new float[texts.Count][];
        var missing = new List<int>();
        lock (_gate)
        {
            for (var i = 0; i < texts.Count; i++)
            {
                if (_vectors.TryGetValue(texts[i], out var vector))
                {
                    result[i] = vector;
                }
                else
                {
                    missing.Add(i);
                }
            }
        }

        if (missing.Count > 0)
        {
            var made = encoder.Encode([.. missing.Select(i => texts[i])]);
            lock (_gate)
            {
                for (var k = 0; k < missing.Count; k++)
                {
                    result[missing[k]] = made[k];
                    _vectors.TryAdd(texts[missing[k]], made[k]);
                }
            }
        }

        return result;
    }

    /// <summary>One text's vector, not kept: a player's message.</summary>
    public float[] Encode(string text) =>
        (Volatile.Read(ref _encoder) ?? throw new InvalidOperationException("The sentence model is not loaded.")).Encode([text])[0];

    private void Load(string[] examples)
    {
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var encoder = factory();
            var loadedAfter = watch.Elapsed;
            var vectors = cache?.TryRead(encoder.ModelName, examples);
            var cached = vectors is not null;
            if (vectors is null)
            {
                vectors = examples.Length == 0 ? [] : encoder.Encode(examples);
                cache?.Write(encoder.ModelName, examples, vectors);
            }

            lock (_gate)
            {
                for (var i = 0; i < examples.Length; i++)
                {
                    _vectors[examples[i]] = vectors[i];
                }
            }

            Volatile.Write(ref _encoder, encoder);
            log.Log($"Offline sentence model {encoder.ModelName} ready: loaded in {loadedAfter.TotalMilliseconds:F0} ms, " +
                $"{examples.Length} example vectors {(cached ? "read from the cache" : "computed")}, {watch.Elapsed.TotalMilliseconds:F0} ms in all");
        }
        catch (Exception e)
        {
            // Offline play goes on by words alone; the player is not told, since the answers still come.
            log.LogError("The offline sentence model could not be loaded; offline replies are chosen by their words alone: " + e);
        }
    }

    public void Dispose()
    {
        _loading?.Wait();
        (Volatile.Read(ref _encoder) as IDisposable)?.Dispose();
    }
}
