/*
 * Pins the parts of MathUtil that need no engine: wrapping and blending angles, the convergence
 * curve with its inverse and slope, speed smoothing, damping, and the sentinel constants. The
 * methods are static and the tests share no state. Where time matters, the step and the threshold
 * are passed in as arguments, so the expected numbers can be worked out by hand.
 */
using System.Numerics;
using VantorLib;

namespace Vantor.Tests.core;

public class MathUtilTests
{
    private const float Pi = 3.1415927f;

    /// <summary>
    /// The range excludes -180 and includes 180, so -180 becomes 180 while 181 becomes 181 - 360 =
    /// -179.
    /// </summary>
    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(540f, 180f)]
    [InlineData(181f, -179f)]
    [InlineData(-181f, 179f)]
    [InlineData(720f, 0f)]
    [InlineData(-90f, -90f)]
    public void FixDegree_wraps_into_the_half_open_range(float d, float expected) =>
        Assert.Equal(expected, MathUtil.fixDegree(d), 3);

    /// <summary>
    /// The same rule in radians: -π maps to π, and -4 gains one full turn.
    /// </summary>
    [Theory]
    [InlineData(-Pi, Pi)]
    [InlineData(Pi, Pi)]
    [InlineData(3 * Pi, Pi)]
    [InlineData(1f, 1f)]
    [InlineData(-4f, -4f + 6.2831855f)]
    public void FixRadius_wraps_into_the_half_open_range(float a, float expected) =>
        Assert.Equal(expected, MathUtil.fixRadius(a), 4);

    /// <summary>
    /// From 170 to -170 the raw difference of -340 wraps to 20, and half of it gives 180. The
    /// result itself is not wrapped: 10 towards 350 ends at -10. A factor of 2 runs past the
    /// target.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 0.5f, 180f)]
    [InlineData(10f, 350f, 1f, -10f)]
    [InlineData(0f, 90f, 2f, 180f)]
    public void LerpDegreeUnclamp_goes_the_short_way(float d0, float d1, float t, float expected) =>
        Assert.Equal(expected, MathUtil.LerpDegreeUnclamp(d0, d1, t), 3);

    [Fact]
    public void Convergence_and_its_inverse_and_slope()
    {
        Assert.Equal(0f, MathUtil.convergence(0f, 0f, 10f));
        // The values fit s + L * d / (L + d), with d the distance of x past s and L the distance
        // from s to t: 10 * 10 / (10 + 10) = 5. The curve nears t without reaching it.
        Assert.Equal(5f, MathUtil.convergence(10f, 0f, 10f), 5);
        Assert.Equal(10f, MathUtil.unConvergence(5f, 0f, 10f), 5);
        // Input on the other side of s passes through unchanged, hence the slope of 1 checked
        // below.
        Assert.Equal(-3f, MathUtil.convergence(-3f, 0f, 10f));
        // 12 lies beyond the limit of 10, where the curve has no inverse, and is given back as it
        // is.
        Assert.Equal(12f, MathUtil.unConvergence(12f, 0f, 10f));
        Assert.Equal(1f, MathUtil.derConvgence(-3f, 0f, 10f));
        Assert.Equal(0.25f, MathUtil.derConvgence(10f, 0f, 10f), 5);
        // Approaching from above: t below s.
        Assert.Equal(-5f, MathUtil.convergence(-10f, 0f, -10f), 5);
        Assert.Equal(-10f, MathUtil.unConvergence(-5f, 0f, -10f), 5);
        Assert.Equal(3f, MathUtil.convergence(3f, 0f, -10f));
        foreach (var x in new[] { 2.5f, 3f, 40f, 1000f })
        {
            var y = MathUtil.convergence(x, 2f, 12f);
            Assert.InRange(y, 2f, 12f);
            // The tolerance grows with x because the curve is nearly flat close to its limit, so a
            // tiny error in y becomes a large one in the inverse.
            Assert.Equal(x, MathUtil.unConvergence(y, 2f, 12f), x * 1e-4f + 1e-4f);
            var h = 1e-2f;
            // A central difference serves as an independent check of the derivative.
            var slope = (MathUtil.convergence(x + h, 2f, 12f) - MathUtil.convergence(x - h, 2f, 12f)) / (2 * h);
            // Both sample points have to lie past s = 2, where the curved branch applies.
            if (x > 2f + h)
                Assert.Equal(slope, MathUtil.derConvgence(x, 2f, 12f), 3);
        }
    }

    /// <summary>
    /// The rows fit 3p² - 2p³; at p = 2 that is 12 - 16 = -4, which shows p is not clamped.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, -4f)]
    public void SmoothLerp_is_the_cubic_ease_unclamped(float p, float expected) =>
        Assert.Equal(expected, MathUtil.SmoothLerp(p), 5);

    /// <summary>
    /// A speed of 0 jumps straight to offset / dt, here 1 / 0.02 = 50, or to 0 when dt is 0. Other
    /// speeds fit speed + (offset - speed * dt) / 0.05: 10 + (1 - 0.2) / 0.05 = 26, and 30 when dt
    /// is 0, with no division by dt.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.02f, 50f)]
    [InlineData(10f, 1f, 0.02f, 26f)]
    [InlineData(10f, 1f, 0.1f, 10f)]
    [InlineData(10f, 1f, 0f, 30f)]
    [InlineData(0f, 1f, 0f, 0f)]
    public void SmoothSpeed_smooths_and_gives_zero_in_a_paused_frame(float speed, float offset, float dt, float expected) =>
        Assert.Equal(expected, MathUtil.SmoothSpeed(speed, offset, dt), 3);

    [Fact]
    public void DefaultResistance_damps_and_stops_below_the_threshold()
    {
        var v3 = new Vector3(10f, 0f, 0f);
        Assert.True(MathUtil.DefaultResistance(5f, ref v3, 0.1f, 0.5f));
        Assert.Equal(5f, v3.X, 5);
        // The length is about 0.52, under the threshold of 0.6, so the vector is set to exact zero
        // and the method reports a stop.
        v3 = new Vector3(0.3f, 0.3f, 0.3f);
        Assert.False(MathUtil.DefaultResistance(0f, ref v3, 0.1f, 0.6f));
        Assert.Equal(Vector3.Zero, v3);

        var v2 = new Vector2(0f, -4f);
        Assert.True(MathUtil.DefaultResistance(2.5f, ref v2, 0.1f, 1f));
        Assert.Equal(-3f, v2.Y, 5);

        var f = -4f;
        Assert.True(MathUtil.DefaultResistance(2.5f, ref f, 0.1f, 1f));
        Assert.Equal(-3f, f, 5);
        f = -0.5f;
        Assert.False(MathUtil.DefaultResistance(0f, ref f, 0.1f, 1f));
        Assert.Equal(0f, f);
        Assert.Equal(7f, MathUtil.StartSpeedInDefaultResistance(2f, 1f, 3f));
    }

    [Fact]
    public void Angles_and_vectors()
    {
        // The height of 5 is ignored; the angle runs from +z towards +x.
        Assert.Equal(Pi / 2, MathUtil.GetAngle(Vector3.Zero, new Vector3(1f, 5f, 0f)), 5);
        Assert.Equal(0f, MathUtil.StaticRadius(Vector3.One, new Vector3(1f, 1f, 9f)), 5);
        Assert.Equal(Pi / 2, MathUtil.GetAngle(Vector3.Zero, new Vector3(0f, 0f, 3f), Vector3.UnitX), 4);
        // Two equal points have no direction between them, and the result is 0 rather than NaN.
        Assert.Equal(0f, MathUtil.StaticRadius(Vector3.One, Vector3.One, Vector3.UnitX));
        Assert.Equal(new Vector3(0f, 0f, -1f), MathUtil.getVerticalFocus(Vector3.UnitX));
        var turned = Vector3.Transform(Vector3.UnitZ, MathUtil.InverseQuaternion(Quaternion.Identity));
        Assert.Equal(-1f, turned.Z, 5);
        Assert.Equal(new Vector2(1f, 2f), MathUtil.Vector2Clone(new Vector3(1f, 2f, 3f)));
    }

    [Fact]
    public void Sentinels_hold_their_values()
    {
        // Both integer sentinels are one above the type's minimum, so they can be negated without
        // overflow.
        Assert.Equal(-2147483647, MathUtil.EMPTY_INT);
        Assert.Equal(-9223372036854775807L, MathUtil.EMPTY_LONG);
        Assert.Equal(-3.4028235e38f, MathUtil.EMPTY_FLOAT);
        Assert.Equal(new Vector3(3.4028235e38f), MathUtil.EMPTY_POS);
        Assert.Equal(6.2831855f, MathUtil.DOUBLE_PI);
        Assert.Equal(0.05f, MathUtil.VELOCITY_SMOOTH_RATE);
    }
}
