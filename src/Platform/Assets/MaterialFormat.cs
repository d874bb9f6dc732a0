using System.Numerics;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Reads a material asset from its readable text (JSON):
/// <code>
/// { "material": 1,
///   "shader": "Quellar/Effect",
///   "textures": { "_MainTex": { "asset": "spark" } },
///   "colors": { "_TintColor": [1, 0.9, 0.6, 1] },
///   "floats": { "_ClickPower": 0.3 },
///   "vectors": { "_Tiling": [1, 4, 0, 0] },
///   "floatArrays": { "_Points": [0, 1, 0] } }
/// </code>
/// Every section but "shader" may be left out; the rest of the properties keep the shader's declared defaults.
/// Textures name assets of loaded bundles, so a material's bundle depends on theirs.
/// </summary>
internal static class MaterialFormat
{
    public const int Version = 1;
    public const string Extension = ".material";

    /// <summary>The material, or null with the reason logged.</summary>
    public static Material? Read(string assetName, byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var top = doc.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("not a JSON object");
            if (top.TryGetProperty("material", out var v) && (v.ValueKind != JsonValueKind.Number || v.GetInt32() != Version))
                throw new InvalidDataException("unsupported material version " + v);
            if (!top.TryGetProperty("shader", out var shaderName) || shaderName.ValueKind != JsonValueKind.String || shaderName.GetString() is not { Length: > 0 } name)
                throw new InvalidDataException("no \"shader\" name");
            var shader = Shader.Find(name);
            if (shader is null)
            {
                // Drawn with the default shader, its values kept for the scripts; the lookup stays as it was.
                Debug.LogWarning("Material '" + assetName + "' names a shader that is not loaded: " + name);
                shader = new Shader(name);
            }
            var material = new Material(shader);
            foreach (var (p, value) in Section(top, "colors"))
                material.SetColor(Declared(assetName, shader, p), (Color)TemplateReader.ReadValue(value, typeof(Color))!);
            foreach (var (p, value) in Section(top, "floats"))
                material.SetFloat(Declared(assetName, shader, p), value.GetSingle());
            foreach (var (p, value) in Section(top, "vectors"))
                material.SetVector(Declared(assetName, shader, p), (Vector4)TemplateReader.ReadValue(value, typeof(Vector4))!);
            foreach (var (p, value) in Section(top, "floatArrays"))
                material.SetFloatArray(Declared(assetName, shader, p), (float[])TemplateReader.ReadValue(value, typeof(float[]))!);
            foreach (var (p, value) in Section(top, "textures"))
                material.SetTexture(Declared(assetName, shader, p), (Texture?)TemplateReader.ReadValue(value, typeof(Texture)));
            return material;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or ArgumentException
            or OverflowException or InvalidCastException)
        {
            Debug.LogError("Bad material '" + assetName + "': " + e.Message);
            return null;
        }
    }

    private static IEnumerable<(string Name, JsonElement Value)> Section(JsonElement top, string section)
    {
        if (!top.TryGetProperty(section, out var values))
            yield break;
        if (values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("\"" + section + "\" is not an object");
        foreach (var p in values.EnumerateObject())
            yield return (p.Name, p.Value);
    }

    // A value the shader does not declare is kept, for the scripts read it back, but it is likely a misspelling.
    private static string Declared(string assetName, Shader shader, string property)
    {
        if (shader.declaresProperties && shader.FindPropertyIndex(property) < 0)
            Debug.LogWarning("Material '" + assetName + "': shader " + shader.name + " declares no " + property);
        return property;
    }
}
