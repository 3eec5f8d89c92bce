using System.Runtime.CompilerServices;
using Detective.Story;

namespace Detective.Engine;

/// <summary>
/// A quick first answer to "may this answer reveal this hidden entity?" for every entity of one kind list, kept
/// side by side so an answer is offered to a hundred entities without reaching their fields. An entity is
/// revealed only through its name pattern or one of its aliases; when each of those is plain text, the entity
/// is reduced to the first letter triple of each, and an answer holding none of them cannot reveal it. An
/// entity with an expression or a text too short for a triple is always tested in full.
/// </summary>
/// <remarks>
/// A gate is made from the entity's discovery fields as they stood; the owner's discovery version tells when
/// any of them changed, and the entity kept beside each gate tells when the list did.
/// </remarks>
public sealed class DiscoveryGates
{
    // Gates[i] for All[i]: its slots are _slots[First..First+Count]; a Count of Always means test in full.
    private const int Always = -1;

    private readonly PatternCache _patterns;
    private Gate[] _gates = [];
    private int[] _slots = [];
    private int _slotCount;
    private int _version = -1;

    // Set when a pass found the list changed under it, so the next refresh makes the gates anew.
    private bool _stale;

    public DiscoveryGates(PatternCache patterns)
    {
        _patterns = patterns;
    }

    /// <summary>Makes the gates agree with <paramref name="all"/> as it stands and with discovery version <paramref name="version"/>.</summary>
    public void Refresh(List<AICharacter> all, int version)
    {
        if (version == _version && _gates.Length == all.Count && !_stale)
        {
            return;
        }

        _version = version;
        _stale = false;
        _gates = new Gate[all.Count];
        _slotCount = 0;
        for (var i = 0; i < all.Count; i++)
        {
            _gates[i] = Make(all[i]);
        }
    }

    /// <summary>
    /// False when <paramref name="entity"/>, at <paramref name="index"/> of the list last refreshed, cannot be revealed
    /// by <paramref name="text"/>; true when it must be tested in full.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MayReveal(int index, AICharacter entity, string text)
    {
        ref var gate = ref _gates[index];
        if (!ReferenceEquals(gate.Entity, entity))
        {
            // The list changed since the refresh (a reveal step added or moved an entity).
            gate = Make(entity);
            _stale = true;
        }

        var count = gate.Count;
        if (count == Always)
        {
            return true;
        }

        // A reveal's steps may have tested other texts since the last entity.
        _patterns.PrepareText(text);
        var slots = _slots;
        for (var k = 0; k < count; k++)
        {
            if (_patterns.PreparedHolds(slots[gate.First + k]))
            {
                return true;
            }
        }

        return false;
    }

    private Gate Make(AICharacter entity)
    {
        // A gate reads this cache's patterns; an entity of another manager discovers through its own.
        if (!ReferenceEquals(entity.Manager?.Patterns, _patterns))
        {
            return new Gate(entity, 0, Always);
        }

        var first = _slotCount;
        if (!entity.NotDiscoverableByName && !Add(_patterns.Get(entity.MustHavePrefix + entity.Name + entity.MustHaveSuffix)))
        {
            _slotCount = first;
            return new Gate(entity, 0, Always);
        }

        foreach (var alias in entity.AKAs)
        {
            if (!Add(_patterns.Get(alias)))
            {
                _slotCount = first;
                return new Gate(entity, 0, Always);
            }
        }

        return new Gate(entity, first, _slotCount - first);
    }

    // Adds the pattern's first triple; false when the pattern has none to give (an expression, or under three characters).
    private bool Add(TextPattern pattern)
    {
        if (pattern.Plain is null || pattern.FirstTriple < 0)
        {
            return false;
        }

        if (_slotCount == _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(16, _slots.Length * 2));
        }

        _slots[_slotCount++] = pattern.FirstTriple;
        return true;
    }

    private readonly record struct Gate(AICharacter Entity, int First, int Count);
}
