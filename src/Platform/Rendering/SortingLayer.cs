namespace Platform;

/// <summary>
/// The project's sorting layers, in drawing order: canvases and renderers sort by their layer's
/// place in this table first, then by their order inside the layer. "Default" always exists, with id 0.
/// </summary>
/// <remarks>
/// The table is a setting of the project, not of one run: the program fills it once with
/// <see cref="Define"/> before its scripts look layers up, and it outlives every engine world.
/// A name keeps its id for the whole process, so ids looked up once stay valid when the table is
/// defined again. Main thread only.
/// </remarks>
public static class SortingLayer
{
    /// <summary>The id a name that no layer has gives; it sorts with "Default".</summary>
    public const int NoLayerId = -1;

    public const string DefaultName = "Default";

    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    private static readonly Dictionary<int, int> s_places = new() { [0] = 0 };
    private static string[] s_order = [DefaultName];

    /// <summary>The layer names in drawing order.</summary>
    public static IReadOnlyList<string> layers => s_order;

    /// <summary>
    /// Replaces the table with <paramref name="names"/> in drawing order; "Default" is put first when
    /// the list lacks it. Names must be distinct and not empty.
    /// </summary>
    public static void Define(params string[] names)
    {
        ArgumentNullException.ThrowIfNull(names);
        var order = new List<string>(names.Length + 1);
        if (Array.IndexOf(names, DefaultName) < 0)
            order.Add(DefaultName);
        foreach (var name in names)
        {
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(names));
            if (order.Contains(name))
                throw new ArgumentException("sorting layer '" + name + "' is named twice", nameof(names));
            order.Add(name);
        }
        s_places.Clear();
        for (var i = 0; i < order.Count; i++)
        {
            if (!s_ids.TryGetValue(order[i], out var id))
                s_ids[order[i]] = id = s_ids.Count;
            s_places[id] = i;
        }
        s_order = order.ToArray();
    }

    /// <summary>The id of the named layer, or <see cref="NoLayerId"/> when the table has no such layer.</summary>
    public static int NameToID(string? name) =>
        name is not null && s_ids.TryGetValue(name, out var id) && s_places.ContainsKey(id) ? id : NoLayerId;

    /// <summary>The name of a layer, or the empty text for an id of no layer.</summary>
    public static string IDToName(int id)
    {
        foreach (var (name, known) in s_ids)
        {
            if (known == id && s_places.ContainsKey(id))
                return name;
        }
        return string.Empty;
    }

    public static bool IsValid(int id) => s_places.ContainsKey(id);

    /// <summary>The layer's place in drawing order (0 first); an id of no layer draws with "Default".</summary>
    public static int GetLayerValueFromID(int id) => s_places.TryGetValue(id, out var place) ? place : DefaultPlace;

    private static int DefaultPlace => s_places.TryGetValue(0, out var place) ? place : 0;
}
