using Detective.Storage;

namespace Detective.Tests.Persistence;

/// <summary>A store that records the keys written through it and can fail a batch part-way, as a killed process would.</summary>
public sealed class RecordingStore(IKeyValueStore inner) : IKeyValueStore
{
    private IKeyValueWriter? _batch;
    private int _batchWrites;

    public List<string> Written { get; } = [];

    /// <summary>When set, the write with this number inside a batch (counted from 1) throws instead of writing.</summary>
    public int? FailAtWrite { get; set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value) => Target(key).SetInt(key, value);

    public void SetFloat(string key, float value) => Target(key).SetFloat(key, value);

    public void SetString(string key, string value) => Target(key).SetString(key, value);

    public void DeleteKey(string key) => Target(key).DeleteKey(key);

    public void DeleteAll() => (_batch ?? inner).DeleteAll();

    public void Batch(Action<IKeyValueWriter> writes) => inner.Batch(writer =>
    {
        _batch = writer;
        _batchWrites = 0;
        try
        {
            writes(this);
        }
        finally
        {
            _batch = null;
        }
    });

    public void Dispose() => inner.Dispose();

    private IKeyValueWriter Target(string key)
    {
        if (_batch is not null && ++_batchWrites == FailAtWrite)
        {
            throw new IOException($"The process died while writing \"{key}\".");
        }

        Written.Add(key);
        return _batch ?? inner;
    }
}
