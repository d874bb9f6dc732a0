/*
 * Checks the casts and overlap tests of VantorLib.Physics and the layer masks from Structs. The
 * constructor lines up three colliders on the z axis, each on its own layer, and the rays and
 * sweeps along +z start on that axis. Which collider is hit therefore depends only on the mask,
 * the reach and what is switched on. The 2D test adds its own circles along x.
 */
using System.Numerics;
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class PhysicsTests : VantorEngineTestBase
{
    public PhysicsTests()
    {
        // Along +z: a sphere at 5 on layer 0, a box at 10 on layer 8, a capsule at 15 on "Ignore Raycast".
        Sphere = Place<SphereCollider>("sphere", new Vector3(0f, 0f, 5f), 0);
        Box = Place<BoxCollider>("box", new Vector3(0f, 0f, 10f), 8);
        Capsule = Place<CapsuleCollider>("capsule", new Vector3(0f, 0f, 15f), 2);
    }

    private SphereCollider Sphere { get; }
    private BoxCollider Box { get; }
    private CapsuleCollider Capsule { get; }

    private static T Place<T>(string name, Vector3 position, int layer) where T : Component, new()
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        // No size is set, so the default shapes apply; the near surfaces lie 0.5 before the
        // centres, which gives the 4.5, 9.5 and 14.5 expected below.
        return go.AddComponent<T>();
    }

    private static readonly Ray Forward = new(Vector3.Zero, Vector3.UnitZ);

    /// <summary>
    /// Bit n of the mask stands for layer n, and -1 sets all bits. With several layers allowed the
    /// nearest collider wins, so bits 8 and 2 give the box. No collider is on layer 3, so that row
    /// misses, with a null collider and distance 0.
    /// </summary>
    [Theory]
    [InlineData(-1, "sphere", 4.5f)]
    [InlineData(1 << 8, "box", 9.5f)]
    [InlineData(1 << 2, "capsule", 14.5f)]
    [InlineData((1 << 8) | (1 << 2), "box", 9.5f)]
    [InlineData(1 << 3, null, 0f)]
    public void Raycast_by_layer_mask(int mask, string? name, float distance)
    {
        Assert.Equal(name is not null, VantorLib.Physics.Raycast(Forward, out var hit, 100f, Structs.GetLayerMask(mask)));
        Assert.Equal(name, hit.collider?.name);
        Assert.Equal(distance, hit.distance, 3);
    }

    [Fact]
    public void Short_raycast_forms_take_the_engine_defaults()
    {
        // The two colliders are taken out in different ways, by disabling the component and by
        // deactivating the object; the ray must ignore both.
        Sphere.enabled = false;
        Box.gameObject.SetActive(false);
        // The capsule sits on "Ignore Raycast", which the default mask leaves out.
        Assert.False(VantorLib.Physics.Raycast(Forward, out _));
        Assert.False(VantorLib.Physics.Raycast(Forward, out _, 100f));
        Box.gameObject.SetActive(true);
        // The ray starts 1000 units back, so the box is 1009.5 away and the default reach must be
        // longer than that.
        Assert.True(VantorLib.Physics.Raycast(new Ray(new Vector3(0f, 0f, -1000f), Vector3.UnitZ), out var hit));
        Assert.Same(Box, hit.collider);
        Assert.False(VantorLib.Physics.Raycast(Forward, out _, 9.4f));
        // The reach is inclusive: a surface exactly 9.5 away is hit.
        Assert.True(VantorLib.Physics.Raycast(Forward, out hit, 9.5f));
        Assert.Equal(9.5f, hit.distance, 3);
    }

    [Fact]
    public void Sphere_and_box_casts_forward_distance_and_mask()
    {
        Assert.True(VantorLib.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out var hit, 100f, -1));
        Assert.Same(Sphere, hit.collider);
        // The swept sphere touches when the centres are 1 apart: 5 - 0.5 - 0.5 = 4.
        Assert.Equal(4f, hit.distance, 3);
        Assert.False(VantorLib.Physics.SphereCast(Vector3.Zero, 0.5f, Vector3.UnitZ, out _, 3.9f, -1));

        // An explicit mask overrides the default, so the capsule on "Ignore Raycast" is found
        // while the box on layer 8 is left out.
        var spheres = VantorLib.Physics.SphereCastAll(Vector3.Zero, 0.5f, Vector3.UnitZ, 100f, Structs.GetLayerMask(~(1 << 8)));
        Assert.Equal(new Collider?[] { Sphere, Capsule }, spheres.Select(h => h.collider));
        // The box is touched at 9, but the capsule would need about 14 and lies beyond the reach
        // of 10. The comparisons also fix the order, near to far.
        var boxes = VantorLib.Physics.BoxCastAll(Vector3.Zero, new Vector3(0.5f), Vector3.UnitZ, Quaternion.Identity, 10f, -1);
        Assert.Equal(new Collider?[] { Sphere, Box }, boxes.Select(h => h.collider));
        Assert.Equal(new[] { 4f, 9f }, boxes.Select(h => MathF.Round(h.distance, 3)));
    }

    /// <summary>
    /// The sphere's surface is at z = 4.5, so a radius of 0.5 around z = 4 just touches it and
    /// counts as an overlap, while 0.49 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 4f, 0.5f, -1, true)]
    [InlineData(0f, 0f, 4f, 0.49f, -1, false)]
    [InlineData(0f, 0f, 15f, 0.1f, 1 << 2, true)]
    [InlineData(0f, 0f, 15f, 0.1f, ~(1 << 2), false)]
    public void CheckSphere_by_layer_mask(float x, float y, float z, float radius, int mask, bool overlaps) =>
        Assert.Equal(overlaps, VantorLib.Physics.CheckSphere(new Vector3(x, y, z), radius, mask));

    [Fact]
    public void RayCast2D_gives_the_first_2D_hit_or_none()
    {
        Assert.False(VantorLib.Physics.RayCast2D(Vector2.Zero, Vector2.UnitX));
        var circle = Place<CircleCollider2D>("circle", new Vector3(5f, 0f, 0f), 0);
        // This circle is nearer but sits on layer 2, so the ray must pass it and report the one at
        // 5, whose edge is at 4.5.
        Place<CircleCollider2D>("ignored", new Vector3(2f, 0f, 0f), 2);
        var hit = VantorLib.Physics.RayCast2D(Vector2.Zero, Vector2.UnitX);
        Assert.Same(circle, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        // A miss still returns a result object; its null collider marks it.
        Assert.Null(VantorLib.Physics.RayCast2D(Vector2.Zero, -Vector2.UnitX).collider);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1 << 5)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void GetLayerMask_holds_the_bits(int bits)
    {
        var mask = Structs.GetLayerMask(bits);
        Assert.Equal(bits, mask.value);
        Assert.Equal(bits, (int)mask);
        // The loop includes layer 31, the sign bit: int.MinValue holds that layer alone. The test
        // is for "not zero" because this bit gives a negative number.
        for (var layer = 0; layer < 32; layer++)
            Assert.Equal((bits & (1 << layer)) != 0, mask.Contains(layer));
    }
}
