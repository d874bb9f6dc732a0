/*
 * Covers the MathUtil methods that depend on a running engine, namely its frame clock, transforms
 * and cameras, along with the id generator in TimeExtension. The constructor runs two frames so
 * that deltaTime is above zero before any test body starts. Tests build their own game objects,
 * call a method once and read the transform back. Directions are compared within a tolerance,
 * since rotations leave small float errors.
 */
using System.Numerics;
using Platform;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class MathUtilEngineTests : VantorEngineTestBase
{
    public MathUtilEngineTests()
    {
        // The first frame has no time behind it.
        Host.RunFrame();
        Host.RunFrame();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Frame_time_forms_use_the_clock_and_the_physics_thresholds()
    {
        var dt = Platform.Time.deltaTime;
        Assert.True(dt > 0f);
        var v3 = new Vector3(0f, 0f, 10f);
        Assert.True(MathUtil.DefaultResistance(1f, ref v3));
        // Damping scales the speed by 1 - resistance * dt, and the resistance is 1 here.
        Assert.Equal(10f * (1f - dt), v3.Z, 4);
        var small = new Vector3(0.001f, 0f, 0f);
        // With zero resistance nothing is damped, so a false result can only come from the stop
        // threshold. 0.001 is below the one for 3D vectors and 0.9 below the one for 2D vectors.
        Assert.False(MathUtil.DefaultResistance(0f, ref small));
        var v2 = new Vector2(0.9f, 0f);
        Assert.False(MathUtil.DefaultResistance(0f, ref v2));
        var f = -2f;
        // The threshold looks at the magnitude, so a speed of -2 still counts as moving.
        Assert.True(MathUtil.DefaultResistance(0f, ref f));
        Assert.Equal(2f / dt, MathUtil.SmoothSpeed(0f, 2f), 3);
    }

    [Fact]
    public void LookRotation_points_forward_along_the_direction()
    {
        // The last direction is parallel to the up vector, where a cross product of the two is
        // zero and gives no sideways axis; the result must still point along it.
        foreach (var dir in new[] { Vector3.UnitX, new Vector3(1f, 1f, 0f), -Vector3.UnitZ, new Vector3(0.2f, -3f, 1f), Vector3.UnitY })
        {
            var q = MathUtil.LookRotation(dir, Vector3.UnitY);
            Near(Vector3.Normalize(dir), Vector3.Transform(Vector3.UnitZ, q));
        }
    }

    [Fact]
    public void Rotations_turn_towards_the_direction()
    {
        var go = new GameObject("turner");
        // The last argument is large enough for one call to finish the turn.
        MathUtil.RotateTowardsAllFocus(go.transform, new Vector3(1f, 1f, 0f), false, 1000f);
        Near(Vector3.Normalize(new Vector3(1f, 1f, 0f)), go.transform.forward);

        go.transform.rotation = Quaternion.Identity;
        MathUtil.RotateTowards(go.transform, new Vector3(1f, 1f, 0f), false, 1000f);
        // The same direction as before now ends at +x: RotateTowards drops the height and turns in
        // the horizontal plane only.
        Near(Vector3.UnitX, go.transform.forward);

        MathUtil.RotateTowards(go.transform, new Vector3(1f, 0f, 0f), true, 1000f);
        // The true flag makes the object face away from the direction.
        Near(-Vector3.UnitX, go.transform.forward);

        var before = go.transform.rotation;
        // A zero vector names no direction, so the rotation must stay exactly as it was.
        MathUtil.RotateTowards(go.transform, Vector3.Zero, false, 1000f);
        Assert.Equal(before, go.transform.rotation);

        go.transform.rotation = Quaternion.Identity;
        MathUtil.RotateToRotation(go.transform, MathUtil.Inverse, 1000f);
        Near(-Vector3.UnitZ, go.transform.forward);
    }

    [Fact]
    public void Facing_the_camera()
    {
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.eulerAngles = new Vector3(30f, 45f, 0f);
        var go = new GameObject("face");
        MathUtil.FaceToCamera(go, cam, 10f);
        // Pitch and yaw come from the camera, and the z angle is the third argument.
        Near(new Vector3(30f, 45f, 10f), go.transform.eulerAngles, 1e-2f);

        var half = new GameObject("half");
        cam.transform.position = new Vector3(5f, 0f, 0f);
        MathUtil.HalfFaceToCamera(half.transform, cam);
        // The camera lies 5 units along x from the object at the origin, which gives a z angle of
        // 270 degrees, the same as -90.
        Assert.Equal(270f, half.transform.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Screen_angles_through_a_camera()
    {
        var cam = new GameObject("cam", typeof(Camera)).GetComponent<Camera>()!;
        // From here the camera looks along +z, so world x runs right on the screen and world y
        // runs up, giving angles of 0 and a quarter turn.
        cam.transform.position = new Vector3(0f, 0f, -10f);
        Assert.Equal(0f, MathUtil.get2DRotation(Vector3.Zero, Vector3.UnitX, cam), 3);
        Assert.Equal(MathF.PI / 2, MathUtil.get2DRotation(Vector3.Zero, Vector3.UnitY, cam), 3);
        // origin + (origin - target) x normal: with normal -z the 90-degree turn of the segment.
        Assert.Equal(0f, MathUtil.get2DVerticalRotation(Vector3.UnitY, Vector3.Zero, new Vector3(0f, 0f, -1f), cam), 3);
    }

    [Fact]
    public void GenUUID_names_language_and_platform_and_logs_the_id()
    {
        var lines = new List<LogEntry>();
        void OnLog(LogEntry e) => lines.Add(e);
        EngineLog.Written += OnLog;
        try
        {
            var id = TimeExtension.GenUUID();
            Assert.StartsWith(Platform.Application.systemLanguage + "-" + Platform.Application.platform + "-", id);
            Assert.Contains(lines, l => l.Message == "Generated Unique ID: " + id);
        }
        finally
        {
            // Without this the handler would stay on the static event and go on collecting entries
            // from later tests.
            EngineLog.Written -= OnLog;
        }
    }

    [Fact]
    public void Empty_colour_sentinel() => Assert.Equal(new Color(0.01f, 0.95f, 0.95f, 0f), MathUtil.EMPTY_COLOR);
}
