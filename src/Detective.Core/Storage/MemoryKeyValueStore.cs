namespace Detective.Storage;

/// <summary>The key-value store in memory only, with the same semantics as the saved-game file, for tests and headless runs.</summary>
/// <remarks>Not thread-safe. Reads inside a batch see the batch's own writes; a nested batch joins the outer one.</remarks>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    // Values are boxed int, float or string; the box's type is the stored type.
    private Dictionary<string, object> _values = new(StringComparer.Ordinal);

    // The open batch writes to a copy, which replaces the values only when the batch completes.
    private Dictionary<string, object>? _batchCopy;
    private bool _disposed;

    public int GetInt(string key, int defaultValue = 0) =>
        Current(key).TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Current(key).TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Current(key).TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    public bool HasKey(string key) => Current(key).ContainsKey(key);

    public void SetInt(string key, int value) => Current(key)[key] = value;

    public void SetFloat(string key, float value) => Current(key)[key] = value;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Current(key)[key] = value;
    }

    public void DeleteKey(string key) => Current(key).Remove(key);

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        (_batchCopy ?? _values).Clear();
    }

    public void Batch(Action<IKeyValueWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_batchCopy is not null)
        {
            writes(this);
            return;
        }

        _batchCopy = new Dictionary<string, object>(_values, StringComparer.Ordinal);
        try
        {
            writes(this);
            _values = _batchCopy;
        }
        finally
        {
            _batchCopy = null;
        }
    }

    public void Dispose() => _disposed = true;

    private Dictionary<string, object> Current(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _batchCopy ?? _values;
    }
}
