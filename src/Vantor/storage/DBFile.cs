using System.Globalization;
using System.Text;
using SQLitePCL;

namespace VantorLib.SQLite3;

/// <summary>One SQLite database file holding the key/value table <c>DBItemData</c>.</summary>
/// <remarks>Used from the main thread. Keys and values are always bound as parameters, never spliced into SQL.</remarks>
public class DBFile
{
    internal const string CreateTableSql = "CREATE TABLE IF NOT EXISTS DBItemData(key TEXT PRIMARY KEY,value TEXT);";
    internal const string SetSql = "INSERT OR REPLACE INTO DBItemData(key,value) VALUES(?,?);";
    internal const string GetSql = "SELECT value FROM DBItemData WHERE key=?;";
    internal const string RemoveSql = "DELETE FROM DBItemData WHERE key=?;";

    /// <summary>How long a statement waits for another connection's lock before it is refused.</summary>
    internal const int BusyTimeoutMilliseconds = 3000;

    internal const string DamagedSuffix = ".damaged-";

    private readonly string _path;
    private readonly bool _readOnly;

    /// <summary>The connection; none after <see cref="Close"/>.</summary>
    public SQLiteConnection? sqlConn;

    /// <summary>Opens the file; a writable file that fails SQLite's quick check is moved aside and made afresh.</summary>
    /// <exception cref="SQLiteException">The file could not be opened.</exception>
    public DBFile(string path, bool readOnly)
    {
        _path = path;
        _readOnly = readOnly;
        sqlConn = Open(path, readOnly);
        Platform.Debug.Log("SQLite Full Path: " + path);
        if (readOnly)
            return;
        if (QuickCheck() is { } damage)
            Replace(damage);
        checkCreateTable();
    }

    /// <summary>The value stored under <paramref name="key"/>, or the empty text when there is none or the read fails.</summary>
    public string getItem(string key)
    {
        var db = Connection.DB;
        var prepared = SQLite3Native.Prepare2(db, GetSql, out var stmt);
        if (prepared != Result.OK || stmt is null)
        {
            SQLite3Native.Finalize(stmt);
            ReplaceIfDamaged(prepared, db);
            return string.Empty;
        }
        Result r;
        try
        {
            SQLite3Native.BindText(stmt, 1, key);
            r = SQLite3Native.Step(stmt);
            if (r == Result.Row)
                return SQLite3Native.ColumnString(stmt, 0) ?? string.Empty;
        }
        finally
        {
            SQLite3Native.Finalize(stmt);
        }
        ReplaceIfDamaged(r, db);
        return string.Empty;
    }

    /// <summary>Every key with its value; empty when the read fails.</summary>
    public Dictionary<string, string> getItemAll()
    {
        var items = new Dictionary<string, string>(StringComparer.Ordinal);
        var all = RunSQL("SELECT * FROM DBItemData;");
        if (!all.IsOK || all.result is null || !all.result.isArray())
            return items;
        foreach (var row in all.result.ToArray())
        {
            if (row.isNull() || row.isUndefined())
                continue;
            items[row.get("key").ToString()] = row.get("value").ToString();
        }
        return items;
    }

    /// <summary>Runs the scripts' own SQL text as it stands.</summary>
    public SQLResult RunSQL(string sql)
    {
        var result = Connection.RunSQL(sql);
        if (IsDamage(result.status))
            Replace(result.errmsg);
        return result;
    }

    /// <summary>Closes and drops the connection; later operations fail.</summary>
    public void Close()
    {
        var conn = sqlConn;
        sqlConn = null;
        conn?.Close();
    }

    /// <summary>Every apostrophe doubled, for a text inside an SQL string literal.</summary>
    public static string SQLiteEscapeQuote(string text) => text.Replace("'", "''");

