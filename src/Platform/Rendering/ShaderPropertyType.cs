namespace Platform;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Color = 0,
    Vector = 1,
    Float = 2,
    Texture = 4,

    /// <summary>A fixed-length array of floats.</summary>
    FloatArray = 5,
}
