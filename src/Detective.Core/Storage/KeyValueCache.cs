using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Detective.Storage;

/// <summary>
/// The saved-game store's copy of its rows: the characters of every key in one array and each value unboxed in
/// one array of entries. A save of tens of thousands of rows is then a few large arrays instead of an object or
/// two per row, which the collector would copy from generation to generation while the file loads.
/// </summary>
/// <remarks>
/// Not thread-safe. Entries keep the order they were added in, so keys read in the order they were saved are
/// found in memory in that order too. Callers hash a key once with <see cref="HashOf"/> and pass the hash along.
/// The arrays come from the shared pool and go back to it when the cache is cleared: arrays this large live on
/// the large-object heap, where each one left behind counts towards a full collection, and a store opened again
/// (a save set aside and begun anew, a restore after a crash, tests, tools) would leave a set each time.
/// </remarks>
internal sealed class KeyValueCache
{
    private const int MinimumCapacity = 16;
    private const ulong HashSeed = 0xC2B2AE3D27D4EB4FUL;
    private const ulong HashMultiplier = 0x9E3779B97F4A7C15UL;

    // Saved keys name a story, an entity and a field, and often an index: "Story/Characters/Name/Log/Entry12".
    private const int TypicalKeyLength = 48;

    // Removed keys leave their characters behind; they are compacted away once they are this many and half of all.
    private const int CompactAfterWastedChars = 4096;

    private KeyValueCacheEntry[] _entries = Rent<KeyValueCacheEntry>(MinimumCapacity);

    // Index + 1 of each bucket's first entry; 0 is an empty bucket. Its length is _bucketMask + 1, a power of two.
    private int[] _buckets = RentCleared(MinimumCapacity);
    private int _bucketMask = MinimumCapacity - 1;
    private char[] _keys = Rent<char>(MinimumCapacity * TypicalKeyLength);
    private int _keysLength;
    private int _wastedKeyChars;

    // Slots ever used; those below it that are free form the free list.
    private int _used;
    private int _freeList = -1;
    private int _freeCount;

    public int Count => _used - _freeCount;

    /// <summary>
    /// A key's hash, eight bytes a step. A restore looks up tens of thousands of keys that differ only in their
    /// last digits; the string hash, meant to withstand chosen keys, took a third of its time. The keys come from
    /// the player's own save, so a fast hash that spreads them well is enough.
    /// </summary>
    public static int HashOf(ReadOnlySpan<char> key)
    {
        var bytes = MemoryMarshal.AsBytes(key);
        var hash = HashSeed ^ (ulong)bytes.Length;
        var i = 0;
        for (; i + sizeof(ulong) <= bytes.Length; i += sizeof(ulong))
        {
            hash = BitOperations.RotateLeft((hash ^ MemoryMarshal.Read<ulong>(bytes[i..])) * HashMultiplier, 29);
        }

        ulong tail = 0;
        for (var shift = 0; i < bytes.Length; i++, shift += 8)
        {
            tail |= (ulong)bytes[i] << shift;
        }

        hash = (hash ^ tail) * HashMultiplier;

        // The finish of MurmurHash3, so the low bits that pick a bucket depend on every byte.
        hash ^= hash >> 33;
        hash *= 0xFF51AFD7ED558CCDUL;
        hash ^= hash >> 33;
        hash *= 0xC4CEB9FE1A85EC53UL;
        hash ^= hash >> 33;
        return (int)hash;
    }

    /// <summary>The entry of <paramref name="key"/>, or -1.</summary>
    public int IndexOf(ReadOnlySpan<char> key, int hash)
    {
        var entries = _entries;
        for (var i = _buckets[hash & _bucketMask] - 1; i >= 0; i = entries[i].Next)
        {
            ref var entry = ref entries[i];
            if (entry.HashCode == hash && _keys.AsSpan(entry.KeyStart, entry.KeyLength).SequenceEqual(key))
            {
                return i;
            }
        }

        return -1;
    }

    public CachedValueKind KindAt(int index) => _entries[index].Kind;

    public int IntAt(int index) => _entries[index].Number;

    public float FloatAt(int index) => BitConverter.Int32BitsToSingle(_entries[index].Number);

    public string StringAt(int index) => _entries[index].Text!;

    /// <summary>Whether entry <paramref name="index"/> holds exactly this value; floats compare by their bits.</summary>
    public bool Holds(int index, CachedValueKind kind, int number, string? text)
    {
        ref var entry = ref _entries[index];
        return entry.Kind == kind && entry.Number == number && string.Equals(entry.Text, text, StringComparison.Ordinal);
    }

    /// <summary>Makes room for <paramref name="count"/> entries, and their keys at a typical length, so a load grows nothing.</summary>
    public void EnsureCapacity(int count)
    {
        if (count > _entries.Length)
        {
            Resize(count);
        }

        if (count * TypicalKeyLength > _keys.Length)
        {
            Regrow(ref _keys, count * TypicalKeyLength, _keysLength);
        }
    }

    public void SetInt(ReadOnlySpan<char> key, int hash, int value) => Set(key, hash, CachedValueKind.Int, value, null);

