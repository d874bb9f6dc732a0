using System.Text;
using morvel.codec;
using SQLitePCL;

namespace VantorLib.SQLite3;

/// <summary>
/// The support library's own entries, kept in managed code over the bundled SQLite: the log
/// callback registration and the one-call SQL runner that answers in JSON.
/// </summary>
internal static unsafe class VantorNative
{
    private static NativeOp.debugCallback? s_debug;

    public static void RegisterDebugCallback(NativeOp.debugCallback callback) => s_debug = callback;

    /// <summary>Writes a line through the registered log callback, as the library does for its own messages.</summary>
    internal static void Log(string text, int color)
    {
        var callback = s_debug;
        if (callback is null)
            return;
        var bytes = Encoding.UTF8.GetBytes(text);
        fixed (byte* p = bytes)
            callback((IntPtr)p, color, bytes.Length);
    }

    /// <summary>
    /// Runs every statement of <paramref name="sql"/> and hands the reply {"s", "e", "r"} to
    /// <paramref name="callback"/> before returning; the reply memory is freed after the call.
    /// </summary>
    public static IntPtr SQLiteExecSql(sqlite3? db, string sql, NativeOp.SQLite3Delegate callback)
    {
        var reply = Run(db, sql);
        var text = NativeOp.NativeUtf8FromString(reply);
        try
        {
            callback(text);
        }
        finally
        {
            System.Runtime.InteropServices.Marshal.FreeHGlobal(text);
        }
        return IntPtr.Zero;
    }

    internal static string Run(sqlite3? db, string sql)
    {
        if (!SQLite3Native.IsLive(db))
            return Reply(Result.Misuse, SQLite3Native.Errstr(Result.Misuse), []);
        var rows = new List<object?>();
        ReadOnlySpan<byte> rest = Encoding.UTF8.GetBytes(sql ?? string.Empty);
        while (!rest.IsEmpty)
        {
            var rc = (Result)raw.sqlite3_prepare_v2(db, rest, out var stmt, out var tail);
            if (rc != Result.OK)
            {
                var message = SQLite3Native.GetErrmsg(db);
                SQLite3Native.Finalize(stmt);
                return Reply(rc, message, []);
            }
            // A tail that did not shrink holds only blanks or comments.
            var progressed = tail.Length < rest.Length;
            rest = tail;
            if (stmt is null || stmt.IsInvalid)
            {
                if (!progressed)
                    break;
                continue;
            }
            try
            {
                rc = StepAll(stmt, rows);
                if (rc != Result.Done)
                    return Reply(rc, SQLite3Native.GetErrmsg(db), []);
            }
            finally
            {
                SQLite3Native.Finalize(stmt);
            }
        }
        return Reply(Result.OK, string.Empty, rows);
    }

    private static Result StepAll(sqlite3_stmt stmt, List<object?> rows)
    {
        while (true)
        {
            var rc = (Result)raw.sqlite3_step(stmt);
            if (rc != Result.Row)
                return rc;
            var count = raw.sqlite3_column_count(stmt);
            var row = new OrderedDictionary<string, object?>(count);
            for (var i = 0; i < count; i++)
                row[SQLite3Native.ColumnName(stmt, i)] = Column(stmt, i);
            rows.Add(row);
        }
    }

    private static object? Column(sqlite3_stmt stmt, int i) => SQLite3Native.ColumnType(stmt, i) switch
    {
        SQLite3Native.ColType.Integer => raw.sqlite3_column_int64(stmt, i),
        SQLite3Native.ColType.Float => raw.sqlite3_column_double(stmt, i),
        SQLite3Native.ColType.Text => SQLite3Native.ColumnString(stmt, i),
        // Blobs travel as Base64 text, since the reply is JSON.
        SQLite3Native.ColType.Blob => Convert.ToBase64String(SQLite3Native.ColumnByteArray(stmt, i)),
        _ => null,
    };

    private static string Reply(Result status, string error, List<object?> rows)
    {
        var reply = new OrderedDictionary<string, object?>(3)
        {
            ["s"] = (int)status,
            ["e"] = error,
            ["r"] = rows,
        };
        return JSON.stringify(reply);
    }
}
