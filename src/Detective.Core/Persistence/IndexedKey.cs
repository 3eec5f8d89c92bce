using System.Globalization;

namespace Detective.Persistence;

/// <summary>
/// The keys "prefix0", "prefix1", ... built in one reused buffer: restoring a long chat log looks up tens of
/// thousands of them, and allocating each would leave that much garbage beside the store's large cache.
/// </summary>
internal sealed class IndexedKey
{
    // An int has at most 11 characters ("-2147483648").
    private const int MaxDigits = 11;

    private readonly char[] _buffer;
    private readonly int _prefixLength;

    public IndexedKey(string prefix)
    {
        _prefixLength = prefix.Length;
        _buffer = new char[prefix.Length + MaxDigits];
        prefix.CopyTo(_buffer);
    }

    /// <summary>The key of index <paramref name="i"/>, valid until the next call.</summary>
    public ReadOnlySpan<char> At(int i)
    {
        i.TryFormat(_buffer.AsSpan(_prefixLength), out var written, default, CultureInfo.InvariantCulture);
        return _buffer.AsSpan(0, _prefixLength + written);
    }
}
