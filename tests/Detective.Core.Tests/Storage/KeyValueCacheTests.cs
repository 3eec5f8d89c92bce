/*
 * Checks KeyValueCache in two ways. The first test sends a long random run of writes and removals
 * to the cache and to a plain dictionary, then compares the two key by key. The second fills one
 * cache as a batch of values and deletion marks and applies it to another. The caller passes the
 * hash with each key, and it has to come from HashOf for that same key.
 */
using Detective.Storage;

namespace Detective.Tests.Storage;

public sealed class KeyValueCacheTests
{
    // Long shared prefixes and index suffixes, as saved keys have; few enough that keys are often set, removed and set again.
    private static string Key(int n) => n % 7 == 0 ? $"k{n}" : $"Story/Characters/Someone {n % 5}/Log/Entry{n}";

    [Fact]
    public void Many_writes_removals_and_clears_leave_it_agreeing_with_a_dictionary()
    {
        var cache = new KeyValueCache();
        var model = new Dictionary<string, (CachedValueKind Kind, int Number, string? Text)>(StringComparer.Ordinal);
        // The fixed seed repeats the same steps in every run, so a failure can be reproduced.
        var random = new Random(4711);

        // Enough to grow through several resizes, reuse freed slots and compact the removed keys' characters.
        for (var step = 0; step < 60_000; step++)
        {
            var key = Key(random.Next(3_000));
            var hash = KeyValueCache.HashOf(key);
            // Of the ten draws, 0 to 3 write an int, 4 a float, 5 and 6 a string, and 7 to 9
            // remove. With 3,000 keys and 60,000 steps a key comes up about 20 times, so values
            // change kind and removed keys return.
            switch (random.Next(10))
            {
                case < 4:
                    cache.SetInt(key, hash, step);
                    model[key] = (CachedValueKind.Int, step, null);
                    break;
                case < 5:
                    cache.SetFloat(key, hash, step / 3f);
                    // The model keeps a float as its bits, because Holds takes the number as an
                    // int for both kinds. Step 3 gives 1f, stored as 1065353216.
                    model[key] = (CachedValueKind.Float, BitConverter.SingleToInt32Bits(step / 3f), null);
                    break;
                case < 7:
                    var text = "text " + step;
                    cache.SetString(key, hash, text);
                    model[key] = (CachedValueKind.String, 0, text);
                    break;
                default:
                    cache.Remove(key, hash);
                    model.Remove(key);
                    break;
            }

            // Both sides are emptied after this step's own write, and the remaining 29,999 steps
            // fill them again.
            if (step == 30_000)
            {
                cache.Clear();
                model.Clear();
            }

            // Made room for while freed slots wait to be reused.
            if (step == 45_000)
            {
                for (var n = 0; n < 100; n++)
                {
                    cache.Remove(Key(n), KeyValueCache.HashOf(Key(n)));
                    model.Remove(Key(n));
                }

                cache.EnsureCapacity(20_000);
            }
        }

        // Equal counts rule out extra entries that the lookups below, limited to the 3,000 known
        // keys, could not find.
        Assert.Equal(model.Count, cache.Count);
        for (var n = 0; n < 3_000; n++)
        {
            var key = Key(n);
            var index = cache.IndexOf(key, KeyValueCache.HashOf(key));
            if (!model.TryGetValue(key, out var expected))
            {
                // An absent key gives a negative index, so the index must be tested before it is
                // used to read a value.
                Assert.True(index < 0, key);
                continue;
            }

            Assert.True(index >= 0, key);
            Assert.True(cache.Holds(index, expected.Kind, expected.Number, expected.Text), key);
        }
    }

    [Fact]
    public void Applying_a_batch_writes_its_values_and_deletions_in_one_go()
    {
        var cache = new KeyValueCache();
        var batch = new KeyValueCache();
        foreach (var key in (string[])["kept", "changed", "deleted", "deleted then set"])
        {
            cache.SetInt(key, KeyValueCache.HashOf(key), 1);
        }

        batch.SetString("changed", KeyValueCache.HashOf("changed"), "two");
        batch.SetDeleted("deleted", KeyValueCache.HashOf("deleted"));
        // The later write wins within a batch: the value set on the next line replaces this
        // deletion mark, and the key ends as 2.5.
        batch.SetDeleted("deleted then set", KeyValueCache.HashOf("deleted then set"));
        batch.SetFloat("deleted then set", KeyValueCache.HashOf("deleted then set"), 2.5f);
        // A deletion mark for a key the target lacks must neither fail nor add an entry.
        batch.SetDeleted("never there", KeyValueCache.HashOf("never there"));
        batch.ApplyTo(cache);

        // Four keys at the start, less the one deleted, leaves three.
        Assert.Equal(3, cache.Count);
        Assert.Equal(1, cache.IntAt(cache.IndexOf("kept", KeyValueCache.HashOf("kept"))));
        Assert.Equal("two", cache.StringAt(cache.IndexOf("changed", KeyValueCache.HashOf("changed"))));
        Assert.Equal(-1, cache.IndexOf("deleted", KeyValueCache.HashOf("deleted")));
        Assert.Equal(2.5f, cache.FloatAt(cache.IndexOf("deleted then set", KeyValueCache.HashOf("deleted then set"))));
        Assert.Equal(-1, cache.IndexOf("never there", KeyValueCache.HashOf("never there")));
    }
}
