using System.Globalization;
using Detective.Story;
using Detective.Storage;

namespace Detective.Persistence;

/// <summary>
/// The saved memory of which entities one master story has announced: a count and, per entry, its kind and
/// authored name. The list only grows, so a save writes only the entries added since the last one it knows stored.
/// </summary>
internal sealed class RevealRecord
{
    private readonly string _count;
    private readonly string _kinds;
    private readonly string _keys;
    private int _stored;

    public RevealRecord(string masterPrefix)
    {
        _count = masterPrefix + SaveKeys.RevealedCount;
        _kinds = masterPrefix + SaveKeys.RevealedKind;
        _keys = masterPrefix + SaveKeys.RevealedKey;
    }

    public void Write(ChangeWriter w, IReadOnlyList<(AICharacterType Kind, string Key)> entries)
    {
        if (entries.Count == _stored)
        {
            return;
        }

        var from = Math.Min(_stored, entries.Count);
        w.SetInt(_count, entries.Count);
        for (var i = from; i < entries.Count; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            w.SetInt(_kinds + index, (int)entries[i].Kind);
            w.SetString(_keys + index, entries[i].Key);
        }

        var count = entries.Count;
        w.OnCommit(() => _stored = count);
    }

    /// <summary>The saved entries, oldest first; a missing or unknown entry is left out, with a warning.</summary>
    public List<(AICharacterType Kind, string Key)> Read(IKeyValueStore store, Action<string> warn)
    {
        var entries = new List<(AICharacterType, string)>();
        var count = store.GetInt(_count, 0);
        var kinds = new IndexedKey(_kinds);
        var keys = new IndexedKey(_keys);
        for (var i = 0; i < count; i++)
        {
            var kind = (AICharacterType)store.GetInt(kinds.At(i), -1);
            var key = store.GetString(keys.At(i), "");
            if (!Enum.IsDefined(kind) || key.Length == 0)
            {
                warn($"The saved \"{_count}\" entry {i} names no known entity; it is left out.");
                continue;
            }

            entries.Add((kind, key));
        }

        // Entries left out or named twice shift the ones after them: the next save writes the list anew.
        _stored = entries.Distinct().Count() == count ? count : 0;
        return entries;
    }
}
