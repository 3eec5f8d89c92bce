/*
 * Holds the SQLite store and the memory store to one contract, by running most theories once for
 * each kind. Open creates a store and records it for Dispose; Reopen closes a SQLite store and
 * opens the same file afresh, which proves that values reached the disk. Tests of the file itself
 * look at it through a separate raw connection, using QueryScalar and Execute. Each test instance
 * works in its own temporary folder.
 */
using Detective.Storage;
using Microsoft.Data.Sqlite;

namespace Detective.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private const string Sqlite = "sqlite";
    private const string Memory = "memory";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "detective-kv-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Each store made by Open is listed here, so it is closed even when a test fails halfway. A
    /// store that Reopen has closed is disposed a second time, which must do no harm.
    /// </summary>
    private readonly List<IKeyValueStore> _opened = [];

    /// <summary>
    /// No test creates these folders, so opening the store has to make both levels itself.
    /// </summary>
    private string DatabasePath => Path.Combine(_folder, "nested", "save.db");

    public static TheoryData<string> Stores => [Sqlite, Memory];

    public void Dispose()
    {
        // Stores are closed before the folder goes, because Windows refuses to delete a file that
        // is still open.
        foreach (var store in _opened)
        {
            store.Dispose();
        }

        // Memory cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Values_round_trip_exactly_live_and_after_reopening(string kind)
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        // Values that a detour through text or a wrong column type could change. 16777217f is
        // already rounded to 16777216 by the compiler, as a float has 24 significant bits.
        float[] floats =
        [
            0.1f, -0f, 1f / 3f, float.Epsilon, float.MaxValue, float.MinValue,
            float.PositiveInfinity, float.NegativeInfinity, float.NaN, 16777217f, 123456.789f,
        ];
        string[] strings =
        [
            "", " ", "Zoë’s 探偵 notebook 🕵️‍♀️", "line\nbreak\ttab", "nul\0inside", "'; DROP TABLE kv; --",
            new string('x', 1_000_000),
        ];

        var store = Open(kind);
        // Numbers are written in a batch and strings one by one below, so both ways of writing are
        // covered.
        store.Batch(writer =>
        {
            for (var i = 0; i < ints.Length; i++)
            {
                writer.SetInt($"int{i}", ints[i]);
            }

            for (var i = 0; i < floats.Length; i++)
            {
                writer.SetFloat($"float{i}", floats[i]);
            }
        });
        for (var i = 0; i < strings.Length; i++)
        {
            store.SetString($"string{i}", strings[i]);
        }

        AssertLiveAndReopened(kind, store, reading =>
        {
            for (var i = 0; i < ints.Length; i++)
            {
                // The default 42 is not among the stored values, so a lost key cannot pass for a
                // correct read.
                Assert.Equal(ints[i], reading.GetInt($"int{i}", 42));
            }

            for (var i = 0; i < floats.Length; i++)
            {
                // Bits are compared because -0f equals 0f as a number; only the bits show whether
                // the sign survived.
                Assert.Equal(
                    BitConverter.SingleToInt32Bits(floats[i]),
                    BitConverter.SingleToInt32Bits(reading.GetFloat($"float{i}", 42f)));
            }

            for (var i = 0; i < strings.Length; i++)
            {
                Assert.Equal(strings[i], reading.GetString($"string{i}", "default"));
            }
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_of_missing_keys_or_keys_of_another_type_give_the_default(string kind)
    {
        var store = Open(kind);
        store.SetInt("n", 7);
        store.SetFloat("f", 2.5f);
        store.SetString("s", "text");
        // The second write replaces the type along with the value, so the key later reads as an
        // int and no longer as a string.
        store.SetString("retyped", "was a string");
        store.SetInt("retyped", 3);

        AssertLiveAndReopened(kind, store, reading =>
        {
            Assert.Equal(-1f, reading.GetFloat("n", -1f));
            Assert.Equal("none", reading.GetString("n", "none"));
            Assert.Equal(-1, reading.GetInt("f", -1));
            Assert.Equal(-1, reading.GetInt("s", -1));
            Assert.Equal(0, reading.GetInt("missing"));
            Assert.Equal("", reading.GetString("missing"));
            Assert.Equal(3, reading.GetInt("retyped"));
            Assert.Equal("default", reading.GetString("retyped", "default"));
            Assert.True(reading.HasKey("n"));
            Assert.True(reading.HasKey("retyped"));
            Assert.False(reading.HasKey("missing"));
            // Keys differ by case: "n" is stored, "N" is not.
            Assert.False(reading.HasKey("N"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteKey_and_DeleteAll_remove_keys_for_good(string kind)
    {
        var store = Open(kind);
        store.SetInt("a", 1);
        store.SetString("b", "two");
        store.SetFloat("c", 3f);

        store.DeleteKey("a");
        // Deleting a key that does not exist passes quietly.
        store.DeleteKey("never there");
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        // For SQLite the old store is closed here, so the variable has to take the new one before
        // any further call.
        store = Reopen(kind, store);
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
        store = Reopen(kind, store);
        Assert.False(store.HasKey("b"));
        if (kind == Sqlite)
        {
            store.Dispose();
            // The rows must be gone from the table itself and not just hidden by the store. SQLite
            // returns integers as long, hence 0L.
            Assert.Equal(0L, QueryScalar("SELECT COUNT(*) FROM kv"));
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_batch_that_throws_leaves_the_earlier_state_intact(string kind)
    {
        var store = Open(kind);
        store.SetInt("kept", 1);
        store.SetString("renamed", "before");
        store.SetFloat("deleted", 1.5f);

        // The batch overwrites, deletes, adds, nests and clears before it throws, so each kind of
        // change has to be undone. The nested batch has already ended by then, yet its write must
        // vanish too, since it belongs to the outer one.
        var thrown = Assert.Throws<InvalidOperationException>(() => store.Batch(writer =>
        {
            writer.SetInt("kept", 2);
            writer.SetString("renamed", "after");
            writer.DeleteKey("deleted");
            writer.SetInt("added", 9);
            store.Batch(inner => inner.SetInt("nested", 1));
            writer.DeleteAll();
            writer.SetInt("after clear", 1);
            throw new InvalidOperationException("crash mid-save");
        }));

        // The caller gets the exception thrown inside the batch, not a wrapper around it.
        Assert.Equal("crash mid-save", thrown.Message);
        AssertLiveAndReopened(kind, store, reading =>
        {
            Assert.Equal(1, reading.GetInt("kept"));
            Assert.Equal("before", reading.GetString("renamed"));
            Assert.Equal(1.5f, reading.GetFloat("deleted"));
            Assert.False(reading.HasKey("added"));
            Assert.False(reading.HasKey("nested"));
            Assert.False(reading.HasKey("after clear"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_batch_sees_its_own_writes_and_a_nested_batch_joins_it(string kind)
    {
        var store = Open(kind);
        store.SetInt("old", 1);
        store.SetInt("gone", 1);

        store.Batch(writer =>
        {
            writer.SetInt("old", 2);
            writer.DeleteKey("gone");
            store.Batch(inner => inner.SetString("nested", "yes"));
            // These reads go through the store and not the writer: inside the batch, both show the
            // pending changes.
            Assert.Equal(2, store.GetInt("old"));
            Assert.False(store.HasKey("gone"));
            Assert.Equal("yes", store.GetString("nested"));
            // Clears the stored keys and the batch's own earlier writes alike; only "fresh",
            // written afterwards, remains at the end.
            writer.DeleteAll();
            Assert.False(store.HasKey("old"));
            writer.SetInt("fresh", 5);
        });

        AssertLiveAndReopened(kind, store, reading =>
        {
            Assert.False(reading.HasKey("old"));
            Assert.False(reading.HasKey("nested"));
            Assert.Equal(5, reading.GetInt("fresh"));
        });
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_by_a_key_of_characters_agree_with_reads_by_string_in_and_out_of_a_batch(string kind)
    {
        var store = Open(kind);
        // The keys cover an int, a string, a float, one deleted in the batch, one added in it and
        // one never set. For "f" both typed reads must fall back to the default, by string and by
        // span.
        string[] keys = ["n", "s", "f", "gone", "new", "missing"];
        store.SetInt("n", 300);
        store.SetString("s", "text");
        store.SetFloat("f", 1.5f);
        store.SetInt("gone", 1);
        // The comparison runs in four states: stored values only, pending writes over stored ones,
        // pending writes after a clear, and the result once the batch has ended.
        AssertSpanReadsAgree(store, keys);

        store.Batch(writer =>
        {
            writer.SetInt("n", 7);
            writer.DeleteKey("gone");
            writer.SetString("new", "pending");
            AssertSpanReadsAgree(store, keys);
            writer.DeleteAll();
            writer.SetInt("new", 2);
            AssertSpanReadsAgree(store, keys);
        });

        Assert.Equal(2, store.GetInt("new".AsSpan()));
        AssertLiveAndReopened(kind, store, reading => AssertSpanReadsAgree(reading, keys));
    }

    private static void AssertSpanReadsAgree(IKeyValueStore store, string[] keys)
    {
        // The characters sit in a longer buffer, as a reused key builder leaves them.
        foreach (var key in keys)
        {
            var span = (key + "/tail").AsSpan(0, key.Length);
            Assert.Equal(store.HasKey(key), store.HasKey(span));
            Assert.Equal(store.GetInt(key, -1), store.GetInt(span, -1));
            Assert.Equal(store.GetString(key, "default"), store.GetString(span, "default"));
        }
    }

    [Fact]
    public void A_batch_reaches_the_file_all_at_once_at_its_end()
    {
        var store = Open(Sqlite);
        store.SetInt("existing", 1);

        store.Batch(writer =>
        {
            for (var i = 0; i < 500; i++)
            {
                writer.SetInt($"key{i}", i);
            }

            writer.DeleteKey("existing");
            // The raw connection sees only what has been committed: still the single old row,
            // although 500 writes and a deletion are pending.
            Assert.Equal(1L, QueryScalar("SELECT COUNT(*) FROM kv"));
            Assert.Equal(1L, QueryScalar("SELECT COUNT(*) FROM kv WHERE key = 'existing'"));
        });

        // 500 new rows and the old one deleted, all visible at once when Batch returns.
        Assert.Equal(500L, QueryScalar("SELECT COUNT(*) FROM kv"));
        Assert.Equal(0L, QueryScalar("SELECT COUNT(*) FROM kv WHERE key = 'existing'"));
    }

    [Fact]
    public void The_file_has_the_documented_table_and_storage_types_in_wal_mode()
    {
        var store = Open(Sqlite);
        store.SetInt("i", 1);
        store.SetFloat("f", 2f);
        store.SetString("s", "3");

        // SQLite keeps the text of the CREATE statement, so even a change of spacing in the schema
        // fails here.
        Assert.Equal(
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)",
            QueryScalar("SELECT sql FROM sqlite_master WHERE type = 'table' AND name = 'kv'"));
        Assert.Equal(1L, QueryScalar("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table'"));
        // WAL mode is recorded in the database file, so a separate connection reports it as well.
        Assert.Equal("wal", QueryScalar("PRAGMA journal_mode"));
        // The value column has no declared type, so SQLite stores each value as it was bound: the
        // string "3" stays text and 2f stays real. The inner ORDER BY puts the keys in a fixed
        // order for the joined string.
        Assert.Equal(
            "f:float:real,i:int:integer,s:string:text",
            QueryScalar("SELECT group_concat(key || ':' || type || ':' || typeof(value), ',') FROM (SELECT * FROM kv ORDER BY key)"));
    }

    [Fact]
    public void Dispose_closes_the_file_completely()
    {
        var store = Open(Sqlite);
        store.SetInt("a", 1);
        store.Dispose();

        // The last connection to close folds the write-ahead log back; a pooled one would keep it.
        Assert.False(File.Exists(DatabasePath + "-wal"));
        // Windows would refuse this while any handle to the file were still open.
        File.Delete(DatabasePath);
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("a"));
    }

    /// <summary>
    /// Each pair is a type name and an SQL literal that do not fit together, or a type the store
    /// does not know. 5000000000 is a valid SQLite integer but exceeds the int maximum of
    /// 2147483647, so it has to be rejected and not cut down.
    /// </summary>
    [Theory]
    [InlineData("int", "'text'")]
    [InlineData("int", "5000000000")]
    [InlineData("float", "X'00'")]
    [InlineData("boolean", "1")]
    [InlineData("string-of-a-newer-version", "'text'")]
    [InlineData("string", "42")]
    [InlineData("float", "'1.5'")]
    [InlineData("string", "NULL")]
    public void A_malformed_row_is_reported_by_key_and_reads_as_absent_while_the_rest_loads(string type, string value)
    {
        // A first store creates the table and a good row, and is closed before the bad row is put
        // in from outside.
        var good = Open(Sqlite);
        good.SetInt("good key", 7);
        good.Dispose();
        Execute($"INSERT INTO kv (key, type, value) VALUES ('bad key', '{type}', {value})");

        var store = Open(Sqlite) as SqliteKeyValueStore;

        // One bad row gives exactly one report, with its key in quotes; opening the store does not
        // fail.
        Assert.Contains("\"bad key\"", Assert.Single(store!.UnusableRows));
        Assert.False(store.HasKey("bad key"));
        Assert.Equal(-1, store.GetInt("bad key", -1));
        Assert.Equal(7, store.GetInt("good key"));
        // Writing to the bad key replaces its row, so the value is still there after the next
        // opening.
        store.SetInt("bad key", 3);
        Assert.Equal(3, Reopen(Sqlite, store).GetInt("bad key"));
    }

    [Fact]
    public void Keys_of_any_characters_and_lengths_come_back_after_reopening()
    {
        // The empty string counts as a key like any other. The position in the array is the stored
        // value, so keys mixed up on loading would show as wrong numbers.
        string[] keys = ["", "Zoë’s 探偵 notebook 🕵️‍♀️", "nul\0inside", "'; DROP TABLE kv; --", new string('k', 100_000), "a/b/c/Entry12"];
        var store = Open(Sqlite);
        store.Batch(writer =>
        {
            for (var i = 0; i < keys.Length; i++)
            {
                writer.SetInt(keys[i], i);
            }
        });

        var reopened = Reopen(Sqlite, store);
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.Equal(i, reopened.GetInt(keys[i], -1));
        }

        // This is a prefix of the stored "a/b/c/Entry12", so a lookup that compared only part of
        // the key would find it.
        Assert.False(reopened.HasKey("a/b/c/Entry1"));
    }

    private IKeyValueStore Open(string kind)
    {
        IKeyValueStore store = kind == Sqlite ? new SqliteKeyValueStore(DatabasePath) : new MemoryKeyValueStore();
        _opened.Add(store);
        return store;
    }

    // Checks the live store and then, for the file, a fresh store reading it; a memory store has nothing to reopen.
    private void AssertLiveAndReopened(string kind, IKeyValueStore store, Action<IKeyValueStore> check)
    {
        check(store);
        // The check runs a second time, so it must only read. A SQLite store is closed by this
        // call, and the caller must not use it afterwards.
        check(Reopen(kind, store));
    }

    private IKeyValueStore Reopen(string kind, IKeyValueStore store)
    {
        if (kind == Memory)
        {
            return store;
        }

        store.Dispose();
        return Open(kind);
    }

    /// <summary>
    /// Reads the first column of the first row over a connection of its own, so it shows the state
    /// of the file and not what the store holds in memory.
    /// </summary>
    private object? QueryScalar(string sql)
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private void Execute(string sql)
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private SqliteConnection OpenRaw()
    {
        // A pooled connection would keep the file open after its disposal and get in the way of
        // deleting it.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }
}
