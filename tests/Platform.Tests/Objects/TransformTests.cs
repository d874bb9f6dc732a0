/*
 * Checks transform arithmetic and hierarchy rules: how local values combine with a parent's, how
 * children are ordered and found by path, and which parenting is refused. The tests act directly
 * on transforms and read the results at once, with no frame run. The last one stands apart and
 * checks only the conversion between Euler angles and quaternions.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Objects;

public sealed class TransformTests : EngineTestBase
{
    [Fact]
    public void World_position_rotation_and_scale_compose_through_parents()
    {
        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(10f, 0f, 0f);
        parent.localEulerAngles = new Vector3(0f, 0f, 90f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(1f, 0f, 0f);

        Assert.Equal(10f, child.position.X, 4);
        // Scale comes first, then rotation, then position: local (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn about z makes it (0, 2, 0), and the parent's position gives (10, 2, 0).
        Assert.Equal(2f, child.position.Y, 4);
        Assert.Equal(new Vector3(2f, 2f, 2f), child.lossyScale);
        Assert.Equal(90f, child.eulerAngles.Z, 3);

        child.SetParent(null, worldPositionStays: true);
        Assert.Equal(10f, child.position.X, 4);
        Assert.Equal(2f, child.position.Y, 4);
        // Without a parent, the local scale has to take over the 2 that the parent used to supply.
        Assert.Equal(2f, child.localScale.X, 4);
    }

    [Fact]
    public void Sibling_order_and_find_by_path()
    {
        var root = new GameObject("root").transform;
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var deep = new GameObject("deep").transform;
        a.SetParent(root);
        b.SetParent(root);
        deep.SetParent(b);
        b.SetAsFirstSibling();
        Assert.Equal([b, a], root.Cast<Transform>());
        Assert.Same(deep, root.Find("b/deep"));
        // A path is followed step by step from the root, so deep isn't found under a, although it
        // exists under b.
        Assert.Null(root.Find("a/deep"));
    }

    [Fact]
    public void Parenting_into_its_own_child_is_refused()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        a.SetParent(b);
        // The refused call leaves a where it was, at the top, and logs an error instead of
        // throwing.
        Assert.Null(a.parent);
        Assert.Contains(Logs, l => l.Type == LogType.Error);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.ToQuaternion(EulerAngles.FromQuaternion(q));
        // Quaternions q and -q stand for the same rotation, hence the absolute value. Comparing
        // rotations rather than angles also allows for different angles that mean the same turn,
        // such as 350 and -10 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }
}
