using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;
using Detective.Diagnostics;

namespace Detective.Engine;

/// <summary>
/// The authored text patterns (progression words, names, aliases, prefixes, suffixes, required texts),
/// prepared once and reused: every answer is tested against every hidden entity and every step.
/// A pattern matches case-insensitively anywhere in a text, as ".*" + pattern + ".*" would.
/// </summary>
/// <remarks>
/// Plain patterns (ASCII, no expression syntax) are searched for in the text folded the way the expression
/// would compare it: ASCII letters in lower case, a character outside ASCII as the ASCII letter the expression
/// takes it for, or else as a byte no pattern holds. Each text is folded once, into bytes, and the triples
/// of consecutive characters it holds are marked in a table, so a pattern with a triple the text lacks is
/// answered without a search: most patterns occur in no answer. The rest are regular expressions, compiled
/// when first needed.
/// </remarks>
public sealed class PatternCache
{
    // Characters that make a pattern more than plain text.
    private static readonly SearchValues<char> RegexSyntax = SearchValues.Create("\\^$.|?*+()[]{}#");

    // One expression per ASCII letter, to ask how the expressions compare a character outside ASCII.
    private static readonly Lazy<Regex[]> Letters = new(() =>
        [.. Enumerable.Range('a', 26).Select(c => new Regex(((char)c).ToString(), RegexOptions.IgnoreCase | RegexOptions.CultureInvariant))]);

    // The triple table has 2^TripleBits slots; a slot shared by two triples only costs a search.
    private const int TripleBits = 13;

    private readonly Dictionary<string, TextPattern> _patterns = new(StringComparer.Ordinal);
    private readonly IDebugLog _log;

    // Stands for a character outside ASCII that no ASCII pattern character matches.
    private const byte Unmatched = 0x80;

    // Characters outside ASCII seen so far, and the lower-case ASCII letter the expressions take each for (or Unmatched).
    private readonly Dictionary<char, byte> _foldedCharacters = [];

    // The text tested last, folded, and the triples it holds (the slots stamped with the text's number, so the
    // table needs no clearing between texts): one answer is tested against every pattern in turn.
    private readonly byte[] _triples = new byte[1 << TripleBits];
    private byte _stamp;
    private string? _lastText;
    private byte[] _folded = new byte[1024];
    private int _foldedLength;

    public PatternCache(IDebugLog log)
    {
        _log = log;
    }

    /// <summary>How many distinct patterns the cache knows.</summary>
    public int Count => _patterns.Count;

    /// <summary>The handle of <paramref name="pattern"/>, made on first sight.</summary>
    public TextPattern Get(string pattern)
    {
        if (_patterns.TryGetValue(pattern, out var known))
        {
            return known;
        }

        var plain = Ascii.IsValid(pattern) && !pattern.AsSpan().ContainsAny(RegexSyntax) ? Encoding.ASCII.GetBytes(pattern.ToLowerInvariant()) : null;
        var made = new TextPattern(this, pattern, plain, plain is null ? [] : TriplesOf(plain));
        _patterns[pattern] = made;
        return made;
    }

    /// <summary><paramref name="kept"/> when it is this cache's handle of this very string, else the handle looked up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TextPattern Resolve(TextPattern? kept, string pattern) =>
        kept is not null && ReferenceEquals(kept.Source, pattern) && ReferenceEquals(kept.Owner, this) ? kept : Get(pattern);

    /// <summary>Whether <paramref name="pattern"/> occurs in <paramref name="text"/>; an invalid pattern never matches and is logged once.</summary>
    public bool IsMatch(string pattern, string? text) => IsMatch(Get(pattern), text);

    /// <summary>Whether <paramref name="pattern"/> occurs in <paramref name="text"/>; an invalid pattern never matches and is logged once.</summary>
    public bool IsMatch(TextPattern pattern, string? text)
    {
        if (text is null)
        {
            return false;
        }

        // Most tests end here, at the pattern's first triple, before its text is reached.
        var first = pattern.FirstTriple;
        if (first >= 0)
        {
            PrepareText(text);
            if (_triples[first] != _stamp)
            {
                return false;
            }
        }

        if (pattern.Plain is { } plain)
        {
            if (plain.Length == 0)
            {
                return true;
            }

            PrepareText(text);
            foreach (var triple in pattern.Triples)
            {
                if (_triples[triple] != _stamp)
                {
                    return false;
                }
            }

            return _folded.AsSpan(0, _foldedLength).IndexOf(plain) >= 0;
        }

        if (Compile(pattern) is not { } regex)
        {
            return false;
        }

        try
        {
            return regex.IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            _log.LogError($"Pattern \"{pattern.Source}\" took too long to match and was treated as not matching.");
            return false;
        }
    }

