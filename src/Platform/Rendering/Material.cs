using System.Numerics;

namespace Platform;

/// <summary>A shader with named colour, float, vector and float-array properties, shared by renderers or owned by one.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _floatArrays = new(StringComparer.Ordinal);

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        name = shader.name;
        _colors[ColorProperty] = Color.white;
    }

    /// <summary>A copy of <paramref name="source"/>: its shader and every property.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        foreach (var (k, v) in source._floatArrays)
            _floatArrays[k] = (float[])v.Clone();
        mainTexture = source.mainTexture;
    }

    public Shader? shader { get; set; }

    /// <summary>The texture particles and trails drawn with this material show; white when none.</summary>
    public Texture? mainTexture { get; set; }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>Whether the material holds a property of that name.</summary>
    public bool HasProperty(string name) =>
        _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _floatArrays.ContainsKey(name);

    /// <summary>The colour of that name; clear black when it has none.</summary>
    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : default;

    public void SetColor(string name, Color value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _colors[name] = value;
    }

    /// <summary>The float of that name; 0 when it has none.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _floats[name] = value;
    }

    /// <summary>The vector of that name; zero when it has none.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : default;

    public void SetVector(string name, Vector4 value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _vectors[name] = value;
    }

    /// <summary>The float array as stored, without a copy, for backends that upload it each frame; empty when unset.</summary>
    internal ReadOnlySpan<float> FloatArraySpan(string name) => _floatArrays.TryGetValue(name, out var a) ? a : default;

    /// <summary>A copy of the float array of that name; null when it has none.</summary>
    public float[]? GetFloatArray(string name) => _floatArrays.TryGetValue(name, out var a) ? (float[])a.Clone() : null;

    /// <summary>Keeps a copy of <paramref name="values"/>, so later changes to the caller's array do not show.</summary>
    public void SetFloatArray(string name, float[] values)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(values);
        _floatArrays[name] = (float[])values.Clone();
    }
}
