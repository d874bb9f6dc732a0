using SQLitePCL;

namespace VantorLib.SQLite3;

/// <summary>The SQLite C interface as the host declares it, over the bundled SQLite library.</summary>
/// <remarks>A null database or statement handle never reaches the library: such a call answers
/// <see cref="Result.Misuse"/> (or nothing), as SQLite itself does for a misused handle.</remarks>
public static partial class SQLite3Native
{
    static SQLite3Native() => Batteries_V2.Init();

    /// <summary>Makes sure the library is loaded; cheap after the first call.</summary>
    internal static void EnsureLoaded()
    {
    }

    public static Result Open(string filename, out sqlite3? db) => Open(filename, out db, (int)(SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create), null);

    /// <summary><c>sqlite3_open_v2</c>; the handle comes back even when the open fails.</summary>
    public static Result Open(string filename, out sqlite3? db, int flags, string? zvfs)
    {
        var r = (Result)raw.sqlite3_open_v2(filename, out var handle, flags, zvfs);
        db = handle;
        return r;
    }

    public static Result Close(sqlite3? db) => IsLive(db) ? (Result)raw.sqlite3_close(db) : Result.OK;

    public static Result Initialize() => (Result)raw.sqlite3_initialize();

    public static Result Shutdown() => (Result)raw.sqlite3_shutdown();

    public static Result BusyTimeout(sqlite3? db, int milliseconds) =>
        IsLive(db) ? (Result)raw.sqlite3_busy_timeout(db, milliseconds) : Result.Misuse;

    public static int Changes(sqlite3? db) => IsLive(db) ? raw.sqlite3_changes(db) : 0;

    public static long LastInsertRowid(sqlite3? db) => IsLive(db) ? raw.sqlite3_last_insert_rowid(db) : 0;

    public static int LibVersionNumber() => raw.sqlite3_libversion_number();

    public static ExtendedResult ExtendedErrCode(sqlite3? db) =>
        (ExtendedResult)(IsLive(db) ? raw.sqlite3_extended_errcode(db) : (int)Result.Misuse);

    /// <summary><c>sqlite3_prepare_v2</c> of the UTF-8 bytes of <paramref name="query"/>.</summary>
    public static Result Prepare2(sqlite3? db, string query, out sqlite3_stmt? stmt)
    {
        stmt = null;
        if (!IsLive(db))
            return Result.Misuse;
        var r = (Result)raw.sqlite3_prepare_v2(db, query, out var s);
        stmt = s;
        return r;
    }

    /// <summary>Prepares <paramref name="query"/>; fails with the library's error text.</summary>
    /// <exception cref="SQLiteException">The statement did not compile, or the connection is closed.</exception>
    public static sqlite3_stmt Prepare2(sqlite3? db, string query)
    {
        var r = Prepare2(db, query, out var stmt);
        if (r != Result.OK || stmt is null)
        {
            Finalize(stmt);
            throw SQLiteException.New(r, GetErrmsg(db));
        }
        return stmt;
    }

    public static Result Step(sqlite3_stmt? stmt) => IsLive(stmt) ? (Result)raw.sqlite3_step(stmt) : Result.Misuse;

    public static Result Reset(sqlite3_stmt? stmt) => IsLive(stmt) ? (Result)raw.sqlite3_reset(stmt) : Result.Misuse;

    public static Result Finalize(sqlite3_stmt? stmt) => IsLive(stmt) ? (Result)raw.sqlite3_finalize(stmt) : Result.OK;

    public static int BindParameterIndex(sqlite3_stmt stmt, string name) => raw.sqlite3_bind_parameter_index(stmt, name);

    public static int BindNull(sqlite3_stmt stmt, int index) => raw.sqlite3_bind_null(stmt, index);

    public static int BindInt(sqlite3_stmt stmt, int index, int val) => raw.sqlite3_bind_int(stmt, index, val);

    public static int BindInt64(sqlite3_stmt stmt, int index, long val) => raw.sqlite3_bind_int64(stmt, index, val);

    public static int BindDouble(sqlite3_stmt stmt, int index, double val) => raw.sqlite3_bind_double(stmt, index, val);

    /// <summary>Binds a UTF-16 text; a null text binds SQL NULL.</summary>
    public static int BindText(sqlite3_stmt stmt, int index, string? val) =>
        val is null ? raw.sqlite3_bind_null(stmt, index) : raw.sqlite3_bind_text16(stmt, index, val.AsSpan());

    public static int BindBlob(sqlite3_stmt stmt, int index, byte[] val) => raw.sqlite3_bind_blob(stmt, index, val);

    public static int ColumnCount(sqlite3_stmt stmt) => raw.sqlite3_column_count(stmt);

    public static string ColumnName(sqlite3_stmt stmt, int index) => raw.sqlite3_column_name(stmt, index).utf8_to_string();

    public static string ColumnName16(sqlite3_stmt stmt, int index) => ColumnName(stmt, index);

    public static ColType ColumnType(sqlite3_stmt stmt, int index) => (ColType)raw.sqlite3_column_type(stmt, index);

    public static int ColumnInt(sqlite3_stmt stmt, int index) => raw.sqlite3_column_int(stmt, index);

    public static long ColumnInt64(sqlite3_stmt stmt, int index) => raw.sqlite3_column_int64(stmt, index);

    public static double ColumnDouble(sqlite3_stmt stmt, int index) => raw.sqlite3_column_double(stmt, index);

    /// <summary>The column's text; null for SQL NULL.</summary>
    public static string? ColumnString(sqlite3_stmt stmt, int index) => raw.sqlite3_column_text(stmt, index).utf8_to_string();

    public static int ColumnBytes(sqlite3_stmt stmt, int index) => raw.sqlite3_column_bytes(stmt, index);

    /// <summary>A copy of the column's bytes; an empty array for none.</summary>
    public static byte[] ColumnByteArray(sqlite3_stmt stmt, int index)
    {
        var length = ColumnBytes(stmt, index);
        return length == 0 ? [] : raw.sqlite3_column_blob(stmt, index).ToArray();
    }

    /// <summary>The error text of the last failed call on <paramref name="db"/>.</summary>
    public static string GetErrmsg(sqlite3? db) =>
        IsLive(db) ? raw.sqlite3_errmsg(db).utf8_to_string() ?? string.Empty : Errstr(Result.Misuse);

    /// <summary>SQLite's English text for a result code.</summary>
    public static string Errstr(Result r) => raw.sqlite3_errstr((int)r).utf8_to_string() ?? string.Empty;

    internal static bool IsLive(sqlite3? db) => db is { IsInvalid: false, IsClosed: false };

    internal static bool IsLive(sqlite3_stmt? stmt) => stmt is { IsInvalid: false, IsClosed: false };
}
