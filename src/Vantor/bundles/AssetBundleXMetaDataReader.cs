using System.Text;
using morvel.codec;

namespace VantorLib.ABX;

/// <summary>Reads bundle manifests ("ABDJ" + UTF-8 JSON) into a table keyed by bundle file name.</summary>
/// <remarks>Main thread only.</remarks>
public class AssetBundleXMetaDataReader
{
    private static readonly byte[] s_magic = "ABDJ"u8.ToArray();

    /// <summary>Bundle file name, exactly as the manifest gives it, to its record.</summary>
    public Dictionary<string, AssetBundleXMetaData> metaInfoMap = new();

    /// <summary>
    /// Adds the records of the manifest in <paramref name="stream"/>; a later record of the same name
    /// replaces an earlier one. Without the "ABDJ" mark nothing is read. Closes the stream.
    /// </summary>
    /// <exception cref="InvalidDataException">The mark is there but the JSON text is not a manifest.</exception>
    public void Read(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        string text;
        using (stream)
        {
            Span<byte> mark = stackalloc byte[4];
            if (stream.ReadAtLeast(mark, mark.Length, throwOnEndOfStream: false) < mark.Length || !mark.SequenceEqual(s_magic))
                return;
            using var reader = new StreamReader(stream, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: false);
            text = reader.ReadToEnd();
        }
        foreach (var record in Parse(text).datas)
        {
            if (record.bundleName is not null)
                metaInfoMap[record.bundleName] = record;
        }
    }

    /// <summary>The record of a bundle file name, or null.</summary>
    public AssetBundleXMetaData? GetAssetBundleMeta(string? bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
            return null;
        return metaInfoMap.GetValueOrDefault(bundleName);
    }

    /// <summary>Whether the bundle named from this key (lower-cased, not standardised) is listed.</summary>
    public bool Contains(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return metaInfoMap.ContainsKey(BundleNames.FileName(path.ToLowerInvariant()));
    }

    /// <summary>The manifest's JSON into records, by member name; unknown members are ignored.</summary>
    internal static AssetBundleXMetaFile Parse(string text)
    {
        JSON? root;
        try
        {
            root = JSON.parse(text);
        }
        catch (JSONException e)
        {
            throw new InvalidDataException("dep.all is not valid JSON: " + e.Message, e);
        }
        if (root is null || !root.isObject())
            throw new InvalidDataException("dep.all does not hold a JSON object");
        var file = new AssetBundleXMetaFile();
        var datas = Member(root, "datas");
        if (datas is null || !datas.isArray())
            return file;
        var records = new List<AssetBundleXMetaData>();
        foreach (var item in datas.ToArray())
        {
            if (!item.isObject())
                continue;
            records.Add(new AssetBundleXMetaData
            {
                debugName = Text(Member(item, "debugName")),
                bundleName = Text(Member(item, "bundleName")),
                hash = Text(Member(item, "hash")),
                compositeType = (AssetBundleXExportType)Integer(Member(item, "compositeType")),
                dependencies = Texts(Member(item, "dependencies")),
            });
        }
        file.datas = records.ToArray();
        return file;
    }

    private static JSON? Member(JSON obj, string name)
    {
        foreach (var key in obj.keySet())
        {
            if (key == name)
                return obj.get(name);
        }
        return null;
    }

    private static string? Text(JSON? value) => value is not null && value.isString() ? value.ToString() : null;

    private static int Integer(JSON? value) => value is not null && value.isNumber() ? value.intValue() : 0;

    private static string[] Texts(JSON? value)
    {
        if (value is null || !value.isArray())
            return [];
        return value.ToArray().Where(v => v.isString()).Select(v => v.ToString()).ToArray();
    }
}
