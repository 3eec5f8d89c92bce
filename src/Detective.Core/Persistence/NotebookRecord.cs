using System.Globalization;
using Detective.Flow;
using Detective.Storage;

namespace Detective.Persistence;

/// <summary>
/// The saved notebook of one master story: a count and, per entry, its kind, title and text. Entries never
/// change once made, so a save writes only those added since the last one it knows to be stored.
/// </summary>
internal sealed class NotebookRecord
{
    private readonly string _prefix;
    private readonly string _count;
    private readonly List<NotebookEntry> _stored = [];

    public NotebookRecord(string masterPrefix)
    {
        _prefix = masterPrefix;
        _count = masterPrefix + SaveKeys.NotebookCount;
    }

    public void Write(ChangeWriter w, IReadOnlyList<NotebookEntry> entries)
    {
        var same = 0;
        var shorter = Math.Min(entries.Count, _stored.Count);
        while (same < shorter && ReferenceEquals(entries[same], _stored[same]))
        {
            same++;
        }

        w.SetInt(_count, entries.Count);
        for (var i = same; i < entries.Count; i++)
        {
            var index = i.ToString(CultureInfo.InvariantCulture);
            w.SetInt(_prefix + SaveKeys.NotebookKind + index, (int)entries[i].Kind);
            w.SetString(_prefix + SaveKeys.NotebookTitle + index, entries[i].Title);
            w.SetString(_prefix + SaveKeys.NotebookText + index, entries[i].Text);
        }

        if (same < entries.Count || same < _stored.Count)
        {
            var added = entries.Skip(same).ToList();
            w.OnCommit(() =>
            {
                _stored.RemoveRange(same, _stored.Count - same);
                _stored.AddRange(added);
            });
        }
    }

    /// <summary>The saved entries, oldest first; an entry whose title is missing or whose kind is unknown ends or skips the reading, with a warning.</summary>
    public List<NotebookEntry> Read(IKeyValueStore store, Action<string> warn)
    {
        var entries = new List<NotebookEntry>();
        var count = store.GetInt(_count, 0);
        var titles = new IndexedKey(_prefix + SaveKeys.NotebookTitle);
        var texts = new IndexedKey(_prefix + SaveKeys.NotebookText);
        var kinds = new IndexedKey(_prefix + SaveKeys.NotebookKind);
        for (var i = 0; i < count; i++)
        {
            if (!store.HasKey(titles.At(i)))
            {
                warn($"The saved \"{_count}\" counts {count}, but only {i} are stored; those are read.");
                break;
            }

            var kind = (NotebookKind)store.GetInt(kinds.At(i), -1);
            if (!Enum.IsDefined(kind))
            {
                warn($"The saved notebook entry {i} of \"{_prefix}\" has no known kind; it is left out.");
                continue;
            }

            entries.Add(new NotebookEntry(kind, store.GetString(titles.At(i), ""), store.GetString(texts.At(i), "")));
        }

        return entries;
    }
}
