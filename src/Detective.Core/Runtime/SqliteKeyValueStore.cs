using System.Runtime.ExceptionServices;
using Microsoft.Data.Sqlite;

namespace Detective.Runtime;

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
    private const int SmallInts = 256;

    private static readonly object[] SmallIntBoxes = [.. Enumerable.Range(0, SmallInts).Select(i => (object)i)];

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertType;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

    // Values are boxed int, float or string; the box's type is the stored type.
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object>.AlternateLookup<ReadOnlySpan<char>> _cacheBySpan;

    // Writes of the open batch, applied to the cache only once it commits; a null value is a deleted key.
    private Dictionary<string, object?>? _pending;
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
        _cacheBySpan = _cache.GetAlternateLookup<ReadOnlySpan<char>>();
        _connection = new SqliteConnection(connectionString);
        try
        {
            _connection.Open();
            Execute("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            CheckAndLoad(connectionString);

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

    public int GetInt(string key, int defaultValue = 0) =>
        TryGetCurrent(key, out var value) && value is int stored ? stored : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGetCurrent(key, out var value) && value is float stored ? stored : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGetCurrent(key, out var value) && value is string stored ? stored : defaultValue;

    public bool HasKey(string key) => TryGetCurrent(key, out _);

    public int GetInt(ReadOnlySpan<char> key, int defaultValue = 0) =>
        TryGetCurrent(key, out var value) && value is int stored ? stored : defaultValue;

    public string GetString(ReadOnlySpan<char> key, string defaultValue = "") =>
        TryGetCurrent(key, out var value) && value is string stored ? stored : defaultValue;

    public bool HasKey(ReadOnlySpan<char> key) => TryGetCurrent(key, out _);

    public void SetInt(string key, int value) => Write(key, value);

    public void SetFloat(string key, float value) => Write(key, value);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(key, value);
    }

    public void DeleteKey(string key)
    {
        if (!TryGetCurrent(key, out _))
        {
            return;
        }

        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
        if (_pending is null)
        {
            _cache.Remove(key);
        }
        else
        {
            _pending[key] = null;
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
        _pending = new Dictionary<string, object?>(StringComparer.Ordinal);
        _pendingDeleteAll = false;
        try
        {
            writes(this);
            transaction.Commit();
            ApplyPending();
        }
        finally
        {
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
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private void Write(string key, object value)
    {
        // Saves rewrite every key; skipping unchanged ones keeps them cheap.
        if (TryGetCurrent(key, out var current) && SameValue(current, value))
        {
            return;
        }

        (string Type, object Value) row = value switch
        {
            int number => (IntType, number),
            // SQLite turns NaN into NULL anyway; binding NULL says so plainly, and a NULL float reads back as NaN.
            float number when float.IsNaN(number) => (FloatType, DBNull.Value),
            float number => (FloatType, (double)number),
            _ => (StringType, value),
        };
        _upsertKey.Value = key;
        _upsertType.Value = row.Type;
        _upsertValue.Value = row.Value;
        _upsert.ExecuteNonQuery();
        if (_pending is null)
        {
            _cache[key] = value;
        }
        else
        {
            _pending[key] = value;
        }
    }

    private bool TryGetCurrent(string key, out object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (_pending is not null)
        {
            if (_pending.TryGetValue(key, out value))
            {
                return value is not null;
            }

            if (_pendingDeleteAll)
            {
                return false;
            }
        }

        var found = _cache.TryGetValue(key, out var cached);
        value = cached;
        return found;
    }

    private bool TryGetCurrent(ReadOnlySpan<char> key, out object? value)
    {
        ThrowIfDisposed();
        if (_pending is not null)
        {
            if (_pending.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out value))
            {
                return value is not null;
            }

            if (_pendingDeleteAll)
            {
                return false;
            }
        }

        var found = _cacheBySpan.TryGetValue(key, out var cached);
        value = cached;
        return found;
    }

    private void ApplyPending()
    {
        if (_pendingDeleteAll)
        {
            _cache.Clear();
        }

        foreach (var (key, value) in _pending!)
        {
            if (value is null)
            {
                _cache.Remove(key);
            }
            else
            {
                _cache[key] = value;
            }
        }
    }

    private void LoadAll()
    {
        // Sized once: growing a dictionary this large reallocates arrays on the large-object heap.
        using (var count = _connection.CreateCommand())
        {
            count.CommandText = "SELECT count(*) FROM kv";
            _cache.EnsureCapacity((int)Math.Min((long)count.ExecuteScalar()!, int.MaxValue));
        }

        // The declared and the stored type come as one number and each value through its own getter, so rows are
        // read without boxing or a type name per row.
        using var select = _connection.CreateCommand();
        select.CommandText =
            "SELECT key, CASE " +
            "WHEN type = 'int' AND typeof(value) = 'integer' THEN 1 " +
            "WHEN type = 'float' AND typeof(value) = 'real' THEN 2 " +
            "WHEN type = 'float' AND typeof(value) = 'integer' THEN 3 " +
            "WHEN type = 'float' AND typeof(value) = 'null' THEN 4 " +
            "WHEN type = 'string' AND typeof(value) = 'text' THEN 5 " +
            "ELSE 0 END, value, type FROM kv";
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0) || reader.IsDBNull(3))
            {
                _unusableRows.Add($"a row without {(reader.IsDBNull(0) ? "a key" : "a type")}");
                continue;
            }

            var key = reader.GetString(0);
            object? value = reader.GetInt32(1) switch
            {
                1 when reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue and var number => Box((int)number),
                2 => reader.GetFloat(2),
                3 => (float)reader.GetInt64(2),
                4 => float.NaN,
                5 => reader.GetString(2),
                _ => null,
            };
            if (value is null)
            {
                _unusableRows.Add($"\"{key}\" holds {Describe(reader.GetValue(2))} under type \"{reader.GetString(3)}\"");
                continue;
            }

            _cache[key] = value;
        }
    }

    // A damaged file can open and read in part; its own check of every page says whether it can be trusted.
    // The check reads the whole file, so it runs on a connection of its own while this one reads the rows;
    // nothing is written and nothing read is kept until it has passed.
    private void CheckAndLoad(string connectionString)
    {
        bool hasTable;
        try
        {
            hasTable = HasTable();
        }
        catch (SqliteException)
        {
            // The schema itself is unreadable: the check tells how, as it does for any other damage.
            ThrowIfDamaged(QuickCheck(_connection));
            throw;
        }

        if (!hasTable)
        {
            ThrowIfDamaged(QuickCheck(_connection));
            Execute("CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)");
            return;
        }

        var check = Task.Run(() =>
        {
            using var connection = new SqliteConnection(connectionString);
            connection.Open();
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
    }

    private bool HasTable()
    {
        using var find = _connection.CreateCommand();
        find.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'kv'";
        return (long)find.ExecuteScalar()! > 0;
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

    // Most saved ints are flags, counts and speakers; sharing their boxes keeps the cache small.
    private static object Box(int value) => value is >= 0 and < SmallInts ? SmallIntBoxes[value] : value;

    private static string Describe(object stored) => stored switch
    {
        DBNull => "NULL",
        byte[] => "a blob",
        _ => $"\"{stored}\"",
    };

    private static bool SameValue(object? current, object value) =>
        current is float a && value is float b
            ? BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b)
            : Equals(current, value);

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
