using System.Numerics;

namespace VantorLib;

/// <summary>Angle, damping, easing and soft-limit functions, and the "not set" sentinels.</summary>
/// <remarks>
/// The sentinel and constant fields are writable because the scripts may change them.
/// The damping and smoothing cores take the frame time and the stop threshold as arguments, so
/// they do not depend on the engine clock.
/// </remarks>
public static partial class MathUtil
{
    private const float Pi = 3.1415927f;
    private const float Deg2Rad = 0.017453292f;
    private const float Rad2Deg = 57.29578f;

    /// <summary>The rotation of 180 degrees about the y axis.</summary>
    public static Quaternion Inverse = new(0f, 1f, 0f, 0f);

    public static int EMPTY_INT = int.MinValue + 1;
    public static long EMPTY_LONG = long.MinValue + 1;
    public static float EMPTY_FLOAT = float.MinValue;
    public static Vector3 EMPTY_POS = new(float.MaxValue, float.MaxValue, float.MaxValue);
    public static float DOUBLE_PI = 6.2831855f;
    public static float VELOCITY_SMOOTH_RATE = 0.05f;

    /// <summary>The angle wrapped into (-pi, pi].</summary>
    public static float fixRadius(float a)
    {
        a %= DOUBLE_PI;
        if (a <= -Pi)
            a += DOUBLE_PI;
        else if (a > Pi)
            a -= DOUBLE_PI;
        return a;
    }

    /// <summary>The angle in degrees wrapped into (-180, 180].</summary>
    public static float fixDegree(float d)
    {
        d %= 360f;
        if (d <= -180f)
            d += 360f;
        else if (d > 180f)
            d -= 360f;
        return d;
    }

    /// <summary>From d0 towards d1 the short way round, t not clamped.</summary>
    public static float LerpDegreeUnclamp(float d0, float d1, float t) => fixDegree(d1 - d0) * t + d0;

    /// <summary>The heading from origin to target in the x-z plane, from +z towards +x.</summary>
    public static float GetAngle(Vector3 origin, Vector3 target) => MathF.Atan2(target.X - origin.X, target.Z - origin.Z);

    /// <summary>The unsigned angle in radians between target - origin and forward.</summary>
    public static float GetAngle(Vector3 origin, Vector3 target, Vector3 forward) => AngleDegrees(target - origin, forward) * Deg2Rad;

    public static float StaticRadius(Vector3 origin, Vector3 target) => GetAngle(origin, target);

    public static float StaticRadius(Vector3 origin, Vector3 target, Vector3 forward) => GetAngle(origin, target, forward);

    public static Vector3 getVerticalFocus(Vector3 f) => Vector3.Cross(f, new Vector3(0f, -1f, 0f));

    /// <summary>q followed by 180 degrees about y.</summary>
    public static Quaternion InverseQuaternion(Quaternion q) => q * Inverse;

    public static float StartSpeedInDefaultResistance(float shift, float endSpeed, float resistance) => shift * resistance + endSpeed;

    /// <summary>The ease 3p^2 - 2p^3, p not clamped.</summary>
    public static float SmoothLerp(float p) => p * p * (3f - 2f * p);

    /// <summary>Soft limit: past s towards t the value approaches t without reaching it.</summary>
    public static float convergence(float x, float s, float t)
    {
        var d = t - s;
        if (!OnLimitedSide(x, s, t))
            return x;
        return (x - s) * d / ((x - s) + d) + s;
    }

    /// <summary>The x whose <see cref="convergence"/> is y.</summary>
    public static float unConvergence(float y, float s, float t)
    {
        if ((y > s) == (y > t))
            return y;
        var d = t - s;
        return s - d * d / ((y - s) - d) - d;
    }

    /// <summary>The slope of <see cref="convergence"/>.</summary>
    public static float derConvgence(float x, float s, float t)
    {
        if (!OnLimitedSide(x, s, t))
            return 1f;
        var d = t - s;
        var k = (x - s) / d + 1f;
        return 1f / (k * k);
    }

    public static Vector3 Vector3Clone(Vector3 v) => v;

    public static Vector2 Vector2Clone(Vector3 v) => new(v.X, v.Y);

    /// <summary>speed *= 1 - deltaTime * resistance; false (and speed zero) once its size is below the threshold.</summary>
    internal static bool DefaultResistance(float resistance, ref Vector3 speed, float deltaTime, float threshold)
    {
        speed *= 1f - deltaTime * resistance;
        if (speed.Length() < threshold)
        {
            speed = Vector3.Zero;
            return false;
        }
        return true;
    }

    internal static bool DefaultResistance(float resistance, ref Vector2 speed, float deltaTime, float threshold)
    {
        speed *= 1f - deltaTime * resistance;
        if (speed.Length() < threshold)
        {
            speed = Vector2.Zero;
            return false;
        }
        return true;
    }

    internal static bool DefaultResistance(float resistance, ref float speed, float deltaTime, float threshold)
    {
        speed *= 1f - deltaTime * resistance;
        if (MathF.Abs(speed) < threshold)
        {
            speed = 0f;
            return false;
        }
        return true;
    }

    /// <summary>A per-frame movement turned into a smoothed speed.</summary>
    internal static float SmoothSpeed(float speed, float offset, float deltaTime)
    {
        if (speed != 0f && deltaTime <= VELOCITY_SMOOTH_RATE)
            return ((VELOCITY_SMOOTH_RATE - deltaTime) * speed + offset) / VELOCITY_SMOOTH_RATE;
        // A paused frame (no time passed) moves nothing rather than dividing by zero.
        return deltaTime == 0f ? 0f : offset / deltaTime;
    }

    private static bool OnLimitedSide(float x, float s, float t) => t > s ? x > s : x <= s;

    /// <summary>The unsigned angle in degrees between two vectors, 0 when either is (nearly) zero.</summary>
    private static float AngleDegrees(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }
}