    /// <summary>Makes <paramref name="text"/> the one whose triples <see cref="PreparedHolds"/> tells of.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PrepareText(string text)
    {
        if (!ReferenceEquals(text, _lastText))
        {
            Prepare(text);
        }
    }

    /// <summary>Whether the text last prepared holds a triple in table slot <paramref name="slot"/> (or one sharing it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool PreparedHolds(int slot) => _triples[slot] == _stamp;

    // The slot of the triple whose folded characters are the low three bytes of packed, the first lowest.
    private static int Slot(uint packed) => (int)(((packed & 0xFFFFFF) * 2654435761u) >> (32 - TripleBits));

    private static int[] TriplesOf(byte[] plain)
    {
        var slots = new List<int>();
        for (var i = 0; i + 3 <= plain.Length; i++)
        {
            var slot = Slot((uint)(plain[i] | (plain[i + 1] << 8) | (plain[i + 2] << 16)));
            if (!slots.Contains(slot))
            {
                slots.Add(slot);
            }
        }

        return [.. slots];
    }

    // Folds the text as the expressions compare it and marks the triples it holds.
    private void Prepare(string text)
    {
        _lastText = null;

        // Four bytes to spare, so the triple at the end can be read as a whole word.
        if (_folded.Length < text.Length + 4)
        {
            _folded = new byte[Math.Max(text.Length + 4, _folded.Length * 2)];
        }

        var folded = _folded.AsSpan(0, text.Length);
        Ascii.ToLower(text, folded, out var done);
        for (var k = done; k < text.Length; k++)
        {
            var c = text[k];
            folded[k] = c < 128 ? (byte)(c is >= 'A' and <= 'Z' ? c | 0x20 : c) : Fold(c);
        }

        var stamp = ++_stamp;
        if (stamp == 0)
        {
            // The stamps went round: clear the table of the texts from 256 ago.
            Array.Clear(_triples);
            stamp = _stamp = 1;
        }

        // Slot keeps the slot below the table's length; the spare bytes keep the reads inside the buffer.
        ref var bytes = ref _folded[0];
        ref var table = ref _triples[0];
        var i = 0;
        if (BitConverter.IsLittleEndian)
        {
            // Six triples out of each eight bytes read: the marking takes a third of the time one read per triple does.
            for (; i + 8 <= text.Length; i += 6)
            {
                var word = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref bytes, i));
                Unsafe.Add(ref table, Slot((uint)word)) = stamp;
                Unsafe.Add(ref table, Slot((uint)(word >> 8))) = stamp;
                Unsafe.Add(ref table, Slot((uint)(word >> 16))) = stamp;
                Unsafe.Add(ref table, Slot((uint)(word >> 24))) = stamp;
                Unsafe.Add(ref table, Slot((uint)(word >> 32))) = stamp;
                Unsafe.Add(ref table, Slot((uint)(word >> 40))) = stamp;
            }
        }

        for (; i + 3 <= text.Length; i++)
        {
            var packed = BinaryPrimitives.ReadUInt32LittleEndian(MemoryMarshal.CreateReadOnlySpan(ref Unsafe.Add(ref bytes, i), 4));
            Unsafe.Add(ref table, Slot(packed)) = stamp;
        }

        _foldedLength = text.Length;
        _lastText = text;
    }

    // A character outside ASCII compares equal to an ASCII letter under the expressions' case rules only in
    // rare cases (the Kelvin sign is a k); the expressions themselves are asked, once per character.
    private byte Fold(char c)
    {
        if (_foldedCharacters.TryGetValue(c, out var known))
        {
            return known;
        }

        var folded = Unmatched;
        var letters = Letters.Value;
        for (var i = 0; i < letters.Length; i++)
        {
            if (letters[i].IsMatch(new ReadOnlySpan<char>(in c)))
            {
                folded = (byte)('a' + i);
                break;
            }
        }

        _foldedCharacters[c] = folded;
        return folded;
    }

    private Regex? Compile(TextPattern pattern)
    {
        if (pattern.Compiled)
        {
            return pattern.Regex;
        }

        pattern.Compiled = true;
        try
        {
            pattern.Regex = PatternEngine.Create(pattern.Source);
        }
        catch (ArgumentException e)
        {
            _log.LogError($"Pattern \"{pattern.Source}\" is not a valid regular expression: {e.Message}");
        }

        return pattern.Regex;
    }
}
