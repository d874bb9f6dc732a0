/*
 * Checks the key/value store and the DBFile beneath it against real SQLite files. TempDb supplies
 * a path, and its ReadRows and Scalar look at the file apart from the store under test, so a value
 * that was only held in memory would not pass. The cases cover odd keys, closed and read-only
 * files, damage and locking. Failures surface in different ways, as false or an empty string, as a
 * status, or as an exception, and the tests fix which one applies where.
 */
using Platform;
using VantorLib.SQLite3;

namespace Vantor.Tests.storage;

public class LocalStorageTests
{
    /// <summary>
    /// Keys and values carry quotes, SQL text, wildcards and characters outside the basic plane,
    /// all of which must pass through unchanged. The empty key is a valid key.
    /// </summary>
    public static TheoryData<string, string> Items => new()
    {
        { "plain", "value" },
        { "鍵🔑", "値 ✓ Ünïcödé 🎮" },
        { "it's", "say \"hi\" to 'them'" },
        { "x'); DROP TABLE DBItemData; --", "a value, with ' and \" and ;" },
        { "k%_[]", "" },
        { "", "empty key" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Set_get_and_remove_keep_keys_and_values_as_given(string key, string value)
    {
        using var tmp = new TempDb();
        // A second argument of true does not stop this store from writing, whereas the same
        // argument makes a plain DBFile read-only.
        var store = new LocalStorage(tmp.Path, true);
        // A bystander row: a delete that matched more than its own key, for example by treating %
        // as a wildcard, would remove it.
        Assert.True(store.setItem("other", "kept"));
        Assert.True(store.setItem(key, value));
        Assert.Equal(value, store.getItem(key));
        // getItem also returns an empty string for a missing key, so for the row with an empty
        // value only this lookup and the next prove that it was stored.
        Assert.Equal(value, store.getItemAll()[key]);
        Assert.Equal(value, tmp.ReadRows()[key]);

        Assert.True(store.removeItem(key));
        Assert.Equal(string.Empty, store.getItem(key));
        var rows = tmp.ReadRows();
        Assert.False(rows.ContainsKey(key));
        Assert.Equal("kept", rows["other"]);
        store.Close();
    }

    [Fact]
    public void Same_key_twice_keeps_one_row_with_the_second_value()
    {
        using var tmp = new TempDb();
        var store = new LocalStorage(tmp.Path, false);
        Assert.True(store.setItem("k", "first"));
        Assert.True(store.setItem("k", "second"));
        Assert.Equal("second", store.getItem("k"));
        // Comparing the whole table shows that the second write replaced the row and did not add
        // another.
        Assert.Equal(new Dictionary<string, string?> { ["k"] = "second" }, tmp.ReadRows());
        store.Close();
    }

    [Fact]
    public void Missing_keys_and_empty_table_give_empty_answers()
    {
        using var tmp = new TempDb();
        var store = new LocalStorage(tmp.Path, false);
        Assert.Equal(string.Empty, store.getItem("nope"));
        Assert.Empty(store.getItemAll());
        // Removing an absent key counts as success.
        Assert.True(store.removeItem("nope"));

        store.setItem("a", "1");
        store.setItem("b", "2");
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, store.getItemAll());
        Assert.True(store.removeItemAll());
        Assert.Empty(store.getItemAll());
        Assert.Empty(tmp.ReadRows());
        store.Close();
    }

    [Fact]
    public void SetItemAll_stores_nothing_and_says_so()
    {
        using var tmp = new TempDb();
        using var log = new packs.LogCapture();
        var store = new LocalStorage(tmp.Path, false);
        // The call does not throw. The warning is the only sign that nothing was saved.
        store.setItemAll(new[] { "a", "b" });
        Assert.Empty(tmp.ReadRows());
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Message.Contains("setItemAll stores nothing"));
        store.Close();
    }

    [Fact]
    public void Opening_logs_the_full_path_and_creates_the_table()
    {
        using var tmp = new TempDb();
        using var log = new packs.LogCapture();
        var store = new LocalStorage(tmp.Path, false);
        Assert.Contains(log.Lines, l => l.Type == LogType.Log && l.Message == "SQLite Full Path: " + tmp.Path);
        Assert.Equal("1", tmp.Scalar("SELECT count(*) FROM sqlite_master WHERE type='table' AND name='DBItemData'"));
        store.Close();
    }

    [Fact]
    public void Read_only_file_on_a_missing_path_fails_and_creates_nothing()
    {
        using var tmp = new TempDb();
        // Opening for reading must not create the file, as an ordinary open would.
        var e = Assert.Throws<SQLiteException>(() => new DBFile(tmp.Path, true));
        Assert.Equal(Result.CannotOpen, e.Result);
        Assert.Equal("Could not open database file: " + tmp.Path + " (CannotOpen)", e.Message);
        Assert.False(File.Exists(tmp.Path));
    }

    [Fact]
    public void Read_only_file_reads_but_does_not_write()
    {
        using var tmp = new TempDb();
        var writer = new LocalStorage(tmp.Path, false);
        writer.setItem("k", "v");
        writer.Close();

        var reader = new DBFile(tmp.Path, true);
        Assert.Equal("v", reader.getItem("k"));
        // RunSQL reports the refusal through its status and does not throw.
        var r = reader.RunSQL("DELETE FROM DBItemData;");
        Assert.Equal(Result.ReadOnly, r.status);
        reader.Close();
        Assert.Equal("v", tmp.ReadRows()["k"]);
    }

