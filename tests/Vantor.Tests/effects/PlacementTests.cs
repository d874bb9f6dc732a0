/*
 * Steps small headless scenes at 0.05 s a frame and checks what four placement components write to
 * projectors and transforms. Unit builds the shared scene of the shadow tests; the other tests
 * make their own objects. A test sets fields, runs Frames to let the components update, then reads
 * the result, so frame counts stand for time: 3 frames are 0.15 s. The random source is seeded
 * before it is used, because its sequence is shared state that would otherwise differ between
 * runs.
 */
using System.Numerics;
using Platform;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>Blob shadows, drifting, random placement and tilt on a 0.05 s headless clock.</summary>
public sealed class PlacementTests : VantorEngineTestBase
{
    public PlacementTests()
        : base(0.05)
    {
    }

    /// <summary>A ground slab on layer 8 whose top is at y 0, and a unit standing on it with a unit box and a projector.</summary>
    private ShadowProjector Unit()
    {
        var ground = new GameObject("ground") { layer = 8 };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        // Layer 10 lies outside the shadow mask of layers 8 and 9, so the unit's own box cannot
        // count as ground.
        var unit = new GameObject("unit") { layer = 10 };
        var box = unit.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        // The Projector goes on before the ShadowProjector, which is expected to find it on the
        // same object.
        unit.AddComponent<Projector>();
        var shadow = unit.AddComponent<ShadowProjector>();
        shadow.Reset();
        shadow.box = box;
        return shadow;
    }

    [Fact]
    public void A_shadow_on_the_ground_has_the_resting_planes_and_size_and_shrinks_with_height()
    {
        var shadow = Unit();
        var p = shadow.projector!;
        Assert.Same(shadow.GetComponent<Projector>(), p);
        Frames(1);
        // The far plane is the height above ground plus 1.5: 1.5 at height 0 here, 4.5 at height 3
        // below.
        Assert.Equal(1.5f, p.farClipPlane, 4);
        Assert.Equal(-0.1667f, p.nearClipPlane, 4);
        Assert.Equal(0.644f, p.orthographicSize, 4);
        shadow.transform.position = new Vector3(0f, 3f, 0f);
        Frames(1);
        // r = 0.5 at half the height cap.
        Assert.Equal(4.5f, p.farClipPlane, 4);
        Assert.Equal(1.5f, p.nearClipPlane, 4);
        Assert.Equal(0.42f, p.orthographicSize, 4);
    }

    [Fact]
    public void Fat_widens_the_aspect_ratio_in_an_eighth_of_a_second()
    {
        var shadow = Unit();
        Frames(2);
        Assert.Equal(1f, shadow.projector!.aspectRatio);
        shadow.fat = true;
        Frames(1);
        // One frame is 0.05 of 0.125 s, or 0.4 of the way from 1 to 1.7: 1 + 0.4 * 0.7 = 1.28. Two
        // more frames make 0.15 s, past the end, so the ratio must stop at 1.7.
        Assert.Equal(1.28f, shadow.projector.aspectRatio, 4);
        Frames(2);
        Assert.Equal(1.7f, shadow.projector.aspectRatio, 4);
        shadow.fat = false;
        Frames(3);
        Assert.Equal(1f, shadow.projector.aspectRatio, 4);
    }

    [Theory]
    [InlineData(7f)]
    [InlineData(5.999f)]
    public void A_shadow_with_no_ground_within_the_cap_hides_and_comes_back_with_the_next_hit(float height)
    {
        // The cap is 6, twice the height of 3 used above. Both a height past it and one a hair
        // below it must hide the shadow.
        var shadow = Unit();
        Frames(1);
        shadow.transform.position = new Vector3(0f, height, 0f);
        Frames(1);
        Assert.False(shadow.projector!.enabled);
        // A hidden projector must still hold a usable near plane, not infinity or NaN from a cast
        // that found nothing.
        Assert.True(float.IsFinite(shadow.projector.nearClipPlane));
        // The slab is 20 wide and centred on x 0, so it ends at x 10; at x 30 there is nothing
        // below, even at height 0.
        shadow.transform.position = new Vector3(30f, 0f, 0f);
        Frames(1);
        Assert.False(shadow.projector.enabled);
        shadow.transform.position = Vector3.Zero;
        Frames(1);
        Assert.True(shadow.projector.enabled);
        Assert.Equal(1.5f, shadow.projector.farClipPlane, 4);
    }

    [Fact]
    public void Shadows_cast_against_layers_eight_and_nine_only()
    {
        // Bits 8 and 9 give 256 + 512 = 0x300.
        Assert.Equal(0x300, ShadowProjector.layerMask);
        Assert.Equal(Quaternion.Identity, ShadowProjector.QuatZERO);
        var shadow = Unit();
        var other = new GameObject("wall") { layer = 12 };
        other.transform.position = new Vector3(0f, -0.05f, 0f);
        other.AddComponent<BoxCollider>().size = new Vector3(20f, 0.1f, 20f);
        shadow.transform.position = new Vector3(0f, 1f, 0f);
        Frames(1);
        Assert.Equal(2.5f, shadow.projector!.farClipPlane, 4);
        // A script's change of the class-wide mask ends with the run.
        ShadowProjector.layerMask = 1 << 12;
        VantorLib.HostReset.ResetRun();
        Assert.Equal(0x300, ShadowProjector.layerMask);
    }

