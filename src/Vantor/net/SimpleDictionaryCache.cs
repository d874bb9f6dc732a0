using morvel.endpoint;

namespace VantorLib.Net;

/// <summary>A small string dictionary a script side offers to its session; each operation holds the dictionary's lock.</summary>
public sealed class SimpleDictionaryCache : DictionaryCache
{
    private readonly Dictionary<string, string> map = new();

    /// <exception cref="ArgumentException">The key is present already; its value stays.</exception>
    public void put(string key, string value)
    {
        lock (map)
            map.Add(key, value);
    }

    /// <summary>The value, or none when the key is absent.</summary>
    public string? get(string key)
    {
        lock (map)
            return map.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>The keys present now; later puts do not show in it.</summary>
    public ICollection<string> keys()
    {
        lock (map)
            return map.Keys.ToArray();
    }
}
