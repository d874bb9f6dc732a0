namespace VantorLib.SQLite3;

/// <summary>A failure of the SQLite layer with its result code.</summary>
public class SQLiteException : Exception
{
    protected SQLiteException(Result r, string message)
        : base(message)
    {
        Result = r;
    }

    public Result Result { get; }

    public static SQLiteException New(Result r, string message) => new(r, message);
}
