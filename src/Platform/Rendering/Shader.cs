namespace Platform;

/// <summary>
/// A shader, known by its name. Materials draw with one; the loaded shaders of a run can be found
/// by name, so materials whose shader came from elsewhere can be pointed at the loaded one.
/// </summary>
/// <remarks>
/// The windowed backend draws sprites, particles and trails whose material uses "Quellar/Sprite", "Quellar/Unlit" or
/// "Quellar/Effect" with that program; other shaders are data the scripts and effects read. Main thread only.
/// </remarks>
public sealed class Shader : EngineObject
{
    /// <summary>The shaders every run has loaded.</summary>
    public static readonly string[] BuiltInNames = ["UI/Default", "Sprites/Default", "Unlit/Texture", "Unlit/Transparent", "Quellar/Sprite", "Quellar/Unlit", "Quellar/Effect", "Quellar/Floor"];

    internal Shader(string name)
    {
        this.name = name;
    }

    /// <summary>The loaded shader of that name, or null.</summary>
    public static Shader? Find(string? name)
    {
        if (name is null)
            return null;
        var loaded = World.Current.Rendering.Shaders;
        return loaded.TryGetValue(name, out var shader) && shader.IsAlive ? shader : null;
    }

    /// <summary>Loads a shader of that name (as a bundle bringing one would), replacing an earlier one of the same name in the lookup.</summary>
    public static Shader Load(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var shader = new Shader(name);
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
