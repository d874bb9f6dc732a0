/*
 * Tests the physics casts against independent answers on random colliders and rays. The first two
 * tests step along a cast's path and ask whether any sampled point touches the collider before the
 * reported hit. The third compares each all-hits cast with single casts limited to one collider's
 * layer, and the last compares casts on one crowded layer with the same casts after the colliders
 * are spread over ten. Every test draws from its own seeded generator, so the order of the random
 * calls is part of the test data: adding or moving one changes the cases that follow.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics;

/// <summary>
/// Casts checked against sampling with the colliders' closest-point and overlap tests, which share no code
/// with the cast geometry: nothing is touched before a reported hit, nothing along a reported miss, and a
/// ray's hit lies on the surface.
/// </summary>
public sealed class CastOracleTests : EngineTestBase
{
    /// <summary>
    /// On a miss the samples cover the full reach of 12, one every 0.03; before a hit they lie
    /// closer together.
    /// </summary>
    private const int Samples = 400;
    private const float Reach = 12f;

    /// <summary>
    /// Creates a collider with random position, rotation, uneven scale, size and offset centre, so
    /// the casts meet transformed shapes, not just plain ones. Callers own the object and must
    /// destroy it if the next case is to run alone. Any name other than sphere or box gives a
    /// capsule.
    /// </summary>
    private static Collider RandomCollider(Random rng, string shape)
    {
        var go = new GameObject(shape);
        go.transform.position = RandomVector(rng, 1.5f);
        go.transform.rotation = Quaternion.Normalize(new Quaternion(RandomVector(rng, 1f), (float)rng.NextDouble() - 0.5f));
        go.transform.localScale = new Vector3(Range(rng, 0.5f, 2f), Range(rng, 0.5f, 2f), Range(rng, 0.5f, 2f));
        switch (shape)
        {
            case "sphere":
                var s = go.AddComponent<SphereCollider>();
                s.radius = Range(rng, 0.3f, 1.5f);
                s.center = RandomVector(rng, 0.5f);
                return s;
            case "box":
                var b = go.AddComponent<BoxCollider>();
                b.size = new Vector3(Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f), Range(rng, 0.2f, 3f));
                b.center = RandomVector(rng, 0.5f);
                return b;
            default:
                var c = go.AddComponent<CapsuleCollider>();
                c.radius = Range(rng, 0.2f, 1f);
                // The height may come out below twice the radius, even near 0, so capsules without
                // a straight part are covered too.
                c.height = Range(rng, 0f, 4f);
                c.direction = rng.Next(3);
                c.center = RandomVector(rng, 0.5f);
                return c;
        }
    }

    private static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    private static Vector3 RandomVector(Random rng, float size) =>
        new(Range(rng, -size, size), Range(rng, -size, size), Range(rng, -size, size));

    /// <summary>
    /// The start lies 6 units out in a random direction, shifted by up to 1 on each axis, and the
    /// ray points at a spot within 2 of the centre on each axis. The direction has unit length, so
    /// distances along it are world units.
    /// </summary>
    private static (Vector3 Origin, Vector3 Direction) RandomRay(Random rng)
    {
        var origin = RandomVector(rng, 1f) + Vector3.Normalize(RandomVector(rng, 1f)) * 6f;
        // Aimed near the middle so about half the rays hit.
        var dir = Vector3.Normalize(RandomVector(rng, 2f) - origin);
        return (origin, dir);
    }

    /// <summary>
    /// ClosestPoint gives back the very point it was asked about when that point is in the
    /// collider, so the exact comparison is intended and needs no tolerance.
    /// </summary>
    private static bool Inside(Collider c, Vector3 p) => c.ClosestPoint(p) == p;

    [Theory]
    [InlineData("sphere", 1)]
    [InlineData("box", 2)]
    [InlineData("capsule", 3)]
    public void Raycasts_agree_with_sampling(string shape, int seed)
    {
        var rng = new Random(seed);
        var hits = 0;
        for (var n = 0; n < 60; n++)
        {
            var c = RandomCollider(rng, shape);
            for (var k = 0; k < 8; k++)
            {
                var (o, d) = RandomRay(rng);
                // Single casts skip a collider they start in, so such a ray has no first hit to
                // compare.
                if (Inside(c, o))
                    continue;
                var found = Platform.Physics.Raycast(new Ray(o, d), out var hit, Reach);
                // Stops just short of the hit, because a sample on the surface itself could count
                // as inside. After a miss the full reach must be clear.
                var end = found ? hit.distance - 1e-3f : Reach;
                for (var i = 0; i <= Samples; i++)
                {
                    var p = o + d * (end * i / Samples);
                    Assert.False(Inside(c, p), $"{shape} #{n}: sample at {end * i / Samples} inside before {(found ? hit.distance : "a miss")}");
                }
                if (!found)
                    continue;
                hits++;
                Assert.True(Vector3.Distance(c.ClosestPoint(hit.point), hit.point) < 1e-3f, $"{shape} #{n}: hit point off the surface");
                Assert.Equal(1f, hit.normal.Length(), 3);
                // The normal has to face back against the ray; the small allowance covers rays
                // that barely graze the surface.
                Assert.True(Vector3.Dot(hit.normal, d) <= 1e-4f, $"{shape} #{n}: normal faces away from the ray");
                // A step of 0.002 along the normal must leave the solid, which fails if the normal
                // is reversed.
                Assert.False(Inside(c, hit.point + hit.normal * 2e-3f), $"{shape} #{n}: normal points inwards");
            }
            // No frame runs in this test, so a deferred destroy would leave this collider in the
            // way of the next one.
            EngineObject.DestroyImmediate(c.gameObject);
        }
        // At most 480 rays are cast. The bounds make sure that a fair share hit and a fair share
        // don't, so that both branches are really tested.
        Assert.InRange(hits, 60, 420);
    }

    [Theory]
    [InlineData("sphere", 4, true)]
    [InlineData("box", 5, true)]
    [InlineData("capsule", 6, true)]
    [InlineData("sphere", 7, false)]
    [InlineData("box", 8, false)]
    [InlineData("capsule", 9, false)]
    public void Sweeps_never_report_late_and_exact_ones_touch_at_the_hit(string shape, int seed, bool sphereCast)
    {
        var rng = new Random(seed);
        for (var n = 0; n < 40; n++)
        {
            var c = RandomCollider(rng, shape);
            for (var k = 0; k < 6; k++)
            {
                var (o, d) = RandomRay(rng);
                var radius = Range(rng, 0.1f, 0.8f);
                var half = new Vector3(Range(rng, 0.1f, 0.6f), Range(rng, 0.1f, 0.6f), Range(rng, 0.1f, 0.6f));
                var q = Quaternion.Normalize(new Quaternion(RandomVector(rng, 1f), 0.5f));
                // The sampled shape: the swept sphere itself, or for a box cast, the largest sphere it holds.
                var probe = sphereCast ? radius : MathF.Min(half.X, MathF.Min(half.Y, half.Z));
                // Skips starts that touch the collider already. For a box the limit is its half
                // diagonal, which covers its corners however it is turned: half sizes 0.3, 0.4 and
                // 0.5 give about 0.71.
                if (c.ClosestPoint(o) == o || Vector3.Distance(c.ClosestPoint(o), o) <= (sphereCast ? radius : half.Length()))
                    continue;
                RaycastHit hit;
                var found = sphereCast
                    ? Platform.Physics.SphereCast(o, radius, d, out hit, Reach)
                    : Platform.Physics.BoxCast(o, half, d, out hit, q, Reach);
                // For a box cast the sampled sphere is smaller than the box, so touching it before
                // the hit proves the report late. A report that comes too early isn't noticed
                // here.
                var end = found ? hit.distance - 1e-3f : Reach;
                for (var i = 0; i <= Samples; i++)
                {
                    var p = o + d * (end * i / Samples);
                    // CheckSphere asks about the whole scene, which works because only one
                    // collider exists at a time.
                    Assert.False(Platform.Physics.CheckSphere(p, probe), $"{shape} #{n}: touched at {end * i / Samples} before {(found ? hit.distance : "a miss")}");
                }
                // Sphere casts are exact: the sphere touches at the hit distance.
                if (found && sphereCast)
                {
                    Assert.True(Platform.Physics.CheckSphere(o + d * hit.distance, radius + 1e-3f), $"{shape} #{n}: not touching at the hit");
                    Assert.True(Vector3.Distance(c.ClosestPoint(hit.point), hit.point) < 2e-3f, $"{shape} #{n}: contact off the surface");
                    // When the sphere first touches, the contact point lies exactly one radius
                    // from its centre.
                    Assert.Equal(radius, Vector3.Distance(hit.point, o + d * hit.distance), 2);
                }
            }
            EngineObject.DestroyImmediate(c.gameObject);
        }
    }

    public static TheoryData<int, string> AllHitCasts => new() { { 10, "ray" }, { 11, "sphere" }, { 12, "box" }, { 13, "sphere" } };

    /// <summary>
    /// The all-hits forms pass most colliders by their bounds; the single forms test every collider. One collider per
    /// layer lets a single cast ask about each collider alone: whatever it finds, the all-hits cast must report the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllHitCasts))]
    public void All_hits_casts_report_what_a_single_cast_finds_for_each_collider_alone(int seed, string cast)
    {
        var rng = new Random(seed);
        string[] shapes = ["sphere", "box", "capsule"];
        var colliders = new List<Collider>();
        // One collider for each of the 32 layers, so the mask 1 << layer picks out a single
        // collider.
        for (var layer = 0; layer < 32; layer++)
        {
            var c = RandomCollider(rng, shapes[layer % 3]);
            // Spreads the colliders to three times the distance, leaving gaps where a cast can
            // miss some and hit others.
            c.transform.position *= 3f;
            c.gameObject.layer = layer;
            colliders.Add(c);
        }
        // Besides ordinary lengths this covers an endless cast and one of length zero, where only
        // what the shape already touches could count.
        float[] distances = [Reach, float.PositiveInfinity, 0f, 3f];
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ];
        var found = 0;
        for (var k = 0; k < 120; k++)
        {
            var (o, d) = RandomRay(rng);
            // Every fourth cast runs exactly along an axis, so two parts of its direction are
            // zero. The axes take turns: k = 0, 4 and 8 use x, minus y and z.
            if (k % 4 == 0)
                d = axes[k / 4 % 3];
            var far = distances[k % distances.Length];
            var radius = Range(rng, 0.1f, 0.8f);
            var half = new Vector3(Range(rng, 0.1f, 0.6f), Range(rng, 0.1f, 0.6f), Range(rng, 0.1f, 0.6f));
            var q = Quaternion.Normalize(new Quaternion(RandomVector(rng, 1f), 0.5f));
            // This function and the next share the same origin, direction, size and length, and
            // differ only in the mask and in how many hits they return.
            RaycastHit[] All(int mask) => cast switch
            {
                "ray" => Platform.Physics.RaycastAll(o, d, far, mask),
                "sphere" => Platform.Physics.SphereCastAll(o, radius, d, far, mask),
                _ => Platform.Physics.BoxCastAll(o, half, d, q, far, mask),
            };
            bool Single(int mask, out RaycastHit hit) => cast switch
            {
                "ray" => Platform.Physics.Raycast(o, d, out hit, far, mask),
                "sphere" => Platform.Physics.SphereCast(o, radius, d, out hit, far, mask),
                _ => Platform.Physics.BoxCast(o, half, d, out hit, q, far, mask),
            };
            var all = All(Platform.Physics.AllLayers);
            // Equal distances are allowed, since several colliders the cast starts in may all be
            // reported at 0.
            for (var i = 1; i < all.Length; i++)
                Assert.True(all[i - 1].distance <= all[i].distance, $"cast {k}: not nearest first");
            foreach (var c in colliders)
            {
                // A box cast is generous at the corners of boxes and capsules, beyond their bounds: only spheres meet it exactly.
                if (cast == "box" && c is not SphereCollider)
                    continue;
                // Gives -1 when the all-hits cast left this collider out.
                var reported = Array.FindIndex(all, h => h.collider == c);
                if (Single(1 << c.gameObject.layer, out var hit))
                {
                    found++;
                    Assert.True(reported >= 0, $"cast {k}: {c.name} on layer {c.gameObject.layer} left out at {hit.distance}");
                    // Compared without tolerance: both forms must arrive at the same numbers, not
                    // merely close ones.
                    Assert.Equal(hit.distance, all[reported].distance);
                    Assert.Equal(hit.point, all[reported].point);
                    Assert.Equal(hit.normal, all[reported].normal);
                }
                else if (reported >= 0)
                {
                    // The single forms skip what the cast starts in; the all-hits forms report it at 0.
                    Assert.Equal(0f, all[reported].distance);
                }
            }
        }
        // The lower bound keeps the test from passing just because nearly nothing was hit; the
        // upper one is every collider in every cast, 3840.
        Assert.InRange(found, 20, 32 * 120);
    }

    /// <summary>
    /// A crowded layer's casts visit only the grid cells they reach; the same colliders spread over layers too small
    /// for a grid are walked whole. Both must report the same hits, in the same order, with the same values.
    /// </summary>
    [Theory]
    [InlineData(20, "ray")]
    [InlineData(21, "sphere")]
    [InlineData(22, "box")]
    public void A_crowded_layers_grid_finds_what_walking_the_layer_finds(int seed, string cast)
    {
        var rng = new Random(seed);
        string[] shapes = ["sphere", "sphere", "box", "capsule"];
        var colliders = new List<Collider>();
        for (var i = 0; i < 300; i++)
        {
            var c = RandomCollider(rng, shapes[i % shapes.Length]);
            // Mostly spread over a plane, as units on a battle field, some lifted off it.
            var p = c.transform.position;
            // The starting positions lie within 1.5 of the centre, so x and y now reach 18 either
            // way. Every fifth collider is lifted or lowered by up to 6, and the rest keep their
            // origin at z = 0.
            c.transform.position = new Vector3(p.X * 12f, p.Y * 12f, i % 5 == 0 ? p.Z * 4f : 0f);
            c.gameObject.layer = 5;
            colliders.Add(c);
        }
        float[] distances = [40f, float.PositiveInfinity, 0f, 6f];
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitY, Vector3.UnitZ];
        // The casts are drawn once and stored, so that both rounds run exactly the same ones.
        var casts = new List<(Vector3 O, Vector3 D, float Far, float Radius, Vector3 Half, Quaternion Q)>();
        for (var k = 0; k < 60; k++)
        {
            // Across the field, as a hit test sweeps it; every third along an axis.
            var o = new Vector3(Range(rng, -25f, 25f), Range(rng, -25f, 25f), Range(rng, -2f, 2f));
            // Rays off the axes aim back at the middle of the field, scattered by up to 8 on each
            // axis. Because 3 and 4 share no factor, the axis casts meet all four distances in
            // turn: k = 0, 3, 6 and 9 get 40, 6, 0 and infinity.
            var d = k % 3 == 0 ? axes[k / 3 % 3] : Vector3.Normalize(new Vector3(-o.X, -o.Y, 0f) + RandomVector(rng, 8f));
            casts.Add((o, d, distances[k % distances.Length], Range(rng, 0.1f, 1.5f),
                new Vector3(Range(rng, 0.1f, 1f), Range(rng, 0.1f, 1f), Range(rng, 0.1f, 1f)), Quaternion.Normalize(new Quaternion(RandomVector(rng, 1f), 0.5f))));
        }
        RaycastHit[] All(int i, int mask)
        {
            var (o, d, far, radius, half, q) = casts[i];
            return cast switch
            {
                "ray" => Platform.Physics.RaycastAll(o, d, far, mask),
                "sphere" => Platform.Physics.SphereCastAll(o, radius, d, far, mask),
                _ => Platform.Physics.BoxCastAll(o, half, d, q, far, mask),
            };
        }
        // ToList makes the casts run here, while all the colliders are still on layer 5. Left
        // lazy, they would run only after the move below and find that layer empty.
        var crowded = Enumerable.Range(0, casts.Count).Select(i => All(i, 1 << 5)).ToList();
        // Spreads the same 300 colliders over layers 8 to 17, 30 on each. Nothing else about them
        // changes, so the hits mustn't either.
        for (var i = 0; i < colliders.Count; i++)
            colliders[i].gameObject.layer = 8 + i % 10;
        var found = 0;
        for (var k = 0; k < casts.Count; k++)
        {
            // 0x3FF has ten bits set, and shifted by 8 they select exactly layers 8 to 17.
            var walked = All(k, 0x3FF << 8);
            found += walked.Length;
            // Checked before the loop, so a missing hit shows up as a wrong count and not as an
            // index error.
            Assert.Equal(walked.Length, crowded[k].Length);
            for (var i = 0; i < walked.Length; i++)
            {
                // Comparing by position also checks the order, including that of hits at the same
                // distance.
                Assert.Same(walked[i].collider, crowded[k][i].collider);
                Assert.Equal((walked[i].distance, walked[i].point, walked[i].normal), (crowded[k][i].distance, crowded[k][i].point, crowded[k][i].normal));
            }
        }
        // At least 100 hits must have been compared in total; the upper bound is every collider in
        // each of the 60 casts.
        Assert.InRange(found, 100, 300 * 60);
    }
}
