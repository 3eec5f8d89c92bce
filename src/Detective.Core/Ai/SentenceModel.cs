using Detective.Diagnostics;

namespace Detective.Ai;

/// <summary>
/// The sentence model of offline play and the vectors of the content's example questions. It loads on a
/// worker; until it is loaded, and for good if it cannot load, <see cref="IsLoaded"/> is false and the offline
/// answerer goes by words alone. Once loaded, the worker embeds the catalogue's texts a batch at a time, those
/// <see cref="Prefer"/> named first; a caller of <see cref="Vectors"/> gets the texts it asks for at once (the
/// worker steps aside between batches), so a prompt is answered by meaning before the whole catalogue is in.
/// What is computed is stored as it goes, so a quit part-way loses nothing.
/// </summary>
public sealed class SentenceModel(Func<ISentenceEncoder> factory, IDebugLog log, ExampleEmbeddingCache? cache = null) : IDisposable
{
    // Small batches: one batch of every text holds the model's working tensors for all of them at once, and a
    // question waits at most one batch of the worker's before its own texts are embedded.
    private const int Batch = 16;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, float[]> _vectors = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource _modelLoaded = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Queue<string> _preferred = new();
    private readonly List<int> _unstored = [];
    private Dictionary<string, int> _catalogue = new(StringComparer.Ordinal);
    private ISentenceEncoder? _encoder;
    private Task? _loading;
    private int _demands;
    private volatile bool _stopping;
    private volatile bool _complete;

    /// <summary>True once the model is loaded: a prompt can be answered by meaning (its texts are embedded on demand).</summary>
    public bool IsLoaded => Volatile.Read(ref _encoder) is not null;

    /// <summary>True once the model is loaded and every text of the catalogue has its vector.</summary>
    public bool IsReady => IsLoaded && _complete;

    /// <summary>The whole load, started by <see cref="StartLoading"/>: the model and every catalogue vector. It never faults (a failure is logged and leaves the model not loaded).</summary>
    public Task Loaded => _loading ?? Task.CompletedTask;

    /// <summary>Completes once the model is loaded or has failed to load, before the catalogue's vectors are all in.</summary>
    public Task ModelLoaded => _loading is null ? Task.CompletedTask : _modelLoaded.Task;

    /// <summary>Loads the model on a worker and embeds <paramref name="examples"/> (or reads their cached vectors); a second call does nothing.</summary>
    public Task StartLoading(IEnumerable<string> examples)
    {
        lock (_gate)
        {
            return _loading ??= Task.Run(() => Load(ExampleEmbeddingCache.Distinct(examples)));
        }
    }

    /// <summary>Has the worker embed these texts before the rest of the catalogue (the story in play, say); the latest call comes first.</summary>
    public void Prefer(IEnumerable<string> texts)
    {
        lock (_gate)
        {
            var earlier = _preferred.ToArray();
            _preferred.Clear();
            foreach (var text in texts.Concat(earlier))
            {
                if (text.Length > 0 && !_vectors.ContainsKey(text))
                {
                    _preferred.Enqueue(text);
                }
            }
        }
    }

    /// <summary>Whether every one of these texts has its vector in memory already.</summary>
    public bool Has(IReadOnlyList<string> texts)
    {
        lock (_gate)
        {
            return texts.All(_vectors.ContainsKey);
        }
    }

    /// <summary>The vectors of a prompt's texts (as <see cref="Vectors"/>) and of a message (as <see cref="Encode"/>), with the worker kept aside for both.</summary>
    /// <exception cref="InvalidOperationException">The model is not loaded.</exception>
    public (float[][] Texts, float[] Message) Vectors(IReadOnlyList<string> texts, string message)
    {
        Interlocked.Increment(ref _demands);
        try
        {
            return (Vectors(texts), Encode(message));
        }
        finally
        {
            Interlocked.Decrement(ref _demands);
        }
    }

