/*
 * Checks the geometry behind projector blobs, LookAt and stage air as plain numbers, without
 * looking at what is drawn. The projector tests place a collider, aim a projector and ask it for
 * the surface hit or for its half size at a distance. The air tests feed a material's start, step
 * and colour to StageAir and compare the cover with hand-worked values. One more test shows that
 * the running flag is reset with each new host.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public sealed class ProjectorTests : EngineTestBase
{
    private static Projector Looking(Vector3 from, Vector3 euler)
    {
        var go = new GameObject("shadow");
        go.transform.position = from;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Projector>();
    }

    private static BoxCollider Floor(int layer, float y)
    {
        var floor = new GameObject("floor") { layer = layer };
        floor.transform.position = new Vector3(0f, y, 0f);
        var box = floor.AddComponent<BoxCollider>();
        // The box is centred on its object, so with y at -3 and a height of 0.2 its top lies at -3
        // + 0.1 = -2.9.
        box.size = new Vector3(10f, 0.2f, 10f);
        return box;
    }

    [Theory]
    // The floor's top is 2.9 below the projector.
    [InlineData(0.1f, 5f, 0, true)]
    [InlineData(3f, 5f, 0, false)]
    [InlineData(0.1f, 2f, 0, false)]
    [InlineData(0.1f, 5f, 1 << 8, false)]
    [InlineData(2f, 1f, 0, false)]
    public void The_blob_falls_where_the_forward_ray_meets_a_collider_between_the_planes(float near, float far, int ignore, bool hits)
    {
        Floor(8, -3f);
        // A turn of 90 degrees about X points the forward axis straight down at the floor.
        var p = Looking(Vector3.Zero, new Vector3(90f, 0f, 0f));
        p.nearClipPlane = near;
        p.farClipPlane = far;
        p.ignoreLayers = ignore;
        // A frame is run before the query, so the new floor and projector have been through an
        // update.
        Frames(1);
        Assert.Equal(hits, p.TryFindSurface(out var hit));
        if (hits)
            Assert.Equal(-2.9f, hit.point.Y, 3);
    }

    [Fact]
    public void An_orthographic_blob_is_its_size_high_and_aspect_times_that_wide()
    {
        var p = Looking(Vector3.Zero, Vector3.Zero);
        p.orthographic = true;
        p.orthographicSize = 0.5f;
        p.aspectRatio = 1.7f;
        // The half height is the size itself and the half width is 0.5 * 1.7 = 0.85; the distance
        // of 3 plays no part.
        Assert.Equal(new Vector2(0.85f, 0.5f), p.HalfSizeAt(3f));
        p.orthographic = false;
        p.fieldOfView = 90f;
        // In perspective the half height is distance * tan(fieldOfView / 2): 2 * tan(45°) = 2,
        // times the aspect 1.7 gives 3.4.
        Assert.Equal(2f * 1.7f, p.HalfSizeAt(2f).X, 4);
    }

    [Fact]
    public void Look_at_turns_the_forward_axis_to_the_point_and_ignores_its_own_position()
    {
        var t = new GameObject("eye").transform;
        t.position = new Vector3(1f, 2f, 3f);
        // The target is (11, 2, 13), which is (10, 0, 10) away from the eye, hence the expected
        // direction (1, 0, 1) normalised.
        t.LookAt(new Vector3(1f, 2f, 13f) + new Vector3(10f, 0f, 0f));
        Assert.Equal(Vector3.Normalize(new Vector3(1f, 0f, 1f)).X, t.forward.X, 4);
        Assert.Equal(0f, t.up.X, 4);
        var before = t.rotation;
        // A target at the eye's own position gives no direction, so the rotation must stay as it
        // was.
        t.LookAt(t.position);
        Assert.Equal(before, t.rotation);
    }

    [Fact]
    public void The_running_flag_belongs_to_one_world()
    {
        Assert.True(Application.isPlaying);
        Application.isPlaying = false;
        Assert.False(Application.isPlaying);
        using var next = GameHost.CreateHeadless();
        Assert.True(Application.isPlaying);
    }

    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0.4f)]
    [InlineData(20f, 0.8f)]
    [InlineData(40f, 0.8f)]
    public void Stage_air_covers_by_distance_past_the_start_over_the_step_times_the_air_alpha(float distance, float amount)
    {
        var m = new Material(Shader.Find(StageAir.ShaderName)!);
        // The air shader and the floor's declare the air; a new material starts without any.
        Assert.True(new Material(Shader.Find("Quellar/Floor")!).HasProperty(StageAir.StepProperty));
        Assert.Equal(0f, StageAir.Amount(m, distance));
        m.SetColor(StageAir.AirProperty, new Color(0f, 0f, 1f, 0.8f));
        m.SetFloat(StageAir.StartProperty, 10f);
        m.SetFloat(StageAir.StepProperty, 10f);
        // At 15 the cover is (15 - 10) / 10 * 0.8 = 0.4. The fraction is held between 0 and 1, so
        // 5 gives 0 and 40 gives no more than 0.8.
        Assert.Equal(amount, StageAir.Amount(m, distance), 5);
        var mixed = StageAir.Mix(m, new Color(1f, 0f, 0f, 0.5f), distance);
        Assert.Equal(1f - amount, mixed.r, 5);
        Assert.Equal(amount, mixed.b, 5);
        // Mixing moves the colour towards the air but keeps the surface's own alpha of 0.5, not
        // the air's 0.8.
        Assert.Equal(0.5f, mixed.a);
        // No step: the air is all there from the start on.
        m.SetFloat(StageAir.StepProperty, 0f);
        Assert.Equal(distance >= 10f ? 0.8f : 0f, StageAir.Amount(m, distance), 5);
    }
}
