namespace Platform;

/// <summary>Stored preferences: ints, floats and strings by key, kept in a small file in the persistent data folder.</summary>
/// <remarks>Main thread only. Changes are written by <see cref="Save"/> and when the game ends.</remarks>
public static class PlayerPrefs
{
    private static PrefsStore Store
    {
        get
        {
            var app = World.Current.App;
            var path = Path.Combine(app.Paths.PersistentDataPath, PrefsStore.FileName);
            if (app.Prefs is null || app.Prefs.Path != path)
                app.Prefs = PrefsStore.Load(path);
            return app.Prefs;
        }
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.TryGet(key, out var v) && v.Kind == PrefsStore.Kind.Int ? (int)v.Number : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => Store.TryGet(key, out var v) && v.Kind == PrefsStore.Kind.Float ? (float)v.Number : defaultValue;

    public static string GetString(string key, string defaultValue = "") => Store.TryGet(key, out var v) && v.Kind == PrefsStore.Kind.String ? v.Text! : defaultValue;

    public static void SetInt(string key, int value) => Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.Int, value, null));

    public static void SetFloat(string key, float value) => Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.Float, value, null));

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Store.Set(key, new PrefsStore.Value(PrefsStore.Kind.String, 0, value));
    }

    public static bool HasKey(string key) => Store.TryGet(key, out _);

    public static void DeleteKey(string key) => Store.Remove(key);

    public static void DeleteAll() => Store.Clear();

    /// <summary>Writes the preferences to disk; a failure is logged and the values stay in memory.</summary>
    public static void Save() => World.Current.App.Prefs?.Save();

    /// <summary>Forgets the loaded values, so the next read loads the file again.</summary>
    internal static void Unload() => World.Current.App.Prefs = null;
}
