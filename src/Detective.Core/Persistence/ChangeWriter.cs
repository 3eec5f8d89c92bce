using Detective.Storage;

namespace Detective.Persistence;

/// <summary>
/// Writes into one store batch only the values that differ from what this game last stored. What a batch
/// wrote is learned only once it has committed, so a failed save leaves nothing believed stored.
/// </summary>
internal sealed class ChangeWriter
{
    // Values are boxed int, float or string, as the store keeps them.
    private readonly Dictionary<string, object> _stored = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _pending = new(StringComparer.Ordinal);
    private readonly List<Action> _onCommit = [];
    private IKeyValueWriter? _writer;

    /// <summary>Runs <paramref name="body"/> as one store batch; a call inside a running batch joins it.</summary>
    public void Run(IKeyValueStore store, Action<ChangeWriter> body)
    {
        if (_writer is not null)
        {
            body(this);
            return;
        }

        try
        {
            store.Batch(writer =>
            {
                _writer = writer;
                body(this);
            });
            foreach (var (key, value) in _pending)
            {
                _stored[key] = value;
            }

            foreach (var action in _onCommit)
            {
                action();
            }
        }
        finally
        {
            _writer = null;
            _pending.Clear();
            _onCommit.Clear();
        }
    }

    /// <summary>Forgets everything believed stored, for when the store was changed behind this writer's back.</summary>
    public void Forget() => _stored.Clear();

    /// <summary>Runs <paramref name="action"/> once the running batch has committed; never when it fails.</summary>
    public void OnCommit(Action action) => _onCommit.Add(action);

    public void SetInt(string key, int value)
    {
        if (Known(key) is int known && known == value)
        {
            return;
        }

        Writer.SetInt(key, value);
        _pending[key] = value;
    }

    public void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public void SetFloat(string key, float value)
    {
        if (Known(key) is float known && BitConverter.SingleToInt32Bits(known) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        Writer.SetFloat(key, value);
        _pending[key] = value;
    }

    public void SetString(string key, string value)
    {
        if (Known(key) is string known && string.Equals(known, value, StringComparison.Ordinal))
        {
            return;
        }

        Writer.SetString(key, value);
        _pending[key] = value;
    }

    private IKeyValueWriter Writer => _writer ?? throw new InvalidOperationException("Saved values are written only inside a batch.");

    private object? Known(string key) => _pending.TryGetValue(key, out var value) ? value : _stored.GetValueOrDefault(key);
}
