namespace Platform;

/// <summary>How a texture is sampled outside texture coordinates 0 to 1.</summary>
public enum TextureWrapMode
{
    /// <summary>The texture tiles.</summary>
    Repeat = 0,

    /// <summary>The edge texels stretch on.</summary>
    Clamp = 1,
}