    /// <summary>Escapes a text for a LIKE pattern with the escape character "/".</summary>
    public static string SQLiteEscape(string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            switch (c)
            {
                case '/': sb.Append("//"); break;
                case '\'': sb.Append("''"); break;
                case '[' or ']' or '%' or '&' or '_' or '(' or ')': sb.Append('/').Append(c); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Makes the key/value table when it is missing; the outcome is not examined.</summary>
    protected void checkCreateTable() => RunSQL(CreateTableSql);

    /// <summary>Runs one key statement with its bound texts to completion; a refusal is logged with SQLite's text.</summary>
    protected bool Execute(string sql, string? first, string? second = null, bool bindSecond = false)
    {
        var db = Connection.DB;
        var r = SQLite3Native.Prepare2(db, sql, out var stmt);
        if (r == Result.OK && stmt is not null)
        {
            try
            {
                SQLite3Native.BindText(stmt, 1, first);
                if (bindSecond)
                    SQLite3Native.BindText(stmt, 2, second);
                r = SQLite3Native.Step(stmt);
            }
            finally
            {
                SQLite3Native.Finalize(stmt);
            }
            if (r == Result.Done)
                return true;
        }
        else
        {
            SQLite3Native.Finalize(stmt);
        }
        Platform.Debug.LogError("The key/value store " + _path + " refused a write (" + r + "): " + SQLite3Native.GetErrmsg(db));
        ReplaceIfDamaged(r, db);
        return false;
    }

    private static SQLiteConnection Open(string path, bool readOnly)
    {
        var conn = new SQLiteConnection(path, readOnly ? SQLiteOpenFlags.ReadOnly : SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        // Another connection's lock makes a statement wait a while rather than fail at once.
        SQLite3Native.BusyTimeout(conn.DB, BusyTimeoutMilliseconds);
        return conn;
    }

    private static bool IsDamage(Result r) => r is Result.Corrupt or Result.NonDBFile;

    /// <summary>What SQLite's quick check finds wrong, or null for a sound file.</summary>
    private string? QuickCheck()
    {
        var db = Connection.DB;
        var r = SQLite3Native.Prepare2(db, "PRAGMA quick_check;", out var stmt);
        try
        {
            if (r == Result.OK && stmt is not null)
            {
                r = SQLite3Native.Step(stmt);
                if (r == Result.Row)
                {
                    var text = SQLite3Native.ColumnString(stmt, 0);
                    return text == "ok" ? null : text ?? "the quick check failed";
                }
            }
        }
        finally
        {
            SQLite3Native.Finalize(stmt);
        }
        return IsDamage(r) ? SQLite3Native.GetErrmsg(db) : null;
    }

    private void ReplaceIfDamaged(Result r, sqlite3? db)
    {
        if (IsDamage(r))
            Replace(SQLite3Native.GetErrmsg(db));
    }

    /// <summary>
    /// Moves a damaged file (and its journals) aside and opens a fresh one in its place: a damaged file can
    /// answer one key's read with another key's value.
    /// </summary>
    private void Replace(string? damage)
    {
        if (_readOnly)
            return;
        Platform.Debug.LogError("The key/value store " + _path + " is damaged (" + damage + "); it is moved aside and started afresh");
        try
        {
            sqlConn?.Close();
        }
        catch (SQLiteException e)
        {
            Platform.Debug.LogWarning("The damaged store did not close cleanly: " + e.Message);
        }
        sqlConn = null;
        var aside = _path + DamagedSuffix + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        foreach (var suffix in s_fileSuffixes)
        {
            try
            {
                if (File.Exists(_path + suffix))
                    File.Move(_path + suffix, aside + suffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Platform.Debug.LogError("The damaged store " + _path + suffix + " could not be moved aside: " + e.Message);
                TryDelete(_path + suffix);
            }
        }
        sqlConn = Open(_path, false);
        // Not through RunSQL: a file that is still damaged must not start another replacement.
        sqlConn.RunSQL(CreateTableSql);
    }

    // The database and the journals SQLite keeps beside it: a journal left over would be played into the fresh file.
    private static readonly string[] s_fileSuffixes = ["", "-journal", "-wal", "-shm"];

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Debug.LogError("The damaged store " + path + " could not be removed: " + e.Message);
        }
    }

    private SQLiteConnection Connection =>
        sqlConn ?? throw new ObjectDisposedException(nameof(DBFile), "The database file is closed.");

    internal sqlite3? Handle => Connection.DB;
}
