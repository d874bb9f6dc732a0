/*
 * Checks whether a particle's own rotation changes the quad drawn for it. The constructor places a
 * camera, OneParticle builds a system holding a single still particle, and after a frame Width
 * measures the quad the backend received. The test measures an unturned quad first and uses that
 * width as the yardstick for the turned ones.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Particles;

public sealed class ParticleSystemRendererTests : EngineTestBase
{
    private HeadlessBackend Backend => (HeadlessBackend)Host.Backend;

    // A camera 10 units in front of the particle, looking along +z; one particle of size 1 at the origin.
    public ParticleSystemRendererTests()
    {
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
    }

    private ParticleSystem OneParticle(bool turned, Vector3 rotation)
    {
        var go = new GameObject("coins");
        var ps = go.AddComponent<ParticleSystem>();
        go.AddComponent<ParticleSystemRenderer>();
        // With emission off, the particle emitted by hand is the only one, which Width depends on.
        ps.emission.enabled = false;
        ps.main.startRotation3D = turned;
        var emit = new EmitParams { position = Vector3.Zero, velocity = Vector3.Zero, startSize = 1f, startLifetime = 10f, rotation3D = rotation };
        ps.Emit(emit, 1);
        return ps;
    }

    private float Width()
    {
        // Fails unless exactly one quad was drawn, so a leftover system or a missing particle
        // can't pass unnoticed.
        var q = Assert.Single(Backend.LastQuads);
        return MathF.Abs(q.TopRight.X - q.TopLeft.X);
    }

    [Fact]
    public void Quads_face_the_camera_unless_the_system_turns_them_by_each_particles_rotation()
    {
        // The particle carries a 90 degree rotation here too; with the flag off it must have no
        // effect.
        OneParticle(turned: false, new Vector3(0f, 90f, 0f));
        Frames(1);
        var facing = Width();
        Assert.True(facing > 10f);

        // Removed at once, not at the end of the frame, so the next frame draws only the new
        // system.
        EngineObject.DestroyImmediate(GameObject.Find("coins")!);
        OneParticle(turned: true, new Vector3(0f, 90f, 0f));
        Frames(1);
        Assert.Equal(0f, Width(), 2); // edge-on: turned a quarter about y

        EngineObject.DestroyImmediate(GameObject.Find("coins")!);
        OneParticle(turned: true, new Vector3(0f, 60f, 0f));
        Frames(1);
        Assert.InRange(Width(), facing * 0.5f - 0.5f, facing * 0.5f + 0.5f); // cos 60°, give or take perspective
    }
}