    public void SetFloat(ReadOnlySpan<char> key, int hash, float value) =>
        Set(key, hash, CachedValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public void SetString(ReadOnlySpan<char> key, int hash, string value) => Set(key, hash, CachedValueKind.String, 0, value);

    /// <summary>Keeps a deletion of <paramref name="key"/> as an entry of its own, for a batch to apply later.</summary>
    public void SetDeleted(ReadOnlySpan<char> key, int hash) => Set(key, hash, CachedValueKind.Deleted, 0, null);

    public void Set(ReadOnlySpan<char> key, int hash, CachedValueKind kind, int number, string? text)
    {
        var index = IndexOf(key, hash);
        if (index < 0)
        {
            index = Add(key, hash);
        }

        ref var entry = ref _entries[index];
        entry.Kind = kind;
        entry.Number = number;
        entry.Text = text;
    }

    public void Remove(ReadOnlySpan<char> key, int hash)
    {
        ref var bucket = ref _buckets[hash & _bucketMask];
        var previous = -1;
        for (var i = bucket - 1; i >= 0; previous = i, i = _entries[i].Next)
        {
            ref var entry = ref _entries[i];
            if (entry.HashCode != hash || !_keys.AsSpan(entry.KeyStart, entry.KeyLength).SequenceEqual(key))
            {
                continue;
            }

            if (previous < 0)
            {
                bucket = entry.Next + 1;
            }
            else
            {
                _entries[previous].Next = entry.Next;
            }

            _wastedKeyChars += entry.KeyLength;
            entry = new KeyValueCacheEntry { Next = _freeList };
            _freeList = i;
            _freeCount++;
            if (_wastedKeyChars > CompactAfterWastedChars && _wastedKeyChars > _keysLength / 2)
            {
                CompactKeys();
            }

            return;
        }
    }

    /// <summary>Empties the cache and gives its arrays back to the pool.</summary>
    public void Clear()
    {
        Array.Clear(_entries, 0, _used);
        Regrow(ref _entries, MinimumCapacity, 0);
        ArrayPool<int>.Shared.Return(_buckets);
        _buckets = RentCleared(MinimumCapacity);
        _bucketMask = MinimumCapacity - 1;
        Regrow(ref _keys, MinimumCapacity * TypicalKeyLength, 0);
        _keysLength = 0;
        _wastedKeyChars = 0;
        _used = 0;
        _freeList = -1;
        _freeCount = 0;
    }

    /// <summary>Writes every entry of this cache into <paramref name="target"/> in the order they were added; deletions remove.</summary>
    public void ApplyTo(KeyValueCache target)
    {
        for (var i = 0; i < _used; i++)
        {
            ref var entry = ref _entries[i];
            var key = _keys.AsSpan(entry.KeyStart, entry.KeyLength);
            switch (entry.Kind)
            {
                case CachedValueKind.None:
                    break;
                case CachedValueKind.Deleted:
                    target.Remove(key, entry.HashCode);
                    break;
                default:
                    target.Set(key, entry.HashCode, entry.Kind, entry.Number, entry.Text);
                    break;
            }
        }
    }

    private int Add(ReadOnlySpan<char> key, int hash)
    {
        int index;
        if (_freeList >= 0)
        {
            index = _freeList;
            _freeList = _entries[index].Next;
            _freeCount--;
        }
        else
        {
            if (_used == _entries.Length)
            {
                Resize(_entries.Length * 2);
            }

            index = _used++;
        }

        if (_keys.Length - _keysLength < key.Length)
        {
            Regrow(ref _keys, Math.Max(_keys.Length * 2, _keysLength + key.Length), _keysLength);
        }

        key.CopyTo(_keys.AsSpan(_keysLength));
        ref var bucket = ref _buckets[hash & _bucketMask];
        _entries[index] = new KeyValueCacheEntry { HashCode = hash, Next = bucket - 1, KeyStart = _keysLength, KeyLength = key.Length };
        bucket = index + 1;
        _keysLength += key.Length;
        return index;
    }

    private void Resize(int capacity)
    {
        Regrow(ref _entries, capacity, _used);
        var buckets = (int)Math.Min(BitOperations.RoundUpToPowerOf2((uint)capacity), 1u << 30);
        ArrayPool<int>.Shared.Return(_buckets);
        _buckets = RentCleared(buckets);
        _bucketMask = buckets - 1;
        for (var i = 0; i < _used; i++)
        {
            ref var entry = ref _entries[i];
            // Free slots keep the free list in their links.
            if (entry.Kind == CachedValueKind.None)
            {
                continue;
            }

            ref var bucket = ref _buckets[entry.HashCode & _bucketMask];
            entry.Next = bucket - 1;
            bucket = i + 1;
        }
    }

    private void CompactKeys()
    {
        var keys = Rent<char>(Math.Max(MinimumCapacity * TypicalKeyLength, (_keysLength - _wastedKeyChars) * 3 / 2));
        var length = 0;
        for (var i = 0; i < _used; i++)
        {
            ref var entry = ref _entries[i];
            if (entry.Kind == CachedValueKind.None)
            {
                continue;
            }

            _keys.AsSpan(entry.KeyStart, entry.KeyLength).CopyTo(keys.AsSpan(length));
            entry.KeyStart = length;
            length += entry.KeyLength;
        }

        ArrayPool<char>.Shared.Return(_keys);
        _keys = keys;
        _keysLength = length;
        _wastedKeyChars = 0;
    }

    private static T[] Rent<T>(int length) => ArrayPool<T>.Shared.Rent(length);

    private static int[] RentCleared(int length)
    {
        var array = ArrayPool<int>.Shared.Rent(length);
        Array.Clear(array, 0, length);
        return array;
    }

    // Moves the first keep elements into a rented array of at least length and gives the old one back, holding no
    // references: only the first keep elements of a cache's array are ever written, and the pool's next user may keep it long.
    private static void Regrow<T>(ref T[] array, int length, int keep)
    {
        var grown = ArrayPool<T>.Shared.Rent(length);
        Array.Copy(array, grown, keep);
        if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(array, 0, keep);
        }

        ArrayPool<T>.Shared.Return(array);
        array = grown;
    }
}
