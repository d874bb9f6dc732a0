using System.Numerics;

namespace Platform.UI;

/// <summary>One vertex of an interface mesh, in the graphic's local space.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;

    /// <summary>The second texture coordinate set, written by mesh modifiers; no desktop interface shader reads it.</summary>
    public Vector2 uv1;

    public static UIVertex simpleVert => new() { color = new Color32(255, 255, 255, 255) };
}
