using System.Numerics;

namespace Platform;

/// <summary>
/// Triangles in an object's own space, drawn through a camera: <see cref="ObjectToClip"/> takes a position (as a
/// row vector) to the clip space of the whole target, x right and y up, so that the division by w gives the
/// target's normalised coordinates and the interpolation of texture coordinates stays perspective-correct.
/// Texture coordinates count v from the texture's bottom row. <see cref="Camera"/> tells the camera drawing,
/// so a backend can give each camera a cleared depth buffer.
/// </summary>
public readonly ref struct MeshDraw
{
    public Texture? Texture { get; init; }

    public ReadOnlySpan<Vector3> Positions { get; init; }

    public ReadOnlySpan<Vector2> Uvs { get; init; }

    /// <summary>Empty: every vertex white.</summary>
    public ReadOnlySpan<Color> Colors { get; init; }

    public ReadOnlySpan<int> Triangles { get; init; }

    public Color Tint { get; init; }

    public Matrix4x4 ObjectToClip { get; init; }

    public int TargetWidth { get; init; }

    public int TargetHeight { get; init; }

    public object? Camera { get; init; }

    /// <summary>Target pixels (y down) of a position, with its clip w (0 or less: behind the eye).</summary>
    public Vector2 ToTarget(Vector3 position, out float w)
    {
        var c = Vector4.Transform(new Vector4(position, 1f), ObjectToClip);
        w = c.W;
        if (c.W == 0f)
            return new Vector2(float.NaN);
        return new Vector2((c.X / c.W + 1f) * 0.5f * TargetWidth, (1f - c.Y / c.W) * 0.5f * TargetHeight);
    }
}