    [Fact]
    public void A_closed_file_fails_every_operation_and_a_closed_connection_answers_misuse()
    {
        using var tmp = new TempDb();
        var store = new LocalStorage(tmp.Path, false);
        store.setItem("k", "v");

        // Closes only the connection and leaves the store holding it. Operations then answer with
        // false or empty results, and RunSQL with Misuse.
        store.sqlConn!.Close();
        Assert.Null(store.sqlConn.DB);
        Assert.False(store.setItem("k", "w"));
        Assert.False(store.removeItem("k"));
        Assert.Equal(string.Empty, store.getItem("k"));
        Assert.Empty(store.getItemAll());
        var r = store.RunSQL("SELECT 1;");
        Assert.Equal(Result.Misuse, r.status);
        Assert.Equal("bad parameter or other API misuse", r.errmsg);

        // Closing the store itself drops the connection object, and from then on the same calls
        // throw.
        store.Close();
        Assert.Null(store.sqlConn);
        Assert.Throws<ObjectDisposedException>(() => store.getItem("k"));
        Assert.Throws<ObjectDisposedException>(() => store.setItem("k", "v"));
        Assert.Equal("v", tmp.ReadRows()["k"]);
    }

    /// <summary>
    /// SQLiteEscape doubles single quotes and puts a slash before / % _ &amp; and brackets, while
    /// SQLiteEscapeQuote only doubles the quotes. So '/' becomes ''//'' in the first and ''/'' in
    /// the second.
    /// </summary>
    [Theory]
    [InlineData("%_", "/%/_", "%_")]
    [InlineData("it's", "it''s", "it''s")]
    [InlineData("a/b", "a//b", "a/b")]
    [InlineData("[x](y)&", "/[x/]/(y/)/&", "[x](y)&")]
    [InlineData("'/'", "''//''", "''/''")]
    public void Escapes(string text, string escaped, string quoted)
    {
        Assert.Equal(escaped, DBFile.SQLiteEscape(text));
        Assert.Equal(quoted, DBFile.SQLiteEscapeQuote(text));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_and_never_answers_with_another_keys_value()
    {
        using var tmp = new TempDb();
        var store = new LocalStorage(tmp.Path, false);
        // One transaction around the 2000 inserts avoids a separate commit for each.
        store.RunSQL("BEGIN;");
        for (var i = 0; i < 2000; i++)
            Assert.True(store.setItem("k" + i, "v" + i));
        store.RunSQL("COMMIT;");
        store.Close();
        var bytes = File.ReadAllBytes(tmp.Path);
        // Cuts the last fortieth off the file, so 80,000 bytes would become 78,000. The start,
        // with the SQLite header, stays intact, so the file still looks like a database.
        File.WriteAllBytes(tmp.Path, bytes[..(bytes.Length - bytes.Length / 40)]);
        using var log = new packs.LogCapture();

        store = new LocalStorage(tmp.Path, false);

        Assert.True(store.setItem("new", "fresh"));
        Assert.Equal("fresh", store.getItem("new"));
        // A lost entry may read as empty, but k5 must never return anything except v5.
        for (var i = 0; i < 2000; i++)
            Assert.Contains(store.getItem("k" + i), new[] { "", "v" + i });
        store.Close();
        Assert.Equal("fresh", tmp.ReadRows()["new"]);
        // The damaged file is kept under a new name, exactly once, next to the fresh store.
        Assert.Single(Directory.GetFiles(tmp.Folder, "store.db.damaged-*"));
        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("is damaged", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_write_waits_for_another_connections_lock()
    {
        using var tmp = new TempDb();
        var store = new LocalStorage(tmp.Path, false);
        // Without pooling, disposing the connection really closes its file handle, so the temp
        // file can be removed.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + tmp.Path + ";Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            // BEGIN IMMEDIATE takes the write lock at once, so the lock is certain to be held
            // before setItem starts.
            begin.CommandText = "BEGIN IMMEDIATE; INSERT INTO DBItemData VALUES('other', 'x');";
            begin.ExecuteNonQuery();
            // The commit has to come from another thread, because setItem blocks this one until
            // the lock is gone.
            var release = Task.Run(async () =>
            {
                await Task.Delay(300);
                using var commit = other.CreateCommand();
                commit.CommandText = "COMMIT;";
                commit.ExecuteNonQuery();
            });

            Assert.True(store.setItem("k", "v"));
            // Awaiting here brings up a failed commit and keeps the connection from being disposed
            // while the task uses it.
            await release.WaitAsync(TimeSpan.FromSeconds(20));
        }
        store.Close();
        Assert.Equal(new Dictionary<string, string?> { ["other"] = "x", ["k"] = "v" }, tmp.ReadRows());
    }

    [Fact]
    public void A_refused_write_is_logged_with_sqlites_text()
    {
        using var tmp = new TempDb();
        // Creates the file and its table first, since a read-only open cannot.
        new LocalStorage(tmp.Path, false).Close();
        var reader = new LocalStorageReader(tmp.Path);
        using var log = new packs.LogCapture();

        Assert.False(reader.Set("k", "v"));

        Assert.Contains(log.Lines, l => l.Type == LogType.Error && l.Message.Contains("readonly database", StringComparison.Ordinal));
        reader.Close();
    }

    // The key statements over a file opened for reading only.
    private sealed class LocalStorageReader(string path) : DBFile(path, true)
    {
        /// <summary>
        /// Runs the store's own insert statement on the read-only connection, so the refusal comes
        /// from SQLite and passes through the normal error logging.
        /// </summary>
        public bool Set(string key, string value) => Execute(SetSql, key, value, bindSecond: true);
    }
}
