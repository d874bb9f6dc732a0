using System.Numerics;

namespace Platform;

/// <summary>
/// Projects its material along its forward axis (+Z) onto what lies between its near and far planes.
/// The desktop draws it as a blob: the material's texture on a quad across the forward axis, centred
/// where a ray along that axis first meets a collider of a layer not in <see cref="ignoreLayers"/>
/// between the planes, <see cref="orthographicSize"/> high (half-size) and that times
/// <see cref="aspectRatio"/> wide. A perspective projector spreads the same quad by its field of view.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class Projector : Behaviour
{
    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 100f;

    public float fieldOfView { get; set; } = 60f;

    public float aspectRatio { get; set; } = 1f;

    public bool orthographic { get; set; }

    /// <summary>Half the height of the projected area, for an orthographic projector.</summary>
    public float orthographicSize { get; set; } = 10f;

    /// <summary>Layers the projection passes through; a mask of layer bits.</summary>
    public int ignoreLayers { get; set; }

    /// <summary>What is projected: its main texture (white when none), tinted by its "_Color" when it has one.</summary>
    public Material? material { get; set; }

    internal override void Activated() => World.Current.Rendering.Projectors.Add(this);

    internal override void Deactivated() => World.Current.Rendering.Projectors.Remove(this);

    /// <summary>Where the blob falls this frame, or false when nothing is met between the planes or the planes make no range.</summary>
    internal bool TryFindSurface(out RaycastHit hit)
    {
        hit = default;
        var near = nearClipPlane;
        var far = farClipPlane;
        if (!float.IsFinite(near) || !float.IsFinite(far) || far <= Math.Max(near, 0f))
            return false;
        var t = transform;
        if (!Physics.Raycast(t.position, t.forward, out hit, far, ~ignoreLayers))
            return false;
        return hit.distance >= near;
    }

    /// <summary>The blob's half extents along the projector's right and up axes at <paramref name="distance"/> from it.</summary>
    internal Vector2 HalfSizeAt(float distance)
    {
        var half = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return new Vector2(half * aspectRatio, half);
    }

    internal void DrawBlob(in RenderContext context, Vector3 at, float distance)
    {
        var m = material;
        if (m is null || m.Destroyed)
            return;
        var t = transform;
        var size = HalfSizeAt(distance);
        if (!(size.X > 0f) || !(size.Y > 0f))
            return;
        var quad = context.ProjectQuad(at, t.right * size.X, t.up * size.Y);
        var tint = m.HasProperty(Material.ColorProperty) ? m.color : Color.white;
        context.Renderer.DrawQuad(m.mainTexture ?? Texture2D.whiteTexture, quad, tint);
    }
}
