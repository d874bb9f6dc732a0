/*
 * Exercises the SQLite layer from the raw JSON replies of NativeOp.SQLiteExecSql up to
 * SQLiteConnection and the SQLResult it returns. The tests run real SQL on a TempDb file and
 * compare exact replies, status codes and error texts. Others cover the life of a connection, from
 * a failed open through repeated closing to finalization. The last two check the library's log
 * lines and the conversion of text to and from native UTF-8 memory.
 */
using morvel.codec;
using Platform;
using VantorLib.SQLite3;

namespace Vantor.Tests.storage;

public class SQLiteConnectionTests
{
    [Fact]
    public void Replies_carry_status_error_and_rows_as_json()
    {
        using var tmp = new TempDb();
        using var conn = new SQLiteConnection(tmp.Path);
        Assert.Equal("{\"s\":0,\"e\":\"\",\"r\":[]}", NativeOp.SQLiteExecSql(conn.DB, "CREATE TABLE t(i INTEGER, f REAL, s TEXT, n, b BLOB);"));
        // A statement that yields no rows answers with the shared storedResult text.
        Assert.Equal(NativeOp.storedResult, NativeOp.SQLiteExecSql(conn.DB, "INSERT INTO t VALUES(7, 2.5, 'it''s', NULL, x'0102');"));

        var rows = NativeOp.SQLiteExecSql(conn.DB, "SELECT * FROM t; SELECT 1 AS one;");
        // Rows of both SELECTs land in one array, in statement order. The blob is base64: bytes 01
        // 02 become "AQI=".
        Assert.Equal("{\"s\":0,\"e\":\"\",\"r\":[{\"i\":7,\"f\":2.5,\"s\":\"it's\",\"n\":null,\"b\":\"AQI=\"},{\"one\":1}]}", rows);

        var error = NativeOp.SQLiteExecSql(conn.DB, "SELECT * FROM nope;");
        Assert.Equal("{\"s\":1,\"e\":\"no such table: nope\",\"r\":[]}", error);
    }

