/*
 * Checks cubic Bezier points against values worked out by hand, first with zero handles and then
 * with handles given as offsets from their end points.
 */
using System.Numerics;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class BezierTests
{
    [Fact]
    public void Without_handles_the_segment_is_straight_with_an_uneven_pace_and_the_midpoint_at_one_half()
    {
        var from = new Vector3(1f, 2f, 3f);
        var to = new Vector3(5f, -2f, 3f);
        var b = new Bezier(from, Vector3.Zero, Vector3.Zero, to);
        Assert.Equal(from, b.GetPointAtTime(0f));
        Assert.Equal(to, b.GetPointAtTime(1f));
        Assert.Equal(new Vector3(3f, 0f, 3f), b.GetPointAtTime(0.5f));
        // 3t² − 2t³ of the way at t = 0.25: slower than even at the ends.
        Assert.Equal(from + (to - from) * 0.15625f, b.GetPointAtTime(0.25f));
    }

    [Fact]
    public void Handles_are_relative_to_their_ends_and_a_moved_point_is_picked_up()
    {
        // Control points (0,0,0), (0,−1,0), (2,0,0), (1,0,0).
        var b = new Bezier(Vector3.Zero, new Vector3(0f, -1f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 0f));
        // The weights at one half are 1/8, 3/8, 3/8, 1/8: x = 3/8 · 2 + 1/8 · 1 and y = 3/8 · −1.
        var mid = b.GetPointAtTime(0.5f);
        Assert.Equal(0.875f, mid.X, 6);
        Assert.Equal(-0.375f, mid.Y, 6);
        // Zero handles put the inner controls back on the ends, so halfway from 0 to 2 is 1.
        b.p1 = Vector3.Zero;
        b.p2 = Vector3.Zero;
        b.p3 = new Vector3(2f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.GetPointAtTime(0.5f));
    }
}
