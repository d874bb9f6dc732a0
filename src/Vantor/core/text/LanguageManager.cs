using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace VantorLib;

/// <summary>The one store of localised texts, filled from INI text by the scripts.</summary>
/// <remarks>Main thread only.</remarks>
public sealed partial class LanguageManager
{
    /// <summary>Read and written by the scripts; the host does not use it.</summary>
    public static string NOTFOUND = "TEXT_NOT_FOUND";

    /// <summary>Matches the slash, line feed, blank, slash, blank, g run that some texts carry for a break.</summary>
    public static Regex reg_newline = new(@"/\n / g");

    private readonly Dictionary<string, string> _customKeys = new(StringComparer.Ordinal);

    private LanguageManager()
    {
    }

    public static LanguageManager Instance { get; } = new();

    /// <summary>Key to localised text; the scripts may read and replace it.</summary>
    public Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> CustomKeys => _customKeys;

    public void Init()
    {
    }

    public void LoadLang(string langName)
    {
    }

    /// <summary>Adds the keys of the unnamed section of <paramref name="iniStr"/> that have a text, replacing older texts.</summary>
    public void putIniStr(string? iniStr)
    {
        if (string.IsNullOrEmpty(iniStr))
            return;
        var unnamed = IniFile.Parser(iniStr.Trim()).GetSection(string.Empty);
        if (unnamed is null)
            return;
        foreach (var (key, value) in unnamed.GetDic())
        {
            if (key.Length != 0 && value.Length != 0)
                texts[key] = value;
        }
    }

    /// <summary>
    /// The text of <paramref name="key"/> with {i} replaced by argument i, "\n" made a line break and
    /// custom markers expanded; a key without text gives the key itself (its markers expanded).
    /// </summary>
    /// <remarks>An argument is a regular-expression replacement: "$$" gives "$". A null key or argument counts as "".</remarks>
    public string GetLocal(string? key, params string?[]? args)
    {
        key ??= string.Empty;
        if (!texts.TryGetValue(key, out var text) || string.IsNullOrEmpty(text))
            return CheckCustomeKey(key);
        text = reg_newline.Replace(text, "\n");
        if (args is not null)
        {
            for (var i = 0; i < args.Length; i++)
                text = ReplaceMarker(text, i, args[i] ?? string.Empty);
        }
        text = text.Replace("\\n", "\n", StringComparison.Ordinal);
        return CheckCustomeKey(text);
    }

    public bool HasLocal(string key) => texts.ContainsKey(key);

    // Replaces every {i}. An argument without "$" replaces as it stands, which is what the regular expression
    // does with it too, without parsing the argument as a replacement each time it changes (a text shown every
    // second with a count in it).
    private static string ReplaceMarker(string text, int i, string arg)
    {
        string marker = i < s_markers.Length
            ? s_markers[i] ??= "{" + i.ToString(CultureInfo.InvariantCulture) + "}"
            : "{" + i.ToString(CultureInfo.InvariantCulture) + "}";
        if (!arg.Contains('$', StringComparison.Ordinal))
            return text.Replace(marker, arg, StringComparison.Ordinal);
        return Regex.Replace(text, "[{]" + i.ToString(CultureInfo.InvariantCulture) + "[}]", arg);
    }

    private static readonly string?[] s_markers = new string?[16];

    /// <summary>The keys whose texts contain <paramref name="seed"/> (ignoring case), with their texts.</summary>
    public string FindInLocal(string seed)
    {
        var found = new List<KeyValuePair<string, string>>();
        foreach (var entry in texts)
        {
            if (entry.Value.Contains(seed, StringComparison.OrdinalIgnoreCase))
                found.Add(entry);
        }
        if (found.Count == 0)
            return seed + ":NOT FOUND";
        if (found.Count == 1 && found[0].Value == seed)
            return found[0].Key;
        var sb = new StringBuilder();
        foreach (var (key, text) in found)
        {
            if (sb.Length != 0)
                sb.Append('\n');
            sb.Append(key).Append('(').Append(text).Append(')');
        }
        return sb.ToString();
    }

    public void SetCustomKey(string k, string v) => _customKeys[k] = v;

    /// <summary>The custom key's text, or the empty text when it was never set.</summary>
    public string GetCutomeKey(string k) => _customKeys.TryGetValue(k, out var v) ? v : string.Empty;

    /// <summary>Replaces every "[%name%]" in <paramref name="value"/> by the custom key's text; replacements are not scanned again.</summary>
    /// <remarks>
    /// A name is at least one character and holds no line feed; it ends at the first "%]" after its first
    /// character. One pass over the text: the next "%]" and the next line feed are looked up only when a
    /// marker start has passed the last ones found.
    /// </remarks>
    public string CheckCustomeKey(string? value)
    {
        if (string.IsNullOrEmpty(value))
            return string.Empty;
        StringBuilder? sb = null;
        var copied = 0;
        int close = -1, lineFeed = -1;
        var start = value.IndexOf("[%", StringComparison.Ordinal);
        while (start >= 0)
        {
            var name = start + 2;
            if (close < name + 1)
            {
                close = name + 1 <= value.Length ? value.IndexOf("%]", name + 1, StringComparison.Ordinal) : -1;
                if (close < 0)
                    break;
            }
            if (lineFeed < name)
            {
                lineFeed = value.IndexOf('\n', name);
                if (lineFeed < 0)
                    lineFeed = value.Length;
            }
            if (lineFeed < close)
            {
                // No marker starts before the line feed can reach past it.
                start = value.IndexOf("[%", Math.Max(start + 1, lineFeed - 1), StringComparison.Ordinal);
                continue;
            }
            sb ??= new StringBuilder(value.Length);
            sb.Append(value, copied, start - copied).Append(GetCutomeKey(value.Substring(name, close - name)));
            copied = close + 2;
            start = value.IndexOf("[%", copied, StringComparison.Ordinal);
        }
        if (sb is null)
            return value;
        return sb.Append(value, copied, value.Length - copied).ToString();
    }
}
