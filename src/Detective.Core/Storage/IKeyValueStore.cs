namespace Detective.Storage;

/// <summary>
/// The persistent store of the saved game: integers, floats and strings under text keys.
/// A read of a missing key, or of a key stored with another type, gives the read's default.
/// Writes made directly each commit on their own; writes inside <see cref="Batch"/> commit together.
/// </summary>
public interface IKeyValueStore : IKeyValueWriter, IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    bool HasKey(string key);

    // Reads by a key given as characters, so a caller can build many keys in one buffer instead of allocating each.
    int GetInt(ReadOnlySpan<char> key, int defaultValue = 0) => GetInt(key.ToString(), defaultValue);

    string GetString(ReadOnlySpan<char> key, string defaultValue = "") => GetString(key.ToString(), defaultValue);

    bool HasKey(ReadOnlySpan<char> key) => HasKey(key.ToString());

    /// <summary>
    /// Runs <paramref name="writes"/> as one transaction: either all of its writes are stored or,
    /// when it throws, none are and the exception goes on to the caller.
    /// </summary>
    void Batch(Action<IKeyValueWriter> writes);
}
