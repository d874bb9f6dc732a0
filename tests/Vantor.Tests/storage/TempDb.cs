/*
 * Gives each storage test its own database path in a uniquely named temporary folder and deletes
 * that folder on Dispose. The constructor creates only the folder; the code under test creates the
 * file. ReadRows and Scalar then open it read-only through Microsoft.Data.Sqlite, so results are
 * not checked by the library that wrote them.
 */
using Microsoft.Data.Sqlite;

namespace Vantor.Tests.storage;

/// <summary>A database path in a fresh temporary folder, removed afterwards.</summary>
internal sealed class TempDb : IDisposable
{
    public TempDb()
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quellar-store-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Path = System.IO.Path.Combine(Folder, "store.db");
    }

    public string Folder { get; }

    public string Path { get; }

    /// <summary>Every row of the key/value table, read by an independent SQLite client.</summary>
    public Dictionary<string, string?> ReadRows()
    {
        var rows = new Dictionary<string, string?>(StringComparer.Ordinal);
        // Without pooling the file handle is released on dispose; a pooled one could block
        // deletion of the folder. Read-only mode also fails on a missing file instead of creating
        // it.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT key, value FROM DBItemData";
        using var reader = cmd.ExecuteReader();
        // Add throws on a repeated key, so a duplicate row fails the test.
        while (reader.Read())
            rows.Add(reader.GetString(0), reader.IsDBNull(1) ? null : reader.GetString(1));
        return rows;
    }

    public string Scalar(string sql)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        // A query without a result gives an empty string, not null.
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}
