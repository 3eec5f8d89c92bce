using System.Runtime.InteropServices;

namespace Detective.Storage;

/// <summary>
/// The column getters of SQLite's library, called on a statement's raw handle. Reading every row of a save,
/// the wrappers' own calls cost more than SQLite's work: each adds and releases a reference on the statement's
/// safe handle. The caller holds that reference for the whole read instead.
/// </summary>
internal static class SqliteRow
{
    // The library the SQLite wrappers load, found the same way (the application's native assets).
    private const string Library = "e_sqlite3";

    /// <summary>SQLite's code for a NULL value.</summary>
    public const int Null = 5;

    public const int Integer = 1;

    public const int Float = 2;

    public const int Text = 3;

    // The getters neither block (the connection is this thread's alone while it reads) nor call back, so they
    // skip the runtime's switch out of managed code.
    [DllImport(Library, EntryPoint = "sqlite3_column_type")]
    [SuppressGCTransition]
    public static extern int ColumnType(IntPtr statement, int column);

    /// <summary>The value as UTF-8 text, converted by SQLite if stored otherwise; zero for NULL. Valid until the next step.</summary>
    [DllImport(Library, EntryPoint = "sqlite3_column_text")]
    [SuppressGCTransition]
    public static extern IntPtr ColumnText(IntPtr statement, int column);

    /// <summary>The length in bytes of the text <see cref="ColumnText"/> gave.</summary>
    [DllImport(Library, EntryPoint = "sqlite3_column_bytes")]
    [SuppressGCTransition]
    public static extern int ColumnBytes(IntPtr statement, int column);

    [DllImport(Library, EntryPoint = "sqlite3_column_int64")]
    [SuppressGCTransition]
    public static extern long ColumnInt64(IntPtr statement, int column);

    [DllImport(Library, EntryPoint = "sqlite3_column_double")]
    [SuppressGCTransition]
    public static extern double ColumnDouble(IntPtr statement, int column);

    /// <summary>Reads the next row; may read the file, so it is an ordinary call.</summary>
    [DllImport(Library, EntryPoint = "sqlite3_step")]
    public static extern int Step(IntPtr statement);
}