    /// <summary>The vector of each text: from memory, the rest embedded now (ahead of the worker's batches) and kept.</summary>
    /// <exception cref="InvalidOperationException">The model is not loaded.</exception>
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
            Interlocked.Increment(ref _demands);
            try
            {
                var wanted = missing.Select(i => texts[i]).Distinct(StringComparer.Ordinal).ToArray();
                var made = Embed(encoder, wanted);
                lock (_gate)
                {
                    for (var k = 0; k < wanted.Length; k++)
                    {
                        Keep(wanted[k], made[k]);
                    }

                    foreach (var i in missing)
                    {
                        result[i] = _vectors[texts[i]];
                    }
                }
            }
            finally
            {
                Interlocked.Decrement(ref _demands);
            }
        }

        return result;
    }

    /// <summary>One text's vector, not kept: a player's message, made ahead of the worker's next batch.</summary>
    public float[] Encode(string text)
    {
        var encoder = Volatile.Read(ref _encoder) ?? throw new InvalidOperationException("The sentence model is not loaded.");
        Interlocked.Increment(ref _demands);
        try
        {
            return encoder.Encode([text])[0];
        }
        finally
        {
            Interlocked.Decrement(ref _demands);
        }
    }

    private void Load(string[] examples)
    {
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var encoder = factory();
            var loadedAfter = watch.Elapsed;
            var vectors = cache?.TryRead(encoder.ModelName, examples);
            lock (_gate)
            {
                _catalogue = examples.Select((text, i) => (text, i)).ToDictionary(p => p.text, p => p.i, StringComparer.Ordinal);
                if (vectors is not null)
                {
                    for (var i = 0; i < examples.Length; i++)
                    {
                        _vectors[examples[i]] = vectors[i];
                    }
                }
                else if (cache?.TryReadProgress(encoder.ModelName, examples) is { } stored)
                {
                    foreach (var (i, vector) in stored)
                    {
                        _vectors.TryAdd(examples[i], vector);
                    }
                }
            }

            Volatile.Write(ref _encoder, encoder);
            _modelLoaded.TrySetResult();
            log.Log($"Offline sentence model {encoder.ModelName} loaded in {loadedAfter.TotalMilliseconds:F0} ms; " +
                (vectors is not null ? $"{examples.Length} example vectors read from the cache" : $"{_vectors.Count} of {examples.Length} example vectors stored before"));
            if (vectors is null)
            {
                EmbedCatalogue(encoder, examples);
            }

            if (_stopping)
            {
                return;
            }

            _complete = true;
            log.Log($"Offline sentence model {encoder.ModelName} ready: {examples.Length} example vectors in, {watch.Elapsed.TotalMilliseconds:F0} ms in all");
        }
        catch (Exception e)
        {
            // Offline play goes on by words alone; the player is not told, since the answers still come.
            log.LogError("The offline sentence model could not be loaded; offline replies are chosen by their words alone: " + e);
        }
        finally
        {
            _modelLoaded.TrySetResult();
        }
    }

    // The preferred texts first, then the catalogue in its order; each batch is stored as it is made, and the whole
    // catalogue's file replaces the pieces once every vector is in.
    private void EmbedCatalogue(ISentenceEncoder encoder, string[] examples)
    {
        var next = 0;
        while (!_stopping)
        {
            // A question's own texts go first: the worker waits between batches while one is being embedded.
            while (Volatile.Read(ref _demands) > 0 && !_stopping)
            {
                Thread.Sleep(2);
            }

            var batch = new List<string>(Batch);
            lock (_gate)
            {
                while (batch.Count < Batch && _preferred.TryDequeue(out var text))
                {
                    if (!_vectors.ContainsKey(text) && !batch.Contains(text, StringComparer.Ordinal))
                    {
                        batch.Add(text);
                    }
                }

                for (; batch.Count < Batch && next < examples.Length; next++)
                {
                    if (!_vectors.ContainsKey(examples[next]) && !batch.Contains(examples[next], StringComparer.Ordinal))
                    {
                        batch.Add(examples[next]);
                    }
                }
            }

            if (batch.Count > 0)
            {
                var made = encoder.Encode(batch);
                lock (_gate)
                {
                    for (var k = 0; k < batch.Count; k++)
                    {
                        Keep(batch[k], made[k]);
                    }
                }
            }

            Store(encoder, examples);
            if (batch.Count == 0)
            {
                break;
            }
        }

        // What a question had embedded since the last batch.
        Store(encoder, examples);

        if (!_stopping && cache is not null)
        {
            float[][] all;
            lock (_gate)
            {
                all = [.. examples.Select(t => _vectors[t])];
            }

            cache.Write(encoder.ModelName, examples, all);
        }
    }

    // The catalogue's vectors made since the last call, appended to the stored pieces.
    private void Store(ISentenceEncoder encoder, string[] examples)
    {
        if (cache is null)
        {
            return;
        }

        (int, float[])[] pieces;
        lock (_gate)
        {
            pieces = [.. _unstored.Select(i => (i, _vectors[examples[i]]))];
            _unstored.Clear();
        }

        if (pieces.Length > 0)
        {
            cache.AppendProgress(encoder.ModelName, examples, pieces);
        }
    }

    // Under the gate.
    private void Keep(string text, float[] vector)
    {
        if (_vectors.TryAdd(text, vector) && _catalogue.TryGetValue(text, out var i))
        {
            _unstored.Add(i);
        }
    }

    private static float[][] Embed(ISentenceEncoder encoder, string[] texts)
    {
        var vectors = new List<float[]>(texts.Length);
        for (var i = 0; i < texts.Length; i += Batch)
        {
            vectors.AddRange(encoder.Encode(texts[i..Math.Min(texts.Length, i + Batch)]));
        }

        return [.. vectors];
    }

    /// <summary>Has the worker stop after the batch it is on; what it made is stored, and vectors asked for later are still made.</summary>
    public void Stop() => _stopping = true;

    /// <summary>
    /// Frees the model once the worker has finished the batch it is on (its native code must not be running while
    /// the process ends); what was embedded so far is stored already.
    /// </summary>
    public void Dispose()
    {
        Stop();
        _loading?.Wait();
        (Volatile.Read(ref _encoder) as IDisposable)?.Dispose();
    }
}
