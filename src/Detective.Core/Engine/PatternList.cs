namespace Detective.Engine;

/// <summary>
/// Kept handles for an authored list of patterns (a condition's words, an entity's aliases), so testing
/// them needs no lookup by text; an entry that changed is looked up again.
/// </summary>
public sealed class PatternList
{
    private TextPattern?[] _handles = [];

    /// <summary>The index of the first of <paramref name="patterns"/> that occurs in <paramref name="text"/>, tested in order; -1 for none.</summary>
    public int FirstMatch(PatternCache cache, List<string> patterns, string text)
    {
        if (_handles.Length != patterns.Count)
        {
            _handles = new TextPattern?[patterns.Count];
        }

        for (var i = 0; i < patterns.Count; i++)
        {
            var kept = _handles[i];
            var handle = cache.Resolve(kept, patterns[i]);
            if (!ReferenceEquals(handle, kept))
            {
                _handles[i] = handle;
            }

            if (cache.IsMatch(handle, text))
            {
                return i;
            }
        }

        return -1;
    }
}
