using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Detective.Storage;

/// <summary>The saved-game store in one SQLite file: read whole at open, served from memory, written through.</summary>
/// <remarks>
/// Not thread-safe: the game uses it from its main thread. Reads inside a batch see the batch's own writes;
/// other readers of the file see them only once the batch commits. A nested batch joins the outer one.
/// </remarks>
public sealed class SqliteKeyValueStore : IKeyValueStore
{
    private const string IntType = "int";
    private const string FloatType = "float";
    private const string StringType = "string";

    // SQLite maps at most its own compiled limit, and no more than the file.
    private const long CheckMapBytes = 1L << 30;

    // A row's key, type and value and its entry in the key index: never less than this in the file.
    private const int MinRowBytes = 16;

    // Less free space than this, and the store tries a write at open.
    private const long ProbeBelowFreeBytes = 64L * 1024 * 1024;

    private const string CreateTable = "CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    private readonly KeyValueCache _cache = new();

    // Writes of the open batch, applied to the cache only once it commits, deletions included; one kept for every batch.
    private readonly KeyValueCache _batchWrites = new();
    private KeyValueCache? _pending;
    private bool _pendingDeleteAll;
    private bool _disposed;
    private readonly List<string> _unusableRows = [];

    public SqliteKeyValueStore(string databasePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(databasePath);
        FilePath = Path.GetFullPath(databasePath);
        var folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Without pooling, Dispose really closes the file, so it can be moved or deleted.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();

            // Nothing is written until the file is known to be the game's and sound: a file set aside keeps its bytes.
            CheckAndLoad(connectionString);
            ThrowIfReadOnly();

            // FULL: a commit reaches the disk before it returns, so a save reported done survives a power cut too.
            Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;");
            ProbeWriteOnANearlyFullDisk();

            _upsert = _connection.CreateCommand();
            _upsert.CommandText =
                "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value) " +
                "ON CONFLICT(key) DO UPDATE SET type=excluded.type, value=excluded.value";
            _upsertKey = _upsert.Parameters.Add(new SqliteParameter("$key", string.Empty));
            _upsertType = _upsert.Parameters.Add(new SqliteParameter("$type", string.Empty));
            _upsertValue = _upsert.Parameters.Add(new SqliteParameter("$value", DBNull.Value));
            _upsert.Prepare();

            _delete = _connection.CreateCommand();
            _delete.CommandText = "DELETE FROM kv WHERE key = $key";
            _deleteKey = _delete.Parameters.Add(new SqliteParameter("$key", string.Empty));
            _delete.Prepare();

            _deleteAll = _connection.CreateCommand();
            _deleteAll.CommandText = "DELETE FROM kv";
            _deleteAll.Prepare();
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    /// <summary>The full path of the database file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Rows found at open that hold no usable value (a type the store does not write, a value of another
    /// type, no key): each described once. They are not served, so reads give their defaults, and the
    /// next write of the key replaces the row.
    /// </summary>
    public IReadOnlyList<string> UnusableRows => _unusableRows;

    /// <summary>Whether the table was found in another shape (no primary key, say) and rebuilt in the game's at open.</summary>
    public bool Reshaped { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => GetInt(NotNull(key), defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetCurrent(NotNull(key), out var table, out var i) && table.KindAt(i) == CachedValueKind.Float ? table.FloatAt(i) : defaultValue;

    public string GetString(string key, string defaultValue = "") => GetString(NotNull(key), defaultValue);

    public bool HasKey(string key) => HasKey(NotNull(key));

    public int GetInt(ReadOnlySpan<char> key, int defaultValue = 0) =>
        TryGetCurrent(key, out var table, out var i) && table.KindAt(i) == CachedValueKind.Int ? table.IntAt(i) : defaultValue;

    public string GetString(ReadOnlySpan<char> key, string defaultValue = "") =>
        TryGetCurrent(key, out var table, out var i) && table.KindAt(i) == CachedValueKind.String ? table.StringAt(i) : defaultValue;

    public bool HasKey(ReadOnlySpan<char> key) => TryGetCurrent(key, out _, out _);

    public void SetInt(string key, int value) => Write(key, CachedValueKind.Int, value, null);

    public void SetFloat(string key, float value) => Write(key, CachedValueKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, CachedValueKind.String, 0, value);
    }

    public void DeleteKey(string key)
    {
        if (!TryGetCurrent(NotNull(key), out _, out _))
        {
            return;
        }

        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
        var hash = KeyValueCache.HashOf(key);
        if (_pending is null)
        {
            _cache.Remove(key, hash);
        }
        else
        {
            _pending.SetDeleted(key, hash);
        }
    }

    public void DeleteAll()
    {
        ThrowIfDisposed();
        _deleteAll.ExecuteNonQuery();
        if (_pending is null)
        {
            _cache.Clear();
        }
        else
        {
            _pending.Clear();
            _pendingDeleteAll = true;
        }
    }

    public void Batch(Action<IKeyValueWriter> writes)
    {
        ArgumentNullException.ThrowIfNull(writes);
        ThrowIfDisposed();
        if (_pending is not null)
        {
            writes(this);
            return;
        }

        // Disposing an uncommitted transaction rolls it back, whether the action or the commit threw.
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
        _pending = _batchWrites;
        _pendingDeleteAll = false;
        try
        {
            writes(this);
            transaction.Commit();
            if (_pendingDeleteAll)
            {
                _cache.Clear();
            }

            _pending.ApplyTo(_cache);
        }
        finally
        {
            _pending.Clear();
            _pending = null;
            _pendingDeleteAll = false;
            _upsert.Transaction = null;
            _delete.Transaction = null;
            _deleteAll.Transaction = null;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _cache.Clear();
        _batchWrites.Clear();
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    // A float's number is its bits; a string's number is 0.
    private void Write(string key, CachedValueKind kind, int number, string? text)
    {
        // Saves rewrite every key; skipping unchanged ones keeps them cheap.
        var hash = KeyValueCache.HashOf(NotNull(key));
        if (TryGetCurrent(key, hash, out var table, out var i) && table.Holds(i, kind, number, text))
        {
            return;
        }

        _upsertKey.Value = key;
        _upsertType.Value = kind switch
        {
            CachedValueKind.Int => IntType,
            CachedValueKind.Float => FloatType,
            _ => StringType,
        };
        var value = BitConverter.Int32BitsToSingle(number);
        _upsertValue.Value = kind switch
        {
            CachedValueKind.Int => number,
            // SQLite turns NaN into NULL anyway; binding NULL says so plainly, and a NULL float reads back as NaN.
            CachedValueKind.Float when float.IsNaN(value) => DBNull.Value,
            CachedValueKind.Float => (double)value,
            _ => text!,
        };
        _upsert.ExecuteNonQuery();
        (_pending ?? _cache).Set(key, hash, kind, number, text);
    }

    private bool TryGetCurrent(ReadOnlySpan<char> key, out KeyValueCache table, out int index) =>
        TryGetCurrent(key, KeyValueCache.HashOf(key), out table, out index);

    // Where the key's current value is: the open batch's own write, else the cache; a deletion in the batch hides it.
    private bool TryGetCurrent(ReadOnlySpan<char> key, int hash, out KeyValueCache table, out int index)
    {
        ThrowIfDisposed();
        if (_pending is not null)
        {
            index = _pending.IndexOf(key, hash);
            if (index >= 0)
            {
                table = _pending;
                return _pending.KindAt(index) != CachedValueKind.Deleted;
            }

            if (_pendingDeleteAll)
            {
                table = _cache;
                return false;
            }
        }

        table = _cache;
        index = _cache.IndexOf(key, hash);
        return index >= 0;
    }

    private void LoadAll()
    {
        var db = _connection.Handle!;

        // Sized once: growing the cache this large would leave copies of its arrays on the large-object heap. Rows
        // get the next rowid, so the largest is the number of rows or, after deletions, a little more; counting
        // them instead would read the whole key index once more. A hand-edited rowid can be anything, but no row
        // takes less than MinRowBytes of the file.
        using (var rows = Prepare(db, "SELECT max(rowid), (SELECT page_count * page_size FROM pragma_page_count(), pragma_page_size()) FROM kv"))
        {
            Step(db, rows);
            _cache.EnsureCapacity((int)Math.Clamp(raw.sqlite3_column_int64(rows, 0), 0, raw.sqlite3_column_int64(rows, 1) / MinRowBytes));
        }

        // Read through SQLite's own calls: keys and type names are looked at in the row's own bytes, and only the
        // string values, which the cache keeps, become objects. The statement's handle is held once for the read.
        using var select = Prepare(db, "SELECT key, type, value FROM kv");
        var held = false;
        select.DangerousAddRef(ref held);
        try
        {
            ReadRows(db, select, select.DangerousGetHandle());
        }
        finally
        {
            if (held)
            {
                select.DangerousRelease();
            }
        }
    }

    private void ReadRows(sqlite3 db, sqlite3_stmt select, IntPtr row)
    {
        var key = new char[256];
        var bytes = new byte[256];
        Span<byte> type = stackalloc byte[8];
        while (StepRow(db, row))
        {
            var keyText = SqliteRow.ColumnText(row, 0);
            var typeText = SqliteRow.ColumnText(row, 1);
            if (keyText == IntPtr.Zero || typeText == IntPtr.Zero)
            {
                _unusableRows.Add($"a row without {(keyText == IntPtr.Zero ? "a key" : "a type")}");
                continue;
            }

            var keyLength = Decode(keyText, SqliteRow.ColumnBytes(row, 0), ref bytes, ref key);
            var keyChars = key.AsSpan(0, keyLength);
            var hash = KeyValueCache.HashOf(keyChars);
            var stored = SqliteRow.ColumnType(row, 2);

            // The store's type names are all shorter than the buffer; a longer one is none of them.
            var typeLength = SqliteRow.ColumnBytes(row, 1);
            var typeName = typeLength <= type.Length ? type[..typeLength] : [];
            if (typeLength <= type.Length)
            {
                for (var i = 0; i < typeLength; i++)
                {
                    typeName[i] = Marshal.ReadByte(typeText, i);
                }
            }

            if (typeName.SequenceEqual("int"u8) && stored == SqliteRow.Integer
                && SqliteRow.ColumnInt64(row, 2) is >= int.MinValue and <= int.MaxValue and var number)
            {
                _cache.SetInt(keyChars, hash, (int)number);
            }
            else if (typeName.SequenceEqual("float"u8) && stored is SqliteRow.Float or SqliteRow.Integer or SqliteRow.Null)
            {
                _cache.SetFloat(keyChars, hash, stored switch
                {
                    SqliteRow.Float => (float)SqliteRow.ColumnDouble(row, 2),
                    SqliteRow.Integer => SqliteRow.ColumnInt64(row, 2),
                    _ => float.NaN,
                });
            }
            else if (typeName.SequenceEqual("string"u8) && stored == SqliteRow.Text)
            {
                var value = SqliteRow.ColumnText(row, 2);
                var length = SqliteRow.ColumnBytes(row, 2);
                _cache.SetString(keyChars, hash, length == 0 ? string.Empty : Marshal.PtrToStringUTF8(value, length));
            }
            else
            {
                _unusableRows.Add($"\"{keyChars}\" holds {Describe(select, stored)} under type \"{Encoding.UTF8.GetString(Text(select, 1))}\"");
            }
        }
    }

    // Whether the statement has a row; a failure, a damaged page say, is thrown as the connection's own errors are.
    private static bool StepRow(sqlite3 db, IntPtr statement)
    {
        var rc = SqliteRow.Step(statement);
        if (rc is raw.SQLITE_ROW or raw.SQLITE_DONE)
        {
            return rc == raw.SQLITE_ROW;
        }

        SqliteException.ThrowExceptionForRC(rc, db);
        return false;
    }

    private static sqlite3_stmt Prepare(sqlite3 db, string sql)
    {
        var rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK)
        {
            statement.Dispose();
            SqliteException.ThrowExceptionForRC(rc, db);
        }

        return statement;
    }

    // Whether the statement has a row; a failure, a damaged page say, is thrown as the connection's own errors are.
    private static bool Step(sqlite3 db, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        if (rc is raw.SQLITE_ROW or raw.SQLITE_DONE)
        {
            return rc == raw.SQLITE_ROW;
        }

        SqliteException.ThrowExceptionForRC(rc, db);
        return false;
    }

    // A column's value as UTF-8 text, converted by SQLite if it is stored otherwise; valid until the next step.
    private static ReadOnlySpan<byte> Text(sqlite3_stmt statement, int column)
    {
        var text = raw.sqlite3_column_text(statement, column);
        var length = raw.sqlite3_column_bytes(statement, column);
        return length == 0 ? default : MemoryMarshal.CreateReadOnlySpan(in text.GetPinnableReference(), length);
    }

    // Decodes SQLite's UTF-8 into a buffer kept for the whole read, each buffer grown when a key is longer than any before.
    private static int Decode(IntPtr utf8, int length, ref byte[] bytes, ref char[] chars)
    {
        if (bytes.Length < length)
        {
            bytes = new byte[length];
        }

        Marshal.Copy(utf8, bytes, 0, length);
        var needed = Encoding.UTF8.GetMaxCharCount(length);
        if (chars.Length < needed)
        {
            chars = new char[needed];
        }

        return Encoding.UTF8.GetChars(bytes, 0, length, chars, 0);
    }

    // A damaged file can open and read in part; its own check of every page says whether it can be trusted.
    // The check reads the whole file, so it runs on a connection of its own while this one reads the rows;
    // nothing is written and nothing read is kept until it has passed.
    private void CheckAndLoad(string connectionString)
    {
        TableShape shape;
        try
        {
            shape = ShapeOfTable();
        }
        catch (SqliteException)
        {
            // The schema itself is unreadable: the check tells how, as it does for any other damage.
            ThrowIfDamaged(QuickCheck(_connection));
            throw;
        }

        if (shape is TableShape.Missing or TableShape.Foreign)
        {
            ThrowIfDamaged(QuickCheck(_connection));
            if (shape == TableShape.Foreign)
            {
                throw new ForeignDatabaseException(FilePath, ForeignTables());
            }

            Execute(CreateTable);
            return;
        }

        var check = Task.Run(() =>
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();

            // Mapped, the check reads the pages where they lie rather than copying each out, which made it the
            // longer of the two. Only this short-lived connection maps the file.
            using (var map = connection.CreateCommand())
            {
                map.CommandText = $"PRAGMA mmap_size = {CheckMapBytes}";
                map.ExecuteNonQuery();
            }

            return QuickCheck(connection);
        });
        ExceptionDispatchInfo? readFailure = null;
        try
        {
            LoadAll();
        }
        catch (Exception e)
        {
            // A damaged file's own report says more than the read that tripped over it; either way it is thrown below.
            readFailure = ExceptionDispatchInfo.Capture(e);
        }

        ThrowIfDamaged(check.GetAwaiter().GetResult());
        readFailure?.Throw();
        if (shape == TableShape.Reshape)
        {
            ThrowIfReadOnly();
            Reshape();
        }
    }

    private enum TableShape
    {
        /// <summary>No table yet, nor anything else: a new save.</summary>
        Missing,

        /// <summary>The game's table as it creates it.</summary>
        Ours,

        /// <summary>The game's columns in a table of another shape (no primary key, other constraints): read, then rebuilt.</summary>
        Reshape,

        /// <summary>Another program's database: tables and no <c>kv</c>, or a <c>kv</c> without the game's columns.</summary>
        Foreign,
    }

    private TableShape ShapeOfTable()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE name NOT LIKE 'sqlite\\_%' ESCAPE '\\'";
        var objects = (long)command.ExecuteScalar()!;
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'";
        if ((long)command.ExecuteScalar()! == 0)
        {
            return objects == 0 ? TableShape.Missing : TableShape.Foreign;
        }

        command.CommandText = "SELECT name, upper(type), \"notnull\", pk FROM pragma_table_info('kv') ORDER BY cid";
        var columns = new List<(string Name, string Type, bool NotNull, long Key)>();
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt64(3)));
            }
        }

        string[] ours = ["key", "type", "value"];
        if (!ours.All(name => columns.Any(c => string.Equals(c.Name, name, StringComparison.OrdinalIgnoreCase))))
        {
            return TableShape.Foreign;
        }

        return columns is [("key", "TEXT", true, 1), ("type", "TEXT", true, 0), ("value", "", false, 0)]
            ? TableShape.Ours
            : TableShape.Reshape;
    }

    private string ForeignTables()
    {
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT group_concat(type || ' ' || name, ', ') FROM (SELECT type, name FROM sqlite_master WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name LIMIT 10)";
        return command.ExecuteScalar() as string ?? "";
    }

    // One transaction: a crash leaves the old table, still readable the same way, or the new one whole. A row
    // without a key cannot be kept under one; a row without a type keeps its value, unusable as before.
    private void Reshape()
    {
        using var transaction = _connection.BeginTransaction();
        using var command = _connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText =
            CreateTable.Replace("kv (", "kv_reshaped (", StringComparison.Ordinal) + ";" +
            "INSERT OR REPLACE INTO kv_reshaped (key, type, value) SELECT key, coalesce(type, ''), value FROM kv WHERE key IS NOT NULL;" +
            "DROP TABLE kv; ALTER TABLE kv_reshaped RENAME TO kv;";
        command.ExecuteNonQuery();
        transaction.Commit();
        Reshaped = true;
    }

    private void ThrowIfReadOnly()
    {
        if (raw.sqlite3_db_readonly(_connection.Handle!, "main") == 1)
        {
            throw new SaveNotWritableException(FilePath, "the file is read-only");
        }
    }

    // Rewrites a header field with its own value, so a full disk shows itself now, before play. Files that refuse
    // writes are read-only to SQLite, found above; with room to spare the probe is skipped, since its write would
    // cost every start a checkpoint and two flushes when the store closes.
    private void ProbeWriteOnANearlyFullDisk()
    {
        try
        {
            if (new DriveInfo(Path.GetDirectoryName(FilePath)!).AvailableFreeSpace > ProbeBelowFreeBytes)
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // No figure for the disk: probe.
        }

        using var command = _connection.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        var version = (long)command.ExecuteScalar()!;
        command.CommandText = $"PRAGMA user_version = {version}";
        command.ExecuteNonQuery();
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA quick_check";
        return check.ExecuteScalar() as string;
    }

    private void ThrowIfDamaged(string? checkResult)
    {
        if (checkResult != "ok")
        {
            throw new InvalidDataException($"Saved state {FilePath} is damaged: {checkResult}");
        }
    }

    private static string Describe(sqlite3_stmt statement, int stored) => stored switch
    {
        raw.SQLITE_NULL => "NULL",
        raw.SQLITE_BLOB => "a blob",
        raw.SQLITE_INTEGER => $"\"{raw.sqlite3_column_int64(statement, 2)}\"",
        raw.SQLITE_FLOAT => $"\"{raw.sqlite3_column_double(statement, 2)}\"",
        _ => $"\"{Encoding.UTF8.GetString(Text(statement, 2))}\"",
    };

    private static ReadOnlySpan<char> NotNull(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key;
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
