using System.Runtime.CompilerServices;

namespace Detective.Engine;

/// <summary>
/// An entity's kept pattern handles for discovery: its required text, its name with prefix and suffix,
/// and its aliases. Every answer is offered to every hidden entity, so these are looked up once.
/// </summary>
public sealed class DiscoveryPatterns
{
    private TextPattern? _mustAppear;
    private TextPattern? _byName;

    // The parts the name pattern was made of, compared by reference: an unchanged name costs no new text.
    private string? _prefix;
    private string? _name;
    private string? _suffix;

    // The aliases' handles, kept here rather than in a list of their own: one object fewer to reach per hidden entity and answer.
    private TextPattern?[] _aliases = [];

    /// <summary>The index of the first of <paramref name="aliases"/> that occurs in <paramref name="text"/>, tested in order; -1 for none.</summary>
    public int FirstAlias(PatternCache cache, IReadOnlyList<string> aliases, string text)
    {
        if (_aliases.Length != aliases.Count)
        {
            _aliases = new TextPattern?[aliases.Count];
        }

        var handles = _aliases;
        for (var i = 0; i < handles.Length; i++)
        {
            var alias = aliases[i];
            var kept = handles[i];
            var handle = cache.Resolve(kept, alias);
            if (!ReferenceEquals(handle, kept))
            {
                handles[i] = handle;
            }

            if (cache.IsMatch(handle, text))
            {
                return i;
            }
        }

        return -1;
    }

    public TextPattern MustAppear(PatternCache cache, string pattern) => _mustAppear = cache.Resolve(_mustAppear, pattern);

    /// <summary>The pattern <paramref name="prefix"/> + <paramref name="name"/> + <paramref name="suffix"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TextPattern ByName(PatternCache cache, string prefix, string name, string suffix)
    {
        var kept = _byName;
        return kept is not null && ReferenceEquals(kept.Owner, cache)
            && ReferenceEquals(prefix, _prefix) && ReferenceEquals(name, _name) && ReferenceEquals(suffix, _suffix)
            ? kept
            : Remake(cache, prefix, name, suffix);
    }

    private TextPattern Remake(PatternCache cache, string prefix, string name, string suffix)
    {
        _prefix = prefix;
        _name = name;
        _suffix = suffix;
        return _byName = cache.Get(prefix + name + suffix);
    }
}
