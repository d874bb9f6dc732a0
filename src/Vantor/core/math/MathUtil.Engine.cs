using System.Numerics;
using Platform;

namespace VantorLib;

// The forms that read the frame clock, transforms, cameras and the physics thresholds; main thread only.
public static partial class MathUtil
{
    public static Color EMPTY_COLOR = new(0.01f, 0.95f, 0.95f, 0f);

    /// <summary>speed *= 1 - frame time * resistance; false (and zero) once slower than the physics sleep threshold.</summary>
    public static bool DefaultResistance(float resistance, ref Vector3 speed) =>
        DefaultResistance(resistance, ref speed, Time.deltaTime, Platform.Physics.sleepThreshold);

    /// <summary>As the 3D form, stopping below the 2D physics velocity threshold.</summary>
    public static bool DefaultResistance(float resistance, ref Vector2 speed) =>
        DefaultResistance(resistance, ref speed, Time.deltaTime, Physics2D.velocityThreshold);

    public static bool DefaultResistance(float resistance, ref float speed) =>
        DefaultResistance(resistance, ref speed, Time.deltaTime, Physics2D.velocityThreshold);

    /// <summary>A per-frame movement turned into a speed smoothed over <see cref="VELOCITY_SMOOTH_RATE"/>.</summary>
    public static float SmoothSpeed(float speed, float offset) => SmoothSpeed(speed, offset, Time.deltaTime);

    /// <summary>The screen-space angle (radians) from origin to target; without a camera the main one.</summary>
    public static float get2DRotation(Vector3 origin, Vector3 target, Camera? camera = null)
    {
        camera = CameraOrMain(camera);
        var a = camera.WorldToScreenPoint(origin);
        var b = camera.WorldToScreenPoint(target);
        return MathF.Atan2(b.Y - a.Y, b.X - a.X);
    }

    public static float get2DVerticalRotation(Vector3 origin, Vector3 target) =>
        get2DVerticalRotation(origin, target, new Vector3(0f, -1f, 0f), null);

    public static float get2DVerticalRotation(Vector3 origin, Vector3 target, Vector3 normal, Camera? camera = null) =>
        get2DRotation(target + Vector3.Cross(origin - target, normal), target, camera);

    /// <summary>The object takes the camera's world angles, with z added to the third.</summary>
    public static void FaceToCamera(GameObject obj, Camera camera, float z)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(camera);
        obj.transform.eulerAngles = camera.transform.eulerAngles + new Vector3(0f, 0f, z);
    }

    /// <summary>Faces the main camera, keeping the object's own local z angle.</summary>
    public static void FaceToCamera(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        FaceToCamera(obj, CameraOrMain(null), obj.transform.localEulerAngles.Z);
    }

    /// <summary>Turns the transform about its own z axis so that it faces the camera as far as that axis allows.</summary>
    public static void HalfFaceToCamera(Transform transform, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(transform);
        ArgumentNullException.ThrowIfNull(camera);
        var v = Vector3.Cross(camera.transform.position - transform.position, transform.forward);
        v = transform.InverseTransformDirection(v);
        var euler = transform.localEulerAngles;
        euler.Z += MathF.Atan2(v.Y, v.X) * Rad2Deg;
        transform.localEulerAngles = euler;
    }

    /// <summary>Turns towards dir by frame time x speed, keeping only the yaw.</summary>
    public static void RotateTowards(Transform transform, Vector3 dir, bool needReverse, float speed)
    {
        if (!TurnTowards(transform, dir, needReverse, speed, out var turned))
            return;
        transform.rotation = EulerAngles.ToQuaternion(new Vector3(0f, EulerAngles.FromQuaternion(turned).Y, 0f));
    }

    /// <summary>Turns towards dir by frame time x speed, keeping the whole rotation.</summary>
    public static void RotateTowardsAllFocus(Transform transform, Vector3 dir, bool needReverse, float speed)
    {
        if (TurnTowards(transform, dir, needReverse, speed, out var turned))
            transform.rotation = turned;
    }

    public static void RotateToRotation(Transform transform, Quaternion q, float speed)
    {
        ArgumentNullException.ThrowIfNull(transform);
        transform.rotation = Quaternion.Slerp(transform.rotation, q, Math.Clamp(Time.deltaTime * speed, 0f, 1f));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    internal static Quaternion LookRotation(Vector3 forward, Vector3 up) => Rotations.LookRotation(forward, up);

    private static bool TurnTowards(Transform transform, Vector3 dir, bool needReverse, float speed, out Quaternion turned)
    {
        ArgumentNullException.ThrowIfNull(transform);
        turned = default;
        if (dir == Vector3.Zero)
            return false;
        if (needReverse)
            dir = -dir;
        var t = Math.Clamp(Time.deltaTime * speed, 0f, 1f);
        turned = Quaternion.Slerp(transform.rotation, LookRotation(dir, Vector3.UnitY), t);
        return true;
    }

    private static Camera CameraOrMain(Camera? camera) =>
        camera ?? Camera.main ?? throw new InvalidOperationException("No camera given and no main camera in the scene");
}
