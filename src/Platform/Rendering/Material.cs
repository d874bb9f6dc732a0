using System.Numerics;

namespace Platform;

/// <summary>A shader with named colour, float, vector, float-array and texture properties, shared by renderers or owned by one.</summary>
/// <remarks>
/// A new material starts with its shader's declared defaults, and a shader set later adds the defaults the material
/// lacks. Values of any name may be set and read back; <see cref="HasProperty"/> answers from the shader's declarations.
/// Main thread only.
/// </remarks>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> _floatArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Shader? _shader;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        _colors[ColorProperty] = Color.white;
        this.shader = shader;
        name = shader.name;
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
        foreach (var (k, v) in source._textures)
            _textures[k] = v;
        _shader = source._shader;
    }

    /// <summary>The shader; setting one adds the defaults of its declared properties the material does not hold yet.</summary>
    public Shader? shader
    {
        get => _shader;
        set
        {
            _shader = value;
            if (value is not null)
                AddDefaults(value);
        }
    }

    /// <summary>The texture "_MainTex": what particles and trails drawn with this material show; white when none.</summary>
    public Texture? mainTexture
    {
        get => GetTexture(MainTextureProperty);
        set => SetTexture(MainTextureProperty, value);
    }

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// Whether the shader declares a property of that name. For a shader without declarations (or none), whether a
    /// value of that name was set.
    /// </summary>
    public bool HasProperty(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_shader is { declaresProperties: true } declared)
            return declared.FindPropertyIndex(name) >= 0;
        return _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _floatArrays.ContainsKey(name)
            || _textures.ContainsKey(name);
    }

    /// <summary>The texture of that name; null when it has none.</summary>
    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _textures[name] = value;
    }

    private void AddDefaults(Shader declared)
    {
        for (var i = 0; i < declared.GetPropertyCount(); i++)
        {
            var p = declared.GetProperty(i);
            var v = p.defaultValue;
            switch (p.type)
            {
                case ShaderPropertyType.Color:
                    _colors.TryAdd(p.name, new Color(v.X, v.Y, v.Z, v.W));
                    break;
                case ShaderPropertyType.Vector:
                    _vectors.TryAdd(p.name, v);
                    break;
                case ShaderPropertyType.Float:
                    _floats.TryAdd(p.name, v.X);
                    break;
                case ShaderPropertyType.FloatArray:
                    if (!_floatArrays.ContainsKey(p.name))
                        _floatArrays[p.name] = new float[Math.Max(0, p.arrayLength)];
                    break;
                case ShaderPropertyType.Texture:
                    _textures.TryAdd(p.name, null);
                    break;
            }
        }
    }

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
