/*
 * Checks that shape casts and rays stay correct while colliders change layer, position, size,
 * parent or enabled state between queries. Ball places a sphere on the z axis in a given layer,
 * and the tests cast along an axis with a mask and compare the names or the number of hits.
 * Several tests query first, change something and query again without running a frame, so the
 * physics side has to notice the change by itself.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

public sealed class LayerListTests : EngineTestBase
{
    private static SphereCollider Ball(string name, float z, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0f, 0f, z);
        return go.AddComponent<SphereCollider>();
    }

    private static string Names(RaycastHit[] hits) => string.Join(",", hits.Select(h => h.collider!.name));

    [Fact]
    public void All_hits_come_nearest_first_with_ties_in_enable_order_across_layers()
    {
        // b13 and a10 tie at distance 5 − 0.5 − 0.1 = 4.4. b13 was enabled first and must stay
        // first, although its layer number is higher and its name sorts later.
        Ball("b13", 5f, 13);
        Ball("a10", 5f, 10);
        Ball("far14", 9f, 14);
        Ball("near13", 2f, 13);
        var hits = Platform.Physics.SphereCastAll(Vector3.Zero, 0.1f, Vector3.UnitZ, 20f, (1 << 10) | (1 << 13) | (1 << 14));
        Assert.Equal("near13,b13,a10,far14", Names(hits));
        // Starting at z = 3.5 puts near13 behind the cast, and the mask without layer 10 drops
        // a10.
        Assert.Equal("b13,far14", Names(Platform.Physics.SphereCastAll(new Vector3(0f, 0f, 3.5f), 0.1f, Vector3.UnitZ, 20f, (1 << 13) | (1 << 14))));
    }

    [Fact]
    public void A_collider_follows_its_object_to_another_layer()
    {
        var c = Ball("x", 5f, 3);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Single(Platform.Physics.RaycastAll(ray, 20f, 1 << 3));
        c.gameObject.layer = 20;
        Assert.Empty(Platform.Physics.RaycastAll(ray, 20f, 1 << 3));
        Assert.Single(Platform.Physics.RaycastAll(ray, 20f, 1 << 20));
        // Changes the layer while the collider is off. Enabling it again must file it under 21 and
        // leave nothing behind under 20.
        c.enabled = false;
        c.gameObject.layer = 21;
        c.enabled = true;
        Assert.Single(Platform.Physics.RaycastAll(ray, 20f, 1 << 21));
        Assert.Empty(Platform.Physics.RaycastAll(ray, 20f, 1 << 20));
    }

    [Fact]
    public void Casts_see_colliders_that_moved_grew_or_sit_under_layout_since_the_last_cast()
    {
        var c = Ball("x", 5f, 7);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.Single(Platform.Physics.SphereCastAll(ray, 0.1f, 20f, 1 << 7));
        // At x = 3 the ball of radius 0.5 is out of reach of the 0.1 cast. Radius 3.5 then reaches
        // back across the axis, so growth alone must bring the hit back.
        c.transform.position = new Vector3(3f, 0f, 5f);
        Assert.Empty(Platform.Physics.SphereCastAll(ray, 0.1f, 20f, 1 << 7));
        c.radius = 3.5f;
        Assert.Single(Platform.Physics.SphereCastAll(ray, 0.1f, 20f, 1 << 7));
        c.radius = 0.5f;
        var ui = new GameObject("ui", typeof(RectTransform));
        // Keeps the world position, so the ball is still at x = 3 and the next cast must miss.
        c.transform.SetParent(ui.transform, true);
        Assert.Empty(Platform.Physics.SphereCastAll(ray, 0.1f, 20f, 1 << 7));
        // Moved with its layout parent, which counts no pose change of the collider itself.
        ((RectTransform)ui.transform).anchoredPosition = new System.Numerics.Vector2(-3f, 0f);
        Assert.Equal(0f, c.transform.position.X, 3);
        Assert.Single(Platform.Physics.SphereCastAll(ray, 0.1f, 20f, 1 << 7));
    }

    [Fact]
    public void Start_overlaps_are_reported_at_distance_zero_and_point_zero()
    {
        // The centres are 0.2 apart and the radii add up to 0.8, so the cast begins inside the
        // ball.
        Ball("inside", 0.2f, 10);
        var hit = Assert.Single(Platform.Physics.SphereCastAll(Vector3.Zero, 0.3f, Vector3.UnitX, 5f, 1 << 10));
        Assert.Equal(0f, hit.distance);
        Assert.Equal(Vector3.Zero, hit.point);
    }

    [Fact]
    public void A_crowded_layer_spread_beyond_float_sizes_or_flat_still_finds_its_hits()
    {
        for (var i = 0; i < 70; i++)
            Ball("b" + i, i, 3);
        // The two far balls lie 6e38 apart, more than a float can hold, so a range computed as max
        // minus min becomes infinite.
        Ball("far", 3e38f, 3);
        Ball("farBack", -3e38f, 3);
        // The cast ends at z = 5. It meets b5 after 9.4 units, but b6 would need 10.4, hence b0 to
        // b5.
        var hits = Platform.Physics.SphereCastAll(new Vector3(0f, 0f, -5f), 0.1f, Vector3.UnitZ, 10f, 1 << 3);
        Assert.Equal(Enumerable.Range(0, 6).Select(i => "b" + i), hits.Select(h => h.collider!.name));

        // All but the far ones on one plane a hair thick.
        EngineObject.DestroyImmediate(GameObject.Find("far")!);
        EngineObject.DestroyImmediate(GameObject.Find("farBack")!);
        // Lays the balls out ten to a row, with z switching between 0 and 0.0002. The cast at y =
        // 3 runs along row 3, b30 to b39, and the rows beside it are 1 away, beyond the reach of
        // 0.6.
        for (var i = 0; i < 70; i++)
            GameObject.Find("b" + i)!.transform.position = new Vector3(i % 10, i / 10, i % 2 * 2e-4f);
        hits = Platform.Physics.SphereCastAll(new Vector3(-1f, 3f, 0f), 0.1f, Vector3.UnitX, 20f, 1 << 3);
        Assert.Equal(Enumerable.Range(30, 10).Select(i => "b" + i), hits.Select(h => h.collider!.name));
    }
}