    [Fact]
    public void Random_placement_draws_position_then_angles_then_scale_in_axis_order()
    {
        var go = new GameObject("rock");
        // The object stays inactive while its fields are set, because placement happens on
        // activation and would otherwise use the defaults.
        go.SetActive(false);
        var r = go.AddComponent<TransformRandomer>();
        r.pos = true;
        r.posMin = new Vector3(-1f, 0f, 10f);
        r.posMax = new Vector3(1f, 0f, 20f);
        r.scale = true;
        r.scaleMin = new Vector3(1f, 1f, 1f);
        r.scaleMax = new Vector3(2f, 3f, 4f);
        RandomSource.InitState(3);
        var draws = Enumerable.Range(0, 6).Select(_ => RandomSource.value).ToArray();
        // Seeding again rewinds the sequence, so the component receives the same six values that
        // were just recorded.
        RandomSource.InitState(3);
        go.SetActive(true);
        var t = go.transform;
        // An axis is min + (max - min) * draw. The y range is empty but still uses up draws[1],
        // which is why z takes draws[2].
        Assert.Equal(new Vector3(-1f + 2f * draws[0], 0f, 10f + 10f * draws[2]), t.localPosition);
        // Angles are switched off and take no draws, so scale continues directly with draws[3].
        Assert.Equal(new Vector3(1f + draws[3], 1f + 2f * draws[4], 1f + 3f * draws[5]), t.localScale);
        Assert.Equal(Vector3.Zero, t.localEulerAngles);
    }

    [Fact]
    public void A_floater_drifts_within_its_range_on_every_axis_it_has()
    {
        var go = new GameObject("cloud");
        go.transform.localPosition = new Vector3(0f, 4f, 2f);
        var f = go.AddComponent<Floater>();
        f.PosOffsetLimit = new Vector3(1f, 0.5f, 0f);
        f.CircleTime = new Vector3(0.4f, 0.3f, 0f);
        f.CircleTimeRng = new Vector3(0.2f, 0f, 0f);
        RandomSource.InitState(11);
        var xs = new HashSet<float>();
        for (var i = 0; i < 60; i++)
        {
            Frames(1);
            var p = go.transform.localPosition;
            // The limits are offsets around the starting point: x 0 ± 1 and y 4 ± 0.5. A limit of
            // 0 must leave z exactly at 2.
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, 3.5f, 4.5f);
            Assert.Equal(2f, p.Z);
            xs.Add(p.X);
        }
        // 3 s of moves of about 0.4 s: the chain went on.
        Assert.True(xs.Count > 30);
        // Destroying the object has to end its tweens too, or the chain would go on without a
        // target.
        EngineObject.Destroy(go);
        Frames(2);
        Assert.Equal(0, Platform.Tweening.Tweens.TotalPlayingTweens());
    }

    [Fact]
    public void Tilt_follows_the_test_acceleration_and_zero_acceleration_leaves_the_object_at_rest()
    {
        // This object gets no test acceleration, so with both effects enabled it must still not
        // move or turn.
        var still = new GameObject("still").AddComponent<AcceTransformer>();
        still.RotEnabled = true;
        still.posEnabled = true;
        still.MoveMax = Vector3.One;
        var go = new GameObject("backdrop");
        go.transform.localPosition = new Vector3(0f, 0f, 5f);
        var a = go.AddComponent<AcceTransformer>();
        a.useTestAcce = true;
        a.RotEnabled = true;
        a.posEnabled = true;
        a.MoveMax = new Vector3(2f, 2f, 0f);
        // With a rate of 0 the target is reached within a single frame, which the checks after
        // Frames(1) rely on.
        a.lerpRate = 0f;
        a.acce = new Vector3(0f, 0f, 1f);
        Frames(1);
        Assert.Equal(new Vector3(0f, 0f, 5f), go.transform.localPosition);
        a.acce = Vector3.Normalize(new Vector3(0.5f, 0f, 1f));
        Frames(1);
        // The offset is MoveMax times the acceleration on that axis: 0.5 / sqrt(1.25) is about
        // 0.447, so x is about 0.894.
        Assert.Equal(2f * a.acce.X, go.transform.localPosition.X, 4);
        // The rotation turns the tilted acceleration back onto the base one.
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, Vector3.Transform(a.acce, go.transform.localRotation)), 4);
        Frames(3);
        Assert.Equal(Vector3.Zero, still.transform.localPosition);
        Assert.Equal(Quaternion.Identity, still.transform.localRotation);
    }
}
