namespace Platform;

/// <summary>
/// A shader, known by its name. Materials draw with one; the loaded shaders of a run can be found
/// by name, so materials whose shader came from elsewhere can be pointed at the loaded one.
/// A shader declares its properties with their defaults; only those are the properties its materials have.
/// </summary>
/// <remarks>
/// A shader loaded without declarations (one this build knows only by name) stands in for its materials
/// with whatever properties they were given. The windowed backend draws sprites, particles, trails and interface
/// graphics whose material uses "Quellar/Sprite", "Quellar/Unlit", "Quellar/Effect" or "Quellar/RigBlur" (the camera
/// rig's blur, taps spaced by "_BlurX" and "_BlurY" texels) with that program, and runs the two passes of
/// "Hidden/Legacy/Blur" in post-processing; other shaders are data the scripts and effects read. Main thread only.
/// </remarks>
public sealed class Shader : EngineObject
{
    /// <summary>The shaders every run has loaded.</summary>
    public static readonly string[] BuiltInNames = ["UI/Default", "Sprites/Default", "Unlit/Texture", "Unlit/Transparent", "Quellar/Sprite", "Quellar/Unlit", "Quellar/Effect", "Quellar/Floor", "Quellar/RigBlur", "Hidden/Legacy/Blur", StageAir.ShaderName];

    private readonly ShaderProperty[]? _properties;

    internal Shader(string name, ShaderProperty[]? properties = null)
    {
        this.name = name;
        _properties = properties;
    }

    /// <summary>Whether the shader declares its properties; one loaded only by name does not.</summary>
    public bool declaresProperties => _properties is not null;

    /// <summary>The number of declared properties; 0 for a shader without declarations.</summary>
    public int GetPropertyCount() => _properties?.Length ?? 0;

    /// <summary>The index of the declared property of that name, or −1.</summary>
    public int FindPropertyIndex(string propertyName)
    {
        if (_properties is null)
            return -1;
        for (var i = 0; i < _properties.Length; i++)
        {
            if (string.Equals(_properties[i].name, propertyName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    /// <summary>The declared property at <paramref name="index"/> (0 to <see cref="GetPropertyCount"/> − 1).</summary>
    public ShaderProperty GetProperty(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, GetPropertyCount());
        return _properties![index];
    }

    public string GetPropertyName(int index) => GetProperty(index).name;

    public ShaderPropertyType GetPropertyType(int index) => GetProperty(index).type;

    /// <summary>The loaded shader of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        if (name is null)
            return null;
        var loaded = World.Current.Rendering.Shaders;
        return loaded.TryGetValue(name, out var shader) && shader.IsAlive ? shader : null;
    }

    /// <summary>Loads a shader of that name (as a bundle bringing one would), replacing an earlier one of the same name in the lookup.</summary>
    public static Shader Load(string name) => Load(name, null);

    /// <summary>Loads a shader that declares <paramref name="properties"/> (null: none declared, as <see cref="Load(string)"/>).</summary>
    public static Shader Load(string name, ShaderProperty[]? properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var declared = properties is null ? null : (ShaderProperty[])properties.Clone();
        if (declared is not null)
        {
            foreach (var p in declared)
                ArgumentException.ThrowIfNullOrEmpty(p.name, nameof(properties));
        }
        var shader = new Shader(name, declared);
        World.Current.Rendering.Shaders[name] = shader;
        return shader;
    }

    /// <summary>Takes a shader out of the lookup; materials that use it keep it.</summary>
    public static void Unload(Shader? shader)
    {
        if (shader is null)
            return;
        var loaded = World.Current.Rendering.Shaders;
        if (loaded.TryGetValue(shader.name, out var current) && ReferenceEquals(current, shader))
            loaded.Remove(shader.name);
    }
}
