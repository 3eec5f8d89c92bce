using Microsoft.Data.Sqlite;

namespace Detective.Bench;

/// <summary>
/// The least this store can do: the same rows written into the same table in one transaction with one
/// prepared statement, and read back with one query. The baselines of the save and load benchmarks.
/// </summary>
public static class SaveFloor
{
    public static SqliteConnection Open(string filePath)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        using var pragmas = connection.CreateCommand();
        pragmas.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; CREATE TABLE IF NOT EXISTS kv (key TEXT PRIMARY KEY NOT NULL, type TEXT NOT NULL, value)";
        pragmas.ExecuteNonQuery();
        return connection;
    }

    public static void Write(SqliteConnection connection, List<(string Key, string Type, object Value)> rows)
    {
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO kv (key, type, value) VALUES ($key, $type, $value)";
        var key = insert.Parameters.Add(new SqliteParameter("$key", string.Empty));
        var type = insert.Parameters.Add(new SqliteParameter("$type", string.Empty));
        var value = insert.Parameters.Add(new SqliteParameter("$value", DBNull.Value));
        insert.Prepare();
        foreach (var row in rows)
        {
            key.Value = row.Key;
            type.Value = row.Type;
            value.Value = row.Value;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>Reads every row back, each value as the reader gives it; the count keeps the work from being skipped.</summary>
    public static int Read(string filePath)
    {
        using var connection = Open(filePath);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, type, value FROM kv";
        using var reader = select.ExecuteReader();
        var count = 0;
        while (reader.Read())
        {
            if (reader.GetString(0).Length > 0 && reader.GetString(1).Length > 0 && reader.GetValue(2) is not null)
            {
                count++;
            }
        }

        return count;
    }
}
