/*
 * Checks how many points a trail holds as its object moves, stops emitting, rests and is cleared.
 * Each step runs frames on the test clock and reads the count.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Particles;

public sealed class TrailRendererTests : EngineTestBase
{
    [Fact]
    public void A_trail_keeps_the_points_of_its_time_and_clears()
    {
        var go = new GameObject("t");
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.35f;
        for (var i = 0; i < 10; i++)
        {
            // Moving before each frame gives that frame a new point. At the end the kept ones are
            // 0, 0.1, 0.2 and 0.3 s old.
            go.transform.position = new Vector3(i, 0f, 0f);
            Frames(1);
        }
        // One point a frame, 0.1 s apart: those not older than 0.35 s remain.
        Assert.Equal(4, trail.positionCount);
        trail.emitting = false;
        // Half a second without new points is longer than the trail's time, so it runs empty.
        Frames(5);
        Assert.Equal(0, trail.positionCount);
        trail.emitting = true;
        Frames(1);
        // The first point after emission resumes is laid down even though the object hasn't moved.
        Assert.Equal(1, trail.positionCount);
        Frames(1); // not moved: no new point
        Assert.Equal(1, trail.positionCount);
        trail.Clear();
        Assert.Equal(0, trail.positionCount);
    }
}
