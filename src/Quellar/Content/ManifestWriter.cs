using System.Text.Json;
using VantorLib.ABX;

namespace Quellar.Content;

/// <summary>Writes the bundle manifest "dep.all": "ABDJ" and the UTF-8 JSON object with its "datas" records.</summary>
internal static class ManifestWriter
{
    public static byte[] Write(IEnumerable<ContentAsset> assets)
    {
        using var output = new MemoryStream();
        output.Write("ABDJ"u8);
        using (var json = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = false }))
        {
            json.WriteStartObject();
            json.WriteStartArray("datas");
            foreach (var a in assets)
            {
                json.WriteStartObject();
                json.WriteString("debugName", a.AssetPath);
                json.WriteString("bundleName", a.BundleName);
                json.WriteString("hash", HashUtil.Get(a.Bundle));
                json.WriteNumber("compositeType", (int)CompositeType(a));
                json.WriteStartArray("dependencies");
                foreach (var d in a.Dependencies)
                    json.WriteStringValue(d);
                json.WriteEndArray();
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return output.ToArray();
    }

    // Templates give up their engine bundle once the template object is loaded; the rest stay as assets.
    public static AssetBundleXExportType CompositeType(ContentAsset a) =>
        a.Kind == Platform.AssetKind.Template ? AssetBundleXExportType.Root : AssetBundleXExportType.Asset;
}