    [Fact]
    public void RunSQL_parses_the_reply()
    {
        using var tmp = new TempDb();
        using var conn = new SQLiteConnection(tmp.Path);
        var ok = conn.RunSQL("CREATE TABLE t(a INTEGER, b TEXT); INSERT INTO t VALUES(1, 'x'), (2, 'y');");
        Assert.True(ok.IsOK);
        Assert.Equal(string.Empty, ok.errmsg);
        // A successful run without rows has no first row, so First is null although IsOK is true.
        Assert.Null(ok.First);

        var rows = conn.RunSQL("SELECT a, b FROM t ORDER BY a;");
        Assert.True(rows.IsOK);
        Assert.Equal(2, rows.result!.ToArray().Length);
        Assert.Equal(1L, rows.First!.get("a").longValue());
        Assert.Equal("y", rows.result.get(1).get("b").ToString());

        var bad = conn.RunSQL("SELEC 1;");
        Assert.False(bad.IsOK);
        Assert.Equal(Result.Error, bad.status);
        Assert.Contains("syntax error", bad.errmsg);
        // On an error the result is null, not an empty list, so callers must look at IsOK before
        // reading rows.
        Assert.Null(bad.result);
        Assert.Null(bad.First);

        var constraint = conn.RunSQL("CREATE TABLE u(k TEXT PRIMARY KEY); INSERT INTO u VALUES('a'); INSERT INTO u VALUES('a');");
        // The first two statements succeed; the duplicate primary key in the third decides the
        // status of the whole run.
        Assert.Equal(Result.Constraint, constraint.status);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_reply_is_an_argument_error(string? reply)
    {
        // The reply is checked before any parsing, so null and "" give this message and not a JSON
        // error.
        var e = Assert.Throws<ArgumentException>(() => new SQLResult(reply));
        Assert.Equal("SQLite Return Null String!", e.Message);
    }

    [Theory]
    [InlineData("{\"s\":0,")]
    [InlineData("{\"s\" 0}")]
    public void A_reply_that_is_not_json_gives_the_parser_error(string reply) =>
        Assert.ThrowsAny<JSONException>(() => new SQLResult(reply));

    [Fact]
    public void Opening_checks_the_path_and_releases_a_failed_handle()
    {
        var e = Assert.Throws<ArgumentException>(() => new SQLiteConnection(""));
        Assert.Equal("databasePath", e.ParamName);
        Assert.StartsWith("Must be NonNull", e.Message);

        using var tmp = new TempDb();
        // SQLite can create a missing file but not a missing folder, so this path makes the open
        // itself fail.
        var missing = Path.Combine(tmp.Folder, "no-such-folder", "x.db");
        var open = Assert.Throws<SQLiteException>(() => new SQLiteConnection(missing));
        Assert.Equal(Result.CannotOpen, open.Result);
        Assert.Equal("Could not open database file: " + missing + " (CannotOpen)", open.Message);
    }

    [Fact]
    public void Close_twice_is_harmless_and_a_closed_connection_answers_misuse()
    {
        using var tmp = new TempDb();
        var conn = new SQLiteConnection(tmp.Path);
        Assert.NotNull(conn.DB);
        conn.Close();
        conn.Close();
        conn.Dispose();
        // Closing swaps the handle for the NullDB sentinel, not for null. Later calls therefore
        // still get an object and answer Misuse: RunSQL as a status, Prepare2 as an exception.
        Assert.Same(SQLiteConnection.NullDB, conn.DB);
        var r = conn.RunSQL("SELECT 1;");
        Assert.Equal(Result.Misuse, r.status);
        Assert.Equal("bad parameter or other API misuse", r.errmsg);
        Assert.Equal(Result.Misuse, Assert.Throws<SQLiteException>(() => SQLite3Native.Prepare2(conn.DB, "SELECT 1;")).Result);
    }

    [Fact]
    public void An_abandoned_connection_is_finalized_without_a_fault()
    {
        using var tmp = new TempDb();
        Abandon(tmp.Path);
        // The first collection finds the unreachable connection, the wait lets its finalizer run,
        // and the second collection reclaims what was finalized. Opening the same file afterwards
        // shows that it is still usable.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var again = new SQLiteConnection(tmp.Path);
        Assert.True(again.RunSQL("SELECT 1;").IsOK);
    }

    /// <summary>
    /// A separate method, so that no local or temporary of the test's own frame keeps the
    /// connection reachable during the collection.
    /// </summary>
    private static void Abandon(string path) => _ = new SQLiteConnection(path).RunSQL("CREATE TABLE t(a);");

    [Theory]
    [InlineData(5, "<color=yellow>héllo</color>")]
    [InlineData(0, "<color=red>héllo</color>")]
    [InlineData(6, "<color=orange>héllo</color>")]
    [InlineData(9, "<color=9>héllo</color>")]
    public void Library_log_lines_carry_the_colour_tag(int color, string line)
    {
        NativeOp.SQLiteExecSql(null, string.Empty); // registers the log callback
        // The capture starts after the registering call, so that only the line logged next is
        // counted by Assert.Single.
        using var log = new packs.LogCapture();
        VantorNative.Log("héllo", color);
        // The colour number only picks the tag: 5, 0 and 6 map to names, while 9 has none and
        // appears as the number itself. The entry type stays Log in each case.
        var entry = Assert.Single(log.Lines);
        Assert.Equal(LogType.Log, entry.Type);
        Assert.Equal(line, entry.Message);
    }

    [Fact]
    public void Native_text_conversions_round_trip()
    {
        var p = NativeOp.NativeUtf8FromString("añb🎮");
        try
        {
            Assert.Equal("añb🎮", NativeOp.StringFromNativeUtf8(p));
            // The length counts bytes, not characters: "a" takes 1 and "ñ" takes 2, so 3 bytes
            // give "añ".
            Assert.Equal("añ", NativeOp.StringFromNativeUtf8(p, 3));
            // The text takes 1 + 2 + 1 + 4 = 8 bytes, so the terminating zero sits at offset 8.
            Assert.Equal(0, System.Runtime.InteropServices.Marshal.ReadByte(p, 8));
        }
        finally
        {
            // The caller owns the buffer and must free it, also when an assertion fails.
            System.Runtime.InteropServices.Marshal.FreeHGlobal(p);
        }
    }
}
