namespace VantorLib;

/// <summary>One named section of an INI text: keys with their values.</summary>
public class IniSection
{
    private readonly Dictionary<string, string> _dicKeyValue = new(StringComparer.Ordinal);

    public IniSection(string name)
    {
        sectionName = name;
    }

    public string sectionName { get; set; }

    /// <summary>Sets <paramref name="key"/> to <paramref name="value"/>, replacing an earlier value.</summary>
    public void Add(string key, string value) => _dicKeyValue[key] = value;

    public string Get(string key, string defaultValue) => _dicKeyValue.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The section's own map, not a copy.</summary>
    public Dictionary<string, string> GetDic() => _dicKeyValue;
}
