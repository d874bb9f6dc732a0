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
    private const int Samples = 400;
    private const float Reach = 12f;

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
                c.height = Range(rng, 0f, 4f);
                c.direction = rng.Next(3);
                c.center = RandomVector(rng, 0.5f);
                return c;
        }
    }

    private static float Range(Random rng, float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);

    private static Vector3 RandomVector(Random rng, float size) =>
        new(Range(rng, -size, size), Range(rng, -size, size), Range(rng, -size, size));

    private static (Vector3 Origin, Vector3 Direction) RandomRay(Random rng)
    {
        var origin = RandomVector(rng, 1f) + Vector3.Normalize(RandomVector(rng, 1f)) * 6f;
        // Aimed near the middle so about half the rays hit.
        var dir = Vector3.Normalize(RandomVector(rng, 2f) - origin);
        return (origin, dir);
    }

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
                if (Inside(c, o))
                    continue;
                var found = Platform.Physics.Raycast(new Ray(o, d), out var hit, Reach);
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
                Assert.True(Vector3.Dot(hit.normal, d) <= 1e-4f, $"{shape} #{n}: normal faces away from the ray");
                Assert.False(Inside(c, hit.point + hit.normal * 2e-3f), $"{shape} #{n}: normal points inwards");
            }
            EngineObject.DestroyImmediate(c.gameObject);
        }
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
                if (c.ClosestPoint(o) == o || Vector3.Distance(c.ClosestPoint(o), o) <= (sphereCast ? radius : half.Length()))
                    continue;
                RaycastHit hit;
                var found = sphereCast
                    ? Platform.Physics.SphereCast(o, radius, d, out hit, Reach)
                    : Platform.Physics.BoxCast(o, half, d, out hit, q, Reach);
                var end = found ? hit.distance - 1e-3f : Reach;
                for (var i = 0; i <= Samples; i++)
                {
                    var p = o + d * (end * i / Samples);
                    Assert.False(Platform.Physics.CheckSphere(p, probe), $"{shape} #{n}: touched at {end * i / Samples} before {(found ? hit.distance : "a miss")}");
                }
                // Sphere casts are exact: the sphere touches at the hit distance.
                if (found && sphereCast)
                {
                    Assert.True(Platform.Physics.CheckSphere(o + d * hit.distance, radius + 1e-3f), $"{shape} #{n}: not touching at the hit");
                    Assert.True(Vector3.Distance(c.ClosestPoint(hit.point), hit.point) < 2e-3f, $"{shape} #{n}: contact off the surface");
                    Assert.Equal(radius, Vector3.Distance(hit.point, o + d * hit.distance), 2);
                }
            }
            EngineObject.DestroyImmediate(c.gameObject);
        }
    }
}
