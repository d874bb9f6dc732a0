using System.Text;

namespace Platform;

/// <summary>An asset of raw bytes (scripts, language files, data), read as text in UTF-8.</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _bytes = Encoding.UTF8.GetBytes(text);
        _text = text;
    }

    internal TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        _bytes = bytes;
    }

    /// <summary>A copy of the content.</summary>
    public byte[] bytes => (byte[])_bytes.Clone();

    /// <summary>The content without copying; callers must not change it.</summary>
    public ReadOnlySpan<byte> Span => _bytes;

    public long dataSize => _bytes.Length;

    /// <summary>The content decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string text => _text ??= DecodeUtf8(_bytes);

    public override string ToString() => text;

    private static string DecodeUtf8(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith("\xEF\xBB\xBF"u8))
            data = data[3..];
        return Encoding.UTF8.GetString(data);
    }
}
