using SQLitePCL;

namespace VantorLib.SQLite3;

/// <summary>An open SQLite database file that runs SQL text through the support library.</summary>
/// <remarks>Used from the main thread. Not thread-safe.</remarks>
public class SQLiteConnection : IDisposable
{
    /// <summary>The null handle, which a closed connection holds.</summary>
    public static readonly sqlite3? NullDB = null;

    private bool _open;

    /// <summary>Opens (and creates) <paramref name="databasePath"/> for reading and writing.</summary>
    public SQLiteConnection(string databasePath)
        : this(databasePath, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create)
    {
    }

    /// <exception cref="ArgumentException">The path is empty.</exception>
    /// <exception cref="SQLiteException">The library could not open the file.</exception>
    public SQLiteConnection(string databasePath, SQLiteOpenFlags openFlags)
    {
        if (string.IsNullOrEmpty(databasePath))
            throw new ArgumentException("Must be NonNull", nameof(databasePath));
        DatabasePath = databasePath;
        var r = SQLite3Native.Open(databasePath, out var db, (int)openFlags, null);
        if (r != Result.OK)
        {
            // The library hands out a handle even on failure; release it rather than keep a dead one.
            SQLite3Native.Close(db);
            db?.Dispose();
            GC.SuppressFinalize(this);
            throw SQLiteException.New(r, string.Format("Could not open database file: {0} ({1})", databasePath, r));
        }
        DB = db;
        _open = true;
    }

    ~SQLiteConnection() => Close(false);

    /// <summary>The native database handle; <see cref="NullDB"/> once closed.</summary>
    public sqlite3? DB { get; private set; }

    public string DatabasePath { get; }

    /// <summary>Runs <paramref name="sql"/> (any number of statements); a closed connection answers <see cref="Result.Misuse"/>.</summary>
    public SQLResult RunSQL(string sql) => new(NativeOp.SQLiteExecSql(DB, sql));

    /// <summary>Closes the database; a second close does nothing.</summary>
    /// <exception cref="SQLiteException">The library refused to close; the connection counts as closed all the same.</exception>
    public void Close()
    {
        Close(true);
        GC.SuppressFinalize(this);
    }

    public void Dispose() => Close();

    private void Close(bool disposing)
    {
        var db = DB;
        var wasOpen = _open;
        _open = false;
        DB = NullDB;
        if (!wasOpen || db is null)
            return;
        if (!disposing)
        {
            // From the finalizer: the handle is itself finalizable and closes on its own; touching it
            // here could run after it, and an exception here would end the process.
            return;
        }
        var r = SQLite3Native.Close(db);
        if (r != Result.OK)
        {
            var message = SQLite3Native.GetErrmsg(db);
            // Let the handle's own release finish the close once its statements are gone.
            throw SQLiteException.New(r, message);
        }
    }
}
