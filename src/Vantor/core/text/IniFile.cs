namespace VantorLib;

/// <summary>An INI text parsed into sections in the order they were first met.</summary>
public class IniFile
{
    public List<IniSection> sectionList = new();

    public static IniFile Parser(string iniStr)
    {
        var file = new IniFile();
        file.LoadFromString(iniStr);
        return file;
    }

    /// <summary>The first section whose lower-cased name equals <paramref name="sectionName"/> as given.</summary>
    public IniSection? GetSection(string sectionName)
    {
        foreach (var section in sectionList)
        {
            if (string.Equals(section.sectionName.ToLowerInvariant(), sectionName, StringComparison.Ordinal))
                return section;
        }
        return null;
    }

    /// <summary>Replaces the sections with those of <paramref name="iniStr"/>; lines without a key are skipped with a warning.</summary>
    public void LoadFromString(string? iniStr)
    {
        sectionList.Clear();
        IniSection? current = null;
        var rest = (iniStr ?? string.Empty).AsSpan();
        while (!rest.IsEmpty)
        {
            // Only line feeds and carriage returns end a line: U+2028, U+0085 or a form feed belong to the text.
            var end = rest.IndexOfAny('\n', '\r');
            var raw = end < 0 ? rest : rest[..end];
            rest = end < 0 ? default : rest[(end + (rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1))..];
            var line = raw.Trim();
            if (line.IsEmpty || line is "=" || line.StartsWith("//"))
                continue;
            if (line[0] == '[' && line[^1] == ']' && line.Length >= 2)
            {
                current = SectionOf(line[1..^1].ToString());
                continue;
            }
            var eq = line.IndexOf('=');
            if (eq <= 0)
            {
                Platform.Debug.LogWarning("key=[] value is Empty");
                continue;
            }
            current ??= SectionOf(string.Empty);
            current.Add(line[..eq].ToString(), line[(eq + 1)..].ToString());
        }
    }

    private IniSection SectionOf(string name)
    {
        var section = GetSection(name);
        if (section is null)
        {
            section = new IniSection(name);
            sectionList.Add(section);
        }
        return section;
    }
}
