using System.Numerics;

namespace Platform;

/// <summary>
/// A property a shader declares: its name, kind and the value a new material starts with. A colour keeps its
/// default as (r, g, b, a), a float in x; a float array starts as <see cref="arrayLength"/> zeros; a texture as none.
/// </summary>
public readonly record struct ShaderProperty(string name, ShaderPropertyType type, Vector4 defaultValue = default, int arrayLength = 0)
{
    public static ShaderProperty Color(string name, Platform.Color value) => new(name, ShaderPropertyType.Color, new Vector4(value.r, value.g, value.b, value.a));

    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    public static ShaderProperty Vector(string name, Vector4 value = default) => new(name, ShaderPropertyType.Vector, value);

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);

    public static ShaderProperty FloatArray(string name, int length) => new(name, ShaderPropertyType.FloatArray, default, length);
}
