using System.Collections;

namespace VantorLib.SQLite3;

/// <summary>The scripts' key/value store: a database file in the persistent data folder or at a full path.</summary>
public class LocalStorage : DBFile
{
    /// <summary>Opens (and creates) <paramref name="dbName"/> directly inside the persistent data folder.</summary>
    public LocalStorage(string dbName)
        : base(InPersistentFolder(dbName), false)
    {
    }

    // A first run has no persistent folder yet; the database must still open.
    private static string InPersistentFolder(string dbName)
    {
        var folder = Platform.Application.persistentDataPath;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Platform.Debug.LogWarning("The persistent data folder could not be made: " + e.Message);
        }
        return string.Format("{0}/{1}", folder, dbName);
    }

    /// <summary>Opens (and creates) the file at <paramref name="dbPath"/>; <paramref name="forEdit"/> changes nothing.</summary>
    public LocalStorage(string dbPath, bool forEdit)
        : base(dbPath, false)
    {
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, replacing an earlier value.</summary>
    public bool setItem(string key, string value) => Execute(SetSql, key, value, bindSecond: true);

    /// <summary>Stores nothing: what the collection should hold is not settled, so the call says so.</summary>
    public void setItemAll(ICollection? objects) =>
        Platform.Debug.LogWarning("LocalStorage.setItemAll stores nothing; " + (objects?.Count ?? 0) + " items were not stored");

    public bool removeItem(string key) => Execute(RemoveSql, key);

    public bool removeItemAll() => RunSQL("DELETE FROM DBItemData;").IsOK;
}
