namespace Detective.Flow;

/// <summary>
/// What the player has learned in the current master story: narration cards, clues, revealed entities and
/// the answers that moved the case on, in the order they were learned. An entry already there is not added again.
/// </summary>
public sealed class Notebook
{
    /// <summary>The kinds in the order the notebook screen groups them.</summary>
    public static readonly IReadOnlyList<NotebookKind> GroupOrder =
        [NotebookKind.story, NotebookKind.clue, NotebookKind.person, NotebookKind.place, NotebookKind.item, NotebookKind.statement];

    private readonly List<NotebookEntry> _entries = [];
    private readonly HashSet<NotebookEntry> _known = [];

    /// <summary>Every entry, oldest first.</summary>
    public IReadOnlyList<NotebookEntry> Entries => _entries;

    /// <summary>The master story the entries belong to.</summary>
    public string Master { get; private set; } = "";

    /// <summary>Adds an entry unless an equal one is there, or it has neither title nor text; true when added.</summary>
    public bool Add(NotebookKind kind, string title, string text)
    {
        if (title.Length == 0 && text.Length == 0)
        {
            return false;
        }

        var entry = new NotebookEntry(kind, title, text);
        if (!_known.Add(entry))
        {
            return false;
        }

        _entries.Add(entry);
        return true;
    }

    /// <summary>Files the entry of <paramref name="title"/> under <paramref name="kind"/> where it stands; false when there is none to move.</summary>
    public bool Refile(string title, NotebookKind from, NotebookKind kind)
    {
        var at = _entries.FindIndex(e => e.Kind == from && e.Title == title);
        if (at < 0)
        {
            return false;
        }

        var moved = _entries[at] with { Kind = kind };
        _known.Remove(_entries[at]);
        if (!_known.Add(moved))
        {
            // The same entry is under that kind already: the old one simply goes.
            _entries.RemoveAt(at);
            return true;
        }

        _entries[at] = moved;
        return true;
    }

    /// <summary>Starts the notebook of another master story empty; the same master keeps its entries.</summary>
    public void Enter(string master)
    {
        if (master != Master)
        {
            Master = master;
            Clear();
        }
    }

    public void Clear()
    {
        _entries.Clear();
        _known.Clear();
    }

    /// <summary>Puts <paramref name="entries"/> (as saved, oldest first) in place of what the notebook holds.</summary>
    public void Replace(IEnumerable<NotebookEntry> entries)
    {
        Clear();
        foreach (var entry in entries)
        {
            Add(entry.Kind, entry.Title, entry.Text);
        }
    }

    /// <summary>The entries of <paramref name="kind"/>, newest first.</summary>
    public IEnumerable<NotebookEntry> NewestFirst(NotebookKind kind)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Kind == kind)
            {
                yield return _entries[i];
            }
        }
    }

    /// <summary>Every entry grouped by kind in <see cref="GroupOrder"/>, newest first within a group.</summary>
    public IEnumerable<NotebookEntry> Grouped() => GroupOrder.SelectMany(NewestFirst);
}
