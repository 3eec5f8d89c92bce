using Detective.Story;

namespace Detective.Engine;

/// <summary>
/// Which entities have been given to the player in each master story, in the order they were first given: a reveal
/// notice is shown only the first time, however often a story switch or a step gives the entity back.
/// </summary>
public sealed class RevealMemory
{
    private readonly Dictionary<string, List<(AICharacterType Kind, string Key)>> _byMaster = new(StringComparer.Ordinal);
    private readonly HashSet<(string Master, AICharacterType Kind, string Key)> _had = [];

    /// <summary>Remembers the entity; true only the first time it is given in <paramref name="master"/>.</summary>
    public bool Remember(string master, AICharacterType kind, string key)
    {
        if (!_had.Add((master, kind, key)))
        {
            return false;
        }

        Of(master).Add((kind, key));
        return true;
    }

    /// <summary>The entities given in <paramref name="master"/>, oldest first; the list only grows.</summary>
    public IReadOnlyList<(AICharacterType Kind, string Key)> In(string master) =>
        _byMaster.TryGetValue(master, out var list) ? list : [];

    /// <summary>
    /// Puts the saved entities of <paramref name="master"/> first, in their saved order, and keeps after them any
    /// remembered meanwhile that the save lacks, so the saved entries keep their places.
    /// </summary>
    public void Restore(string master, IEnumerable<(AICharacterType Kind, string Key)> saved)
    {
        var list = Of(master);
        var meanwhile = list.ToList();
        list.Clear();
        foreach (var entry in saved)
        {
            _had.Add((master, entry.Kind, entry.Key));
            if (!list.Contains(entry))
            {
                list.Add(entry);
            }
        }

        foreach (var entry in meanwhile)
        {
            if (!list.Contains(entry))
            {
                list.Add(entry);
            }
        }
    }

    private List<(AICharacterType Kind, string Key)> Of(string master)
    {
        if (!_byMaster.TryGetValue(master, out var list))
        {
            list = [];
            _byMaster.Add(master, list);
        }

        return list;
    }
}
