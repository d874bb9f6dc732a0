/*
 * Checks the 3D queries (ray, sphere and box casts in single and All forms, CheckSphere, and
 * collider bounds) against distances, normals and points worked out by hand. Most theories place
 * one shape at z = 5 through Make and query it along an axis, so a table row can be verified with
 * simple geometry. The facts cover sorting, scale and parents, and input that must find nothing.
 * Queries follow object creation directly, without a frame between, so colliders must be visible
 * to physics as soon as they are set up.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public sealed class PhysicsTests : EngineTestBase
{
    /// <summary>
    /// Limit on the distance between expected and actual vectors, wide enough for float rounding
    /// after rotations.
    /// </summary>
    private const float Eps = 1e-3f;

    /// <summary>
    /// The tables depend on these sizes: the sphere has radius 1 and the box half extents of 1, so
    /// both have their front at z = 4 when placed at z = 5. Changing them invalidates the expected
    /// numbers.
    /// </summary>
    internal static Collider Make(string shape, Vector3 position, Vector3 euler = default, int layer = 0)
    {
        var go = new GameObject(shape) { layer = layer };
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        Collider c = shape switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            "capsule" => go.AddComponent<CapsuleCollider>(),
            _ => throw new ArgumentException(shape),
        };
        // The capsule keeps its defaults, which the tables take as radius 0.5 and total height 2
        // along y: a core from −0.5 to 0.5 with a round cap at each end.
        switch (c)
        {
            case SphereCollider s:
                s.radius = 1f;
                break;
            case BoxCollider b:
                b.size = new Vector3(2f, 2f, 2f);
                break;
        }
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    private static readonly Vector3 At5 = new(0f, 0f, 5f);
    /// <summary>
    /// Sine and cosine of 45 degrees, and also the reach of a half-unit square's corner from its
    /// centre.
    /// </summary>
    private const float R = 0.70710677f;

    /// <summary>
    /// At x = 0.6 the unit sphere's surface is 0.8 in front of its centre, so the distance is 5 −
    /// 0.8 = 4.2. The box turned by 45 degrees has its edge at 5 − 1.414, and 0.1 to the side the
    /// face lies 0.1 deeper: 3.686. Turned by 30 degrees about z, its top face crosses the axis at
    /// 1 / cos 30° = 1.155. For the capsule at y = 0.9 the cap centre is 0.4 lower, so its front is
    /// √(0.25 − 0.16) = 0.3 ahead: 4.7.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, float, Vector3> RayHits => new()
    {
        // shape at (0,0,5) with euler angles, ray origin and direction; expected distance and normal
        { "sphere", default, Vector3.Zero, Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "sphere", default, new(0.6f, 0f, 0f), new(0f, 0f, 2f), 5f - 0.8f, new(0.6f, 0f, -0.8f) },
        { "box", default, new(5f, 0f, 5f), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "box", default, new(0.5f, 0.5f, 0f), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box", new(0f, 45f, 0f), new(0.1f, 0f, 0f), Vector3.UnitZ, 5f + 0.1f - 1.4142135f, new(R, 0f, -R) },
        { "box", new(0f, 0f, 30f), new(0f, 5f, 5f), -Vector3.UnitY, 5f - 1f / MathF.Cos(MathF.PI / 6f), new(-0.5f, 0.8660254f, 0f) },
        { "capsule", default, Vector3.Zero, Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", default, new(0f, 0.9f, 0f), Vector3.UnitZ, 4.7f, new(0f, 0.8f, -0.6f) },
        { "capsule", default, new(0f, 5f, 5f), -Vector3.UnitY, 4f, Vector3.UnitY },
        { "capsule", new(0f, 0f, 90f), new(0.9f, 0f, 0f), Vector3.UnitZ, 4.7f, new(0.8f, 0f, -0.6f) },
    };

    [Theory]
    [MemberData(nameof(RayHits))]
    public void Raycast_finds_distance_point_and_normal(string shape, Vector3 euler, Vector3 origin, Vector3 dir, float distance, Vector3 normal)
    {
        var c = Make(shape, At5, euler);
        Assert.True(Platform.Physics.Raycast(new Ray(origin, dir), out var hit));
        Assert.Same(c, hit.collider);
        Assert.Same(c.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 3);
        Near(Vector3.Normalize(normal), hit.normal);
        // Normalizes the direction first, because one row passes (0, 0, 2) while the distance is
        // still in world units.
        Near(origin + Vector3.Normalize(dir) * distance, hit.point);
        // The collider's own Raycast tests a single shape and must agree with the scene query on
        // the distance.
        Assert.True(c.Raycast(new Ray(origin, Vector3.Normalize(dir)), out var own, 100f));
        Assert.Equal(distance, own.distance, 3);
    }

    /// <summary>
    /// The rows pass just outside: the box turned by 45 degrees reaches 1.414 and the ray runs at
    /// 1.42, and the capsule's side is at 0.5 against 0.51. Others point away from the shape or
    /// start beyond it. The last one starts at y = 0.8, inside the upper cap, which reaches up to
    /// 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3> RayMisses => new()
    {
        { "sphere", default, new(1.01f, 0f, 0f), Vector3.UnitZ },
        { "sphere", default, Vector3.Zero, -Vector3.UnitZ },
        { "sphere", default, new(0f, 0f, 10f), Vector3.UnitZ },
        { "box", default, new(0f, 1.01f, 0f), Vector3.UnitZ },
        { "box", new(0f, 45f, 0f), new(1.42f, 0f, 0f), Vector3.UnitZ },
        { "capsule", default, new(0f, 1.01f, 0f), Vector3.UnitZ },
        { "capsule", default, new(0.51f, 5f, 5f), -Vector3.UnitY },
        { "capsule", new(0f, 0f, 90f), new(0f, 0.51f, 0f), Vector3.UnitZ },
        // Rays that start inside never find that collider.
        { "sphere", default, At5, Vector3.UnitZ },
        { "box", default, At5, Vector3.UnitX },
        { "capsule", default, new(0f, 0.8f, 5f), Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(RayMisses))]
    public void Raycast_misses(string shape, Vector3 euler, Vector3 origin, Vector3 dir)
    {
        Make(shape, At5, euler);
        Assert.False(Platform.Physics.Raycast(new Ray(origin, dir), out var hit));
        // A miss must also clear the out value, so callers who read it find no stale collider.
        Assert.Null(hit.collider);
        Assert.Empty(Platform.Physics.RaycastAll(new Ray(origin, dir)));
    }

    /// <summary>
    /// The limit is inclusive: a surface at exactly 4 is found with 4 but not with 3.99. Zero,
    /// negative and NaN limits find nothing, and infinity means no limit.
    /// </summary>
    [Theory]
    [InlineData(3.99f, false)]
    [InlineData(4f, true)]
    [InlineData(float.PositiveInfinity, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void Max_distance_bounds_every_cast(float maxDistance, bool found)
    {
        // Ray, sphere and box casts all meet the surface at 4.
        Make("sphere", new Vector3(0f, 0f, 4.5f)).GetComponent<SphereCollider>()!.radius = 0.5f;
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(found, Platform.Physics.Raycast(ray, out _, maxDistance));
        Assert.Equal(found ? 1 : 0, Platform.Physics.RaycastAll(ray, maxDistance).Length);
        // The sphere starts 1 back and the box below 0.5 back, matching their own reach. Their
        // fronts therefore begin at z = 0 and travel the same 4 units as the ray, so one table
        // serves the three kinds of cast.
        Assert.Equal(found, Platform.Physics.SphereCast(new Vector3(0f, 0f, -1f), 1f, Vector3.UnitZ, out _, maxDistance));
        Assert.Equal(found ? 1 : 0, Platform.Physics.SphereCastAll(new Vector3(0f, 0f, -1f), 1f, Vector3.UnitZ, maxDistance).Length);
        Assert.Equal(found, Platform.Physics.BoxCast(new Vector3(0f, 0f, -0.5f), new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, maxDistance));
        Assert.Equal(found ? 1 : 0, Platform.Physics.BoxCastAll(new Vector3(0f, 0f, -0.5f), new Vector3(0.5f), Vector3.UnitZ, Quaternion.Identity, maxDistance).Length);
    }

    /// <summary>
    /// Layer 31 is the sign bit: int.MinValue has just that bit set and int.MaxValue has the
    /// others. C# uses the low five bits of a shift count, so a plain 1 &lt;&lt; 40 equals 1
    /// &lt;&lt; 8 and 1 &lt;&lt; −1 equals 1 &lt;&lt; 31; a range check must come before the shift.
    /// </summary>
    [Theory]
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, ~(1 << 8), false)]
    [InlineData(0, Platform.Physics.DefaultRaycastLayers, true)]
    [InlineData(2, Platform.Physics.DefaultRaycastLayers, false)]
    [InlineData(2, Platform.Physics.AllLayers, true)]
    [InlineData(31, int.MinValue, true)]
    [InlineData(31, int.MaxValue, false)]
    [InlineData(5, 0, false)]
    // Out-of-range layers must not wrap onto layer 8 or 31.
    [InlineData(40, 1 << 8, false)]
    [InlineData(-1, Platform.Physics.AllLayers, false)]
    public void Layer_masks_select_colliders(int layer, int mask, bool found)
    {
        Make("sphere", At5, layer: layer);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Equal(found, Platform.Physics.Raycast(ray, out _, 100f, mask));
        Assert.Equal(found, Platform.Physics.RaycastAll(ray, 100f, mask).Length == 1);
        Assert.Equal(found, Platform.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 100f, mask));
        Assert.Equal(found, Platform.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f, mask).Length == 1);
        Assert.Equal(found, Platform.Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out _, Quaternion.Identity, 100f, mask));
        Assert.Equal(found, Platform.Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, Quaternion.Identity, 100f, mask).Length == 1);
        // A sphere at z = 3.5 with radius 1 reaches 4.5, past the surface at 4, so the mask alone
        // decides the result.
        Assert.Equal(found, Platform.Physics.CheckSphere(new Vector3(0f, 0f, 3.5f), 1f, mask));
    }

    [Fact]
    public void Layer_mask_converts_to_and_from_its_value()
    {
        LayerMask m = 1 << 9;
        Assert.True(m.Contains(9));
        // 41 has the same low five bits as 9, so this fails if Contains shifts without checking
        // the range.
        Assert.False(m.Contains(41));
        int back = m;
        Assert.Equal(512, back);
        Make("sphere", At5, layer: 9);
        // Passes the LayerMask where the other tests pass an int, which relies on its implicit
        // conversion.
        Assert.True(Platform.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 10f, m));
    }

    /// <summary>
    /// Names of the ways to take a collider out of the scene; the switch in the test below turns
    /// each into an action.
    /// </summary>
    public static TheoryData<string> Switches => new() { "disabled", "inactive", "parent inactive", "destroyed", "destroyed now" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Disabled_inactive_and_destroyed_colliders_are_not_found(string how)
    {
        var parent = new GameObject("parent");
        var c = Make("box", At5);
        // The parent sits at the origin without rotation or scale, so the box stays at z = 5.
        c.transform.SetParent(parent.transform);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        // Proves the box can be found beforehand, so that the misses further down are due to the
        // switch.
        Assert.True(Platform.Physics.Raycast(ray));
        switch (how)
        {
            case "disabled": c.enabled = false; break;
            case "inactive": c.gameObject.SetActive(false); break;
            case "parent inactive": parent.SetActive(false); break;
            // Destroy takes effect later, so a frame has to run before the query. DestroyImmediate
            // in the next case needs none.
            case "destroyed": EngineObject.Destroy(c); Frames(1); break;
            case "destroyed now": EngineObject.DestroyImmediate(c.gameObject); break;
        }
        Assert.False(Platform.Physics.Raycast(ray));
        Assert.Empty(Platform.Physics.RaycastAll(ray));
        Assert.Empty(Platform.Physics.SphereCastAll(Vector3.Zero, 2f, Vector3.UnitZ));
        // Starts right on top of the box, where a leftover entry would show up as an overlap at
        // distance zero.
        Assert.Empty(Platform.Physics.BoxCastAll(At5, Vector3.One, Vector3.UnitZ));
        Assert.False(Platform.Physics.CheckSphere(At5, 1f));
        Assert.Equal(default, c.bounds);

        // Destroyed objects cannot be switched on again, so the second half applies to the other
        // three cases.
        if (how.StartsWith("destroyed", StringComparison.Ordinal))
            return;
        // Switches on all three levels whichever one was off; setting a value that already holds
        // must do no harm.
        c.enabled = true;
        c.gameObject.SetActive(true);
        parent.SetActive(true);
        Assert.True(Platform.Physics.Raycast(ray, out var hit));
        Assert.Same(c, hit.collider);
    }

    [Fact]
    public void All_forms_sort_by_distance_and_single_forms_take_the_nearest()
    {
        // Created out of distance order, so a result in creation order would fail. The extra
        // sphere at z = 8 is in layer 2, which the default mask leaves out, and must not appear
        // between near and mid.
        var far = Make("sphere", new Vector3(0f, 0f, 15f));
        var near = Make("box", new Vector3(0f, 0f, 5f));
        var mid = Make("capsule", new Vector3(0f, 0f, 10f));
        Make("sphere", new Vector3(0f, 0f, 8f), layer: 2);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        var all = Platform.Physics.RaycastAll(ray);
        Assert.Equal(new Collider?[] { near, mid, far }, all.Select(h => h.collider));
        // The fronts are at 5 − 1, 10 − 0.5 and 15 − 1, that is centre minus the reach of each
        // shape.
        Assert.Equal(new[] { 4f, 9.5f, 14f }, all.Select(h => MathF.Round(h.distance, 3)));
        Assert.True(Platform.Physics.Raycast(ray, out var first));
        Assert.Same(near, first.collider);

        var spheres = Platform.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f);
        Assert.Equal(new Collider?[] { near, mid, far }, spheres.Select(h => h.collider));
        var boxes = Platform.Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, Quaternion.Identity, 100f);
        Assert.Equal(new Collider?[] { near, mid, far }, boxes.Select(h => h.collider));
        // Pairs each hit with its successor, so the distances must never fall.
        Assert.True(boxes.Zip(boxes.Skip(1)).All(p => p.First.distance <= p.Second.distance));
    }

    /// <summary>
    /// In the off-axis sphere row the centres are 1 + 0.5 = 1.5 apart at contact and 1.4 apart in
    /// x, which leaves √(2.25 − 1.96) = √0.29 along z: distance 5 − 0.539 = 4.461. The normal is
    /// the centre offset divided by 1.5, and the contact point lies 1 along it from the target's
    /// centre. The box turned by 90 degrees covers the same space as before, so the result must not
    /// change.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, Vector3, Vector3> SphereCasts => new()
    {
        // shape at (0,0,5), euler, origin, radius; distance, normal, contact point
        { "sphere", default, Vector3.Zero, 0.5f, 3.5f, -Vector3.UnitZ, new(0f, 0f, 4f) },
        { "sphere", default, new(1.4f, 0f, 0f), 0.5f, 5f - MathF.Sqrt(0.29f), new(1.4f / 1.5f, 0f, -MathF.Sqrt(0.29f) / 1.5f), new(1.4f / 1.5f, 0f, 5f - MathF.Sqrt(0.29f) / 1.5f) },
        { "box", default, new(0.3f, 0f, 0f), 0.5f, 3.5f, -Vector3.UnitZ, new(0.3f, 0f, 4f) },
        { "box", new(0f, 90f, 0f), new(0.3f, 0.2f, 0f), 0.5f, 3.5f, -Vector3.UnitZ, new(0.3f, 0.2f, 4f) },
        { "capsule", default, Vector3.Zero, 0.5f, 4f, -Vector3.UnitZ, new(0f, 0f, 4.5f) },
        { "capsule", default, new(0f, 0.5f, 0f), 0.25f, 4.25f, -Vector3.UnitZ, new(0f, 0.5f, 4.5f) },
    };

    [Theory]
    [MemberData(nameof(SphereCasts))]
    public void SphereCast_meets_the_surface_first_touched(string shape, Vector3 euler, Vector3 origin, float radius, float distance, Vector3 normal, Vector3 point)
    {
        var c = Make(shape, At5, euler);
        // The distance is how far the moving sphere's centre travels, not how far away the contact
        // point is; head-on that is 5 − 1 − 0.5 = 3.5.
        Assert.True(Platform.Physics.SphereCast(origin, radius, Vector3.UnitZ, out var hit));
        Assert.Same(c, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        Near(normal, hit.normal);
        Near(point, hit.point);
        var all = Assert.Single(Platform.Physics.SphereCastAll(new Ray(origin, Vector3.UnitZ), radius));
        Assert.Equal(distance, all.distance, 3);
    }

    /// <summary>
    /// Turning the cast box about z, the direction of travel, keeps its flat front at 0.5, so the
    /// distance stays 3.5. Turning it about y puts an edge in front with a reach of 0.707, giving 4
    /// − 0.707 = 3.293. Shifted by 1.4 it still meets the target, since the half widths add up to
    /// 1.5. The capsule's front is at 4.5, hence 4.5 − 0.5 = 4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> BoxCasts => new()
    {
        // shape at (0,0,5), cast centre, cast euler angles, half extents 0.5; distance and normal
        { "box", Vector3.Zero, default, 3.5f, -Vector3.UnitZ },
        { "box", Vector3.Zero, new(0f, 0f, 45f), 3.5f, -Vector3.UnitZ },
        { "box", Vector3.Zero, new(0f, 45f, 0f), 4f - R, -Vector3.UnitZ },
        { "box", new(1.4f, 0f, 0f), default, 3.5f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, default, 3.5f, -Vector3.UnitZ },
        { "sphere", Vector3.Zero, new(0f, 45f, 0f), 4f - R, new(0f, 0f, -1f) },
        { "capsule", Vector3.Zero, default, 4f, -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(BoxCasts))]
    public void BoxCast_meets_faces_exactly(string shape, Vector3 center, Vector3 euler, float distance, Vector3 normal)
    {
        var c = Make(shape, At5);
        var q = EulerAngles.ToQuaternion(euler);
        Assert.True(Platform.Physics.BoxCast(center, new Vector3(0.5f), Vector3.UnitZ, out var hit, q));
        Assert.Same(c, hit.collider);
        Assert.Equal(distance, hit.distance, 3);
        // Compares directions through the dot product, which leaves room for about 2.5 degrees of
        // error.
        Assert.True(Vector3.Dot(Vector3.Normalize(normal), hit.normal) > 0.999f, $"normal {hit.normal}");
        // Two faces meeting flat share a whole area, so no single point can be expected; it just
        // has to lie on the collider.
        Assert.True(Vector3.Distance(c.ClosestPoint(hit.point), hit.point) < Eps, "contact point lies on the collider");
        var all = Assert.Single(Platform.Physics.BoxCastAll(center, new Vector3(0.5f), Vector3.UnitZ, q));
        Assert.Equal(distance, all.distance, 3);
    }

    /// <summary>
    /// The half widths add up to 1 + 0.5 = 1.5, so an offset of 1.6 passes by and 1.49 still
    /// touches. The null check in the body is a way to create the box inside the expression, as
    /// &amp;&amp; evaluates it before the cast.
    /// </summary>
    [Theory]
    [InlineData(1.6f, 0f, false)]
    [InlineData(0f, 1.6f, false)]
    [InlineData(1.49f, 0f, true)]
    public void BoxCast_passes_beside_a_box(float x, float y, bool found) =>
        Assert.Equal(found, Make("box", At5) is not null && Platform.Physics.BoxCast(new Vector3(x, y, 0f), new Vector3(0.5f), Vector3.UnitZ, out _));

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    public void Casts_that_start_overlapping_are_skipped_by_single_forms_and_reported_at_zero_by_all_forms(string shape)
    {
        var c = Make(shape, At5);
        var behind = Make("sphere", new Vector3(0f, 0f, 20f));
        // At z = 4.2 the cast shapes reach 4.7, which overlaps the sphere and box fronts at 4 and
        // the capsule front at 4.5.
        var origin = new Vector3(0f, 0f, 4.2f);

        // The single form passes over the collider it starts in and goes on to the sphere at z =
        // 20.
        Assert.True(Platform.Physics.SphereCast(origin, 0.5f, Vector3.UnitZ, out var single));
        Assert.Same(behind, single.collider);
        Assert.True(Platform.Physics.BoxCast(origin, new Vector3(0.5f), Vector3.UnitZ, out single));
        Assert.Same(behind, single.collider);

        foreach (var all in new[]
        {
            Platform.Physics.SphereCastAll(origin, 0.5f, Vector3.UnitZ),
            Platform.Physics.BoxCastAll(origin, new Vector3(0.5f), Vector3.UnitZ),
        })
        {
            Assert.Equal(2, all.Length);
            Assert.Same(c, all[0].collider);
            Assert.Equal(0f, all[0].distance);
            // The origin is not zero here, so this shows that the point is a fixed zero and not
            // the start of the cast. Callers must check for distance 0 before they use it.
            Assert.Equal(Vector3.Zero, all[0].point);
            // With no surface met there is no real normal, so the reverse of the cast direction is
            // reported.
            Assert.Equal(-Vector3.UnitZ, all[0].normal);
            Assert.Same(behind, all[1].collider);
        }
    }

    /// <summary>
    /// Touching counts: 3.5 + 0.5 just reaches the sphere's surface at 4, while 0.49 falls short.
    /// From (1.5, 1.5) the box edge is √0.5 = 0.707 away, between 0.7 and 0.71. The turned box has
    /// its edge at 5 − 1.414 = 3.586, so from z = 3 the limit is 0.586. The capsule is 0.4 away
    /// both from above (1.4 − 1) and from the side (0.9 − 0.5). A radius of 0 works as a point
    /// test.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> Checks => new()
    {
        // shape at (0,0,5) with euler angles; sphere centre and radius; overlap
        { "sphere", default, new(0f, 0f, 3.5f), 0.5f, true },
        { "sphere", default, new(0f, 0f, 3.5f), 0.49f, false },
        { "sphere", default, At5, 0.01f, true },
        { "box", default, new(1.5f, 1.5f, 5f), 0.71f, true },
        { "box", default, new(1.5f, 1.5f, 5f), 0.7f, false },
        { "box", new(0f, 45f, 0f), new(0f, 0f, 3f), 0.59f, true },
        { "box", new(0f, 45f, 0f), new(0f, 0f, 3f), 0.58f, false },
        { "capsule", default, new(0f, 1.4f, 5f), 0.41f, true },
        { "capsule", default, new(0f, 1.4f, 5f), 0.39f, false },
        { "capsule", default, new(0.9f, 0f, 5f), 0.41f, true },
        { "capsule", default, new(0.9f, 0f, 5f), 0.39f, false },
        { "capsule", default, At5, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void CheckSphere_tells_overlap(string shape, Vector3 euler, Vector3 position, float radius, bool overlaps)
    {
        Make(shape, At5, euler);
        Assert.Equal(overlaps, Platform.Physics.CheckSphere(position, radius));
    }

    [Fact]
    public void Bounds_hold_the_turned_and_scaled_shapes()
    {
        var box = Make("box", At5, new Vector3(0f, 45f, 0f));
        Near(At5, box.bounds.center);
        // The diagonal of the turned 2 by 2 base gives √2 on x and z, while y, the axis of the
        // turn, keeps 1.
        Near(new Vector3(1.4142135f, 1f, 1.4142135f), box.bounds.extents);

        var sphere = (SphereCollider)Make("sphere", Vector3.Zero);
        sphere.radius = 0.5f;
        sphere.center = new Vector3(1f, 0f, 0f);
        // A sphere takes the largest absolute scale, so 0.5 × 3 = 1.5 on every axis. Its centre
        // offset scales per axis, and x has factor 1, so it stays at 1.
        sphere.transform.localScale = new Vector3(1f, 3f, -2f);
        Near(new Vector3(1f, 0f, 0f), sphere.bounds.center);
        Near(new Vector3(1.5f), sphere.bounds.extents);

        var capsule = (CapsuleCollider)Make("capsule", Vector3.Zero);
        // Direction 0 lays the capsule along x. Height includes the caps, so 4 gives a half extent
        // of 2, with the radius of 0.5 on the other axes.
        capsule.direction = 0;
        capsule.height = 4f;
        Near(new Vector3(2f, 0.5f, 0.5f), capsule.bounds.extents);
        Assert.True(capsule.bounds.Contains(new Vector3(1.9f, 0f, 0f)));
        Assert.False(capsule.bounds.Contains(new Vector3(2.1f, 0f, 0f)));
    }

    [Fact]
    public void Colliders_follow_scale_and_parents()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(0f, 0f, 10f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var box = Make("box", Vector3.Zero);
        ((BoxCollider)box).size = Vector3.One;
        ((BoxCollider)box).center = new Vector3(0f, 0f, 1f);
        // Without worldPositionStays the local position of zero is kept, so the box moves to the
        // parent at z = 10. The scale of 2 also applies to the centre offset and the size: centre
        // at 10 + 2 = 12, half depth 1, front at 11.
        box.transform.SetParent(parent, worldPositionStays: false);
        Assert.True(Platform.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(11f, hit.distance, 3);
        // Moves the parent alone; the collider must follow in the next query, with its front now
        // at 22 − 1 = 21.
        parent.position = new Vector3(0f, 0f, 20f);
        Assert.True(Platform.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        Assert.Equal(21f, hit.distance, 3);
        // The unit box is doubled to a half width of 1, so 1.01 is just outside.
        Assert.False(Platform.Physics.Raycast(new Ray(new Vector3(1.01f, 0f, 0f), Vector3.UnitZ)));
    }

    [Fact]
    public void Directions_need_not_be_unit_and_bad_input_finds_nothing()
    {
        Make("sphere", At5);
        // The limit of 10 and the distance of 4 are in world units. If they were counted in
        // lengths of the 0.001 direction, the sphere would be out of reach.
        Assert.True(Platform.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 0.001f), out var hit, 10f));
        Assert.Equal(4f, hit.distance, 3);
        // A radius of zero is valid and makes the sphere cast act like a ray.
        Assert.Equal(4f, Platform.Physics.SphereCastAll(Vector3.Zero, 0f, new Vector3(0f, 0f, 9f), 10f).Single().distance, 3);

        // Zero, NaN or infinite vectors and negative or NaN sizes must end in no hit. The tests
        // expect false or an empty array and no exception.
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(Platform.Physics.Raycast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitZ, out _));
        Assert.False(Platform.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, float.PositiveInfinity), out _));
        Assert.False(Platform.Physics.SphereCast(Vector3.Zero, -1f, Vector3.UnitZ, out _));
        Assert.False(Platform.Physics.SphereCast(Vector3.Zero, float.NaN, Vector3.UnitZ, out _));
        Assert.Empty(Platform.Physics.BoxCastAll(Vector3.Zero, new Vector3(-1f, 1f, 1f), Vector3.UnitZ));
        // The centre lies inside the sphere, so it is the bad radius alone that makes this false;
        // a radius of 0 at such a place would be true.
        Assert.False(Platform.Physics.CheckSphere(At5, -1f));
        Assert.False(Platform.Physics.CheckSphere(At5, float.NaN));
        // A zero orientation counts as none.
        Assert.True(Platform.Physics.BoxCast(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, out hit, default));
        // Matches an unturned cast: 5 − 1 − 0.5 = 3.5.
        Assert.Equal(3.5f, hit.distance, 3);
    }
}
