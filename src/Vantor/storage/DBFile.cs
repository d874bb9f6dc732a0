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

    /// <summary>The connection; none after <see cref="Close"/>.</summary>
    public SQLiteConnection? sqlConn;

    /// <exception cref="SQLiteException">The file could not be opened.</exception>
    public DBFile(string path, bool readOnly)
    {
        sqlConn = new SQLiteConnection(path, readOnly ? SQLiteOpenFlags.ReadOnly : SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        Platform.Debug.Log("SQLite Full Path: " + path);
        if (!readOnly)
            checkCreateTable();
    }

    /// <summary>The value stored under <paramref name="key"/>, or the empty text when there is none or the read fails.</summary>
    public string getItem(string key)
    {
        var db = Connection.DB;
        if (SQLite3Native.Prepare2(db, GetSql, out var stmt) != Result.OK || stmt is null)
        {
            SQLite3Native.Finalize(stmt);
            return string.Empty;
        }
        try
        {
            SQLite3Native.BindText(stmt, 1, key);
            return SQLite3Native.Step(stmt) == Result.Row ? SQLite3Native.ColumnString(stmt, 0) ?? string.Empty : string.Empty;
        }
        finally
        {
            SQLite3Native.Finalize(stmt);
        }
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
    public SQLResult RunSQL(string sql) => Connection.RunSQL(sql);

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

    /// <summary>Runs one key statement with its bound texts to completion.</summary>
    protected bool Execute(string sql, string? first, string? second = null, bool bindSecond = false)
    {
        var db = Connection.DB;
        if (SQLite3Native.Prepare2(db, sql, out var stmt) != Result.OK || stmt is null)
        {
            SQLite3Native.Finalize(stmt);
            return false;
        }
        try
        {
            SQLite3Native.BindText(stmt, 1, first);
            if (bindSecond)
                SQLite3Native.BindText(stmt, 2, second);
            return SQLite3Native.Step(stmt) == Result.Done;
        }
        finally
        {
            SQLite3Native.Finalize(stmt);
        }
    }

    private SQLiteConnection Connection =>
        sqlConn ?? throw new ObjectDisposedException(nameof(DBFile), "The database file is closed.");

    internal sqlite3? Handle => Connection.DB;
}
