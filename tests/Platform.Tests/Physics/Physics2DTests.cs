/*
 * Checks 2D raycasts and collider bounds against values worked out by hand. Make creates a circle
 * or box collider away from z = 0, so the tests also show that depth plays no part in the plane.
 * Theories cover hits with distance, normal and point, and misses by geometry or by bad input. The
 * facts cover layer masks, switching colliders off and on, and how offset, size and scale shape
 * the bounds.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public sealed class Physics2DTests : EngineTestBase
{
    /// <summary>
    /// Any shape name other than "circle" gives a box. Sizes stay at their defaults, which reach
    /// 0.5 from the centre.
    /// </summary>
    private static Collider2D Make(string shape, Vector2 position, float angle = 0f, int layer = 0)
    {
        var go = new GameObject(shape) { layer = layer };
        go.transform.position = new Vector3(position, 3f);
        go.transform.eulerAngles = new Vector3(0f, 0f, angle);
        return shape == "circle" ? go.AddComponent<CircleCollider2D>() : go.AddComponent<BoxCollider2D>();
    }

    /// <summary>
    /// Compares by distance, because rotated shapes give results that are off by rounding.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// In the 45 degree row the corner is at 5 − 0.707 and the ray runs 0.1 above it, so it meets
    /// the sloped face 0.1 later, at 4.393. For the circle at x offset 0.3, the half chord is
    /// √(0.25 − 0.09) = 0.4, which gives distance 4.6 and normal (0.3, −0.4) / 0.5. The direction
    /// (0, −3) shows that distance is in world units, not in multiples of the direction.
    /// </summary>
    public static TheoryData<string, float, Vector2, Vector2, float, Vector2> Hits => new()
    {
        // shape at (5,0) turned by angle; origin, direction; distance, normal
        { "box", 0f, Vector2.Zero, Vector2.UnitX, 4.5f, -Vector2.UnitX },
        { "box", 0f, new(5f, 5f), new(0f, -3f), 4.5f, Vector2.UnitY },
        { "box", 45f, new(0f, 0.1f), Vector2.UnitX, 5f - 0.70710677f + 0.1f, new(-0.70710677f, 0.70710677f) },
        { "circle", 0f, Vector2.Zero, Vector2.UnitX, 4.5f, -Vector2.UnitX },
        { "circle", 0f, new(5.3f, -5f), Vector2.UnitY, 5f - 0.4f, new(0.6f, -0.8f) },
        // Starting inside meets the collider at once, against the direction.
        { "box", 30f, new(5.1f, 0f), Vector2.UnitY, 0f, -Vector2.UnitY },
        { "circle", 0f, new(5f, 0.2f), Vector2.UnitX, 0f, -Vector2.UnitX },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void Raycast_finds_the_first_collider_in_the_plane(string shape, float angle, Vector2 origin, Vector2 dir, float distance, Vector2 normal)
    {
        var c = Make(shape, new Vector2(5f, 0f), angle);
        var hit = Platform.Physics2D.Raycast(origin, dir);
        Assert.True(hit);
        Assert.Same(c, hit.collider);
        Assert.Same(c.transform, hit.transform);
        Assert.Equal(distance, hit.distance, 3);
        Near(normal, hit.normal);
        Near(origin + Vector2.Normalize(dir) * distance, hit.point);
        // The fraction is the share of the maximum distance used up, so a hit at 4.5 with a limit
        // of 10 gives 0.45.
        Assert.Equal(distance / 10f, Platform.Physics2D.Raycast(origin, dir, 10f).fraction, 3);
    }

    /// <summary>
    /// The first three rows pass just beside the shape; the turned box reaches √0.5 ≈ 0.707, so
    /// 0.71 is clear. The others point away, stop at 4.49 before the surface at 4.5, or pass a zero
    /// direction, a negative length or NaN, which must give no hit rather than throw.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 0f, 0.51f, 1f, 0f, float.PositiveInfinity)]
    [InlineData("box", 45f, 0f, 0.71f, 1f, 0f, float.PositiveInfinity)]
    [InlineData("circle", 0f, 0f, 0.51f, 1f, 0f, float.PositiveInfinity)]
    [InlineData("circle", 0f, 0f, 0f, -1f, 0f, float.PositiveInfinity)]
    [InlineData("circle", 0f, 0f, 0f, 1f, 0f, 4.49f)]
    [InlineData("circle", 0f, 0f, 0f, 0f, 0f, float.PositiveInfinity)]
    [InlineData("circle", 0f, 0f, 0f, 1f, 0f, -1f)]
    [InlineData("circle", 0f, 0f, 0f, 1f, 0f, float.NaN)]
    public void Raycast_misses(string shape, float angle, float ox, float oy, float dx, float dy, float distance)
    {
        Make(shape, new Vector2(5f, 0f), angle);
        var hit = Platform.Physics2D.Raycast(new Vector2(ox, oy), new Vector2(dx, dy), distance);
        Assert.False(hit);
        Assert.Null(hit.collider);
    }

    [Fact]
    public void Nearest_collider_in_the_mask_wins_and_switched_off_ones_are_skipped()
    {
        // The three lie on one ray in layers 4, 0 and 2, so removing a layer from the mask
        // uncovers the next collider behind it.
        var near = Make("circle", new Vector2(3f, 0f), layer: 4);
        var mid = Make("box", new Vector2(6f, 0f));
        var far = Make("circle", new Vector2(9f, 0f), layer: 2);
        Assert.Same(near, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        Assert.Same(mid, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, ~(1 << 4)).collider);
        Assert.Same(far, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, 1 << 2).collider);
        // "Ignore Raycast" is left out unless named.
        Assert.False(Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, Platform.Physics2D.DefaultRaycastLayers & ~(1 << 4) & ~1));

        // The steps build on one another: near goes off, then mid, and then far in layer 2 is
        // left, which a call without a mask does not see but AllLayers does.
        near.enabled = false;
        Assert.Same(mid, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
        mid.gameObject.SetActive(false);
        Assert.False(Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX));
        Assert.Same(far, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, Platform.Physics2D.AllLayers).collider);
        EngineObject.DestroyImmediate(far.gameObject);
        Assert.False(Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, Platform.Physics2D.AllLayers));
        // A collider that is enabled again must be found again, even after the others have gone.
        near.enabled = true;
        Assert.Same(near, Platform.Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).collider);
    }

    [Fact]
    public void Bounds_follow_offset_size_and_scale()
    {
        var box = (BoxCollider2D)Make("box", new Vector2(1f, 2f), 90f);
        box.size = new Vector2(2f, 4f);
        box.offset = new Vector2(1f, 0f);
        // Turned by 90 degrees, the offset points up and the box lies on its side.
        Assert.True(Vector3.Distance(new Vector3(1f, 3f, 0f), box.bounds.center) < 1e-3f);
        // The size of 2 by 4 turned by 90 degrees gives half extents of 2 and 1. The z of the
        // centre is 0 although the object stands at z = 3.
        Assert.True(Vector3.Distance(new Vector3(2f, 1f, 0f), box.bounds.extents) < 1e-3f);

        var circle = (CircleCollider2D)Make("circle", Vector2.Zero);
        // A circle stays round under uneven scale: the largest absolute factor counts, so 0.5 ×
        // |−3| = 1.5.
        circle.transform.localScale = new Vector3(1f, -3f, 1f);
        Assert.Equal(1.5f, circle.bounds.extents.X, 4);
        Assert.True(Platform.Physics2D.Raycast(new Vector2(1.4f, 5f), -Vector2.UnitY));
        circle.enabled = false;
        // A collider that is switched off reports empty bounds rather than its last ones.
        Assert.Equal(default, circle.bounds);
    }
}
