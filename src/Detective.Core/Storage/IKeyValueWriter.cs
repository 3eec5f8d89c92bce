namespace Detective.Storage;

/// <summary>The write side of the key-value store, also handed to a batch.</summary>
public interface IKeyValueWriter
{
    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Deletes every key.</summary>
    void DeleteAll();
}
