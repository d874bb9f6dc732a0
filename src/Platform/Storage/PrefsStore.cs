/*
 * Keeps typed preferences in memory and carries them to and from one JSON file. Load is the only
 * way to get a store, and it returns an empty one when the file is missing or unreadable.
 * PlayerPrefs then works through TryGet, Set, Remove and Clear, which touch memory alone; changes
 * mark the store dirty. Save writes a dirty store to disk and skips a clean one. There is no
 * locking, so callers must keep to one thread.
 */
using System.Globalization;
using System.Text.Json;

namespace Platform;

/// <summary>The preferences file: a JSON object of key → {"t": kind, "v": value}, written through a temporary file.</summary>
internal sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    public enum Kind
    {
        Int,
        Float,
        String,
    }

    /// <summary>
    /// Number carries both ints and floats, since a double holds every value of either exactly and
    /// the casts back in PlayerPrefs lose nothing. Text is null unless the kind is String.
    /// </summary>
    public readonly record struct Value(Kind Kind, double Number, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    /// <summary>
    /// Cleared only once the new file is in place, so a failed save is tried again by the next
    /// Save.
    /// </summary>
    private bool _dirty;

    private PrefsStore(string path) => Path = path;

    public string Path { get; }

    public static PrefsStore Load(string path)
    {
        var store = new PrefsStore(path);
        // No file simply means nothing was saved yet: the store starts empty and clean, without a
        // warning.
        if (!File.Exists(path))
            return store;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A missing "t" or "v" throws KeyNotFoundException, which the catch below treats
                // like any other unreadable file.
                var kind = p.Value.GetProperty("t").GetString();
                var v = p.Value.GetProperty("v");
                // The indexer lets a repeated key's last entry win. A tag other than "i" or "f" is
                // read as a string.
                store._values[p.Name] = kind switch
                {
                    "i" => new Value(Kind.Int, v.GetInt32(), null),
                    "f" => new Value(Kind.Float, ReadFloat(v), null),
                    _ => new Value(Kind.String, 0, v.GetString() ?? string.Empty),
                };
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or FormatException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it on the next save.
            Debug.LogWarning("Stored preferences could not be read (" + e.Message + "); starting empty.");
            // Entries read before the failure are dropped too, so a load gives the whole file or
            // nothing.
            store._values.Clear();
            TryMoveAside(path);
        }
        return store;
    }

    public bool TryGet(string key, out Value value) => _values.TryGetValue(key, out value);

    public void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// The compound assignment always runs the removal and keeps an earlier dirty mark; removing an
    /// absent key leaves a clean store clean.
    /// </summary>
    public void Remove(string key) => _dirty |= _values.Remove(key);

    public void Clear()
    {
        _values.Clear();
        _dirty = true;
    }

    public void Save()
    {
        if (!_dirty)
            return;
        var temp = Path + ".tmp";
        try
        {
            // The Path property hides the System.IO class here, hence the full name.
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            // The block ends before the move because disposing the writer flushes it and disposing
            // the stream closes the file, which Windows needs for a rename.
            using (var stream = File.Create(temp))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                foreach (var (key, v) in _values)
                {
                    writer.WriteStartObject(key);
                    switch (v.Kind)
                    {
                        case Kind.Int:
                            writer.WriteString("t", "i");
                            writer.WriteNumber("v", (int)v.Number);
                            break;
                        case Kind.Float:
                            writer.WriteString("t", "f");
                            // JSON has no number for NaN or the infinities: they are stored as their invariant text.
                            if (double.IsFinite(v.Number))
                                writer.WriteNumber("v", v.Number);
                            else
                                writer.WriteString("v", v.Number.ToString(CultureInfo.InvariantCulture));
                            break;
                        default:
                            writer.WriteString("t", "s");
                            writer.WriteString("v", v.Text);
                            break;
                    }
                    writer.WriteEndObject();
                }
                writer.WriteEndObject();
            }
            // Replaces the old file only after the new one is complete, so a failure while writing
            // leaves the previous preferences intact.
            File.Move(temp, Path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e)
        {
            // Saving runs in the host's shutdown too, where an escaping failure would end the process.
            Debug.LogError("Stored preferences could not be saved: " + e.Message);
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The old file is untouched; the leftover temporary file is harmless.
            }
        }
    }

    // A number, or the text of a non-finite value as Save writes it.
    private static double ReadFloat(JsonElement v) =>
        v.ValueKind == JsonValueKind.String
            ? double.Parse(v.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
            : v.GetDouble();

    private static void TryMoveAside(string path)
    {
        try
        {
            // The UTC time in the suffix keeps files set aside at different seconds apart; within
            // the same second the later one replaces the earlier.
            File.Move(path, path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only logged, so Load still returns its empty store.
            Debug.LogWarning("Could not move the unreadable preferences file aside: " + e.Message);
        }
    }
}
