using System.Numerics;

namespace Platform;

/// <summary>Draws the live particles of the object's <see cref="ParticleSystem"/> as quads facing the camera.</summary>
/// <remarks>A particle's colour is its start colour times the material's "_TintColor" when the material has one.</remarks>
public sealed class ParticleSystemRenderer : Renderer
{
    public const string TintProperty = "_TintColor";
    public const string EffectShader = "Quellar/Effect";

    private ParticleSystem? _system;

    internal override void Draw(in RenderContext context)
    {
        if (_system is null || _system.Destroyed)
            _system = GetComponent<ParticleSystem>();
        if (_system is null || _system.particleCount == 0)
            return;
        var mat = sharedMaterial;
        var texture = mat?.mainTexture;
        // The effect shader multiplies the tint itself; any other material's tint is applied here.
        var tint = mat is not null && mat.HasProperty(TintProperty) && mat.shader?.name != EffectShader ? mat.GetColor(TintProperty) : Color.white;
        context.Renderer.SetMaterial(mat);
        var cam = context.Camera.transform;
        var right = cam.right;
        var up = cam.up;
        var local = _system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = transform.localToWorldMatrix;
        var turned = _system.main.startRotation3D;
        foreach (ref readonly var p in _system.Live)
        {
            var c = local ? Vector3.Transform(p.Position, m) : p.Position;
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            if (turned)
                Turn(p, local ? transform.rotation : Quaternion.Identity, out r, out u);
            context.Renderer.DrawQuad(texture, context.ProjectQuad(c, r, u), p.Color * tint);
        }
        context.Renderer.SetMaterial(null);
    }

    // The quad lies in the particle's own x-y plane, sized by its 3D size (its size where that is unset).
    private static void Turn(in ParticleSystem.LiveParticle p, Quaternion space, out Vector3 right, out Vector3 up)
    {
        var q = space * EulerAngles.ToQuaternion(p.Rotation3D);
        var sx = p.Size3D.X > 0f ? p.Size3D.X : p.Size;
        var sy = p.Size3D.Y > 0f ? p.Size3D.Y : p.Size;
        right = Vector3.Transform(Vector3.UnitX, q) * (sx * 0.5f);
        up = Vector3.Transform(Vector3.UnitY, q) * (sy * 0.5f);
    }
}
