/*
 * Checks the points a line renderer stores and the triangles that lines and trails hand to the
 * backend. The constructor starts a host on a recording backend and sets up a camera, and xUnit
 * makes a new instance for each test, so each starts with an empty scene. The drawing tests run a
 * frame and read the recorded vertices, which come in pairs, one pair for each point, with one
 * vertex on either side of the line. Recorded y values grow downwards.
 */
using System.Numerics;
using Platform;
using Quellar.Testing;

namespace Platform.Tests.Rendering;

/// <summary>A line's positions and what it draws: a strip across its screen direction, as wide and coloured as its curve and gradient say.</summary>
[Collection(TestCollections.Engine)]
public sealed class LineRendererTests : IDisposable
{
    private readonly TriangleRecorder _backend = new();
    private readonly HeadlessTestHost _host;

    public LineRendererTests()
    {
        _host = new HeadlessTestHost(_backend);
        // 100 pixels a unit, the world origin at the screen's centre (320, 568).
        var cam = new GameObject("cam");
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var c = cam.AddComponent<Camera>();
        c.orthographic = true;
        // Half the view's height, so 11.36 units fill the 1136 pixels.
        c.orthographicSize = 5.68f;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Positions_are_set_one_at_a_time_or_all_at_once_and_growing_adds_zero_points()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.positionCount = 2;
        // Three points are offered to a line of two: the surplus is dropped and the count does not
        // grow.
        line.SetPositions([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f)]);
        Assert.Equal([new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f)], line.positions);
        line.positionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.SetPosition(2, Vector3.One);
        var target = new Vector3[5];
        // The return value is the number of points copied, not the array's length, so a larger
        // array is accepted.
        Assert.Equal(3, line.GetPositions(target));
        Assert.Equal(Vector3.One, target[2]);
        // Setting a single point is stricter than setting them all: an index equal to the count
        // throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.One));
        line.positionCount = 1;
        Assert.Single(line.positions);
    }

    [Fact]
    public void A_world_line_draws_a_strip_whose_width_and_colour_follow_the_length()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // Three points, the middle one a quarter of the way: fractions 0, 0.25, 1.
        line.positions = [new Vector3(-1f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(1f, 0f, 0f)];
        // The curve gives 0.2, 0.4 and 1 at the three fractions. Halved by the multiplier, the
        // full widths are 0.1, 0.2 and 0.5 units.
        line.widthCurve = AnimationCurve.Linear(0f, 0.2f, 1f, 1f);
        line.widthMultiplier = 0.5f;
        var g = new Gradient();
        g.SetKeys([new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f)], [new GradientAlphaKey(1f, 0f)]);
        line.colorGradient = g;
        _host.RunFrame();

        Assert.Equal(6, _backend.Vertices.Count);
        // Three points make two segments, each of two triangles with three indices.
        Assert.Equal(12, _backend.Indices.Count);
        // Half widths 0.05, 0.1 and 0.25 units; the pairs straddle the line at y 568.
        float[] half = [5f, 10f, 25f];
        float[] x = [220f, 270f, 420f];
        for (var i = 0; i < 3; i++)
        {
            var a = _backend.Vertices[2 * i].Position;
            var b = _backend.Vertices[2 * i + 1].Position;
            Assert.Equal(x[i], a.X, 2);
            Assert.Equal(x[i], b.X, 2);
            // The absolute difference leaves open which vertex of the pair lies above the line.
            Assert.Equal(2f * half[i], MathF.Abs(a.Y - b.Y), 2);
            Assert.Equal(568f, (a.Y + b.Y) / 2f, 2);
        }
        Assert.Equal(new Color32(255, 0, 0, 255), _backend.Vertices[0].Color);
        // A quarter of the way from red to blue: 0.75 * 255 is 191.25 and 0.25 * 255 is 63.75,
        // each rounded to the nearest whole number.
        Assert.Equal(new Color32(191, 0, 64, 255), _backend.Vertices[2].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), _backend.Vertices[5].Color);
    }

    [Fact]
    public void A_local_line_moves_with_its_object_and_a_trail_draws_through_the_same_strip()
    {
        var go = new GameObject("line");
        go.transform.position = new Vector3(0f, 1f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.positions = [Vector3.Zero, new Vector3(1f, 0f, 0f)];
        line.widthMultiplier = 0.1f;
        _host.RunFrame();
        // The object's height puts the line at y 468, 5 pixels to either side.
        Assert.Equal(new Vector2(320f, 473f), _backend.Vertices[0].Position);
        // The second point's other vertex. Running to the right, a pair has its lower vertex
        // first, at 468 + 5, and its upper one second, at 468 - 5.
        Assert.Equal(new Vector2(420f, 463f), _backend.Vertices[3].Position);

        // The line is hidden so that the vertices recorded from here on are the trail's alone.
        go.SetActive(false);
        var trailObject = new GameObject("trail");
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.startWidth = trail.endWidth = 0.2f;
        // This frame lets the trail store its starting point before the object moves; without it
        // there would be no point left behind at x 320.
        _host.RunFrame();
        trailObject.transform.position = new Vector3(1f, 0f, 0f);
        _host.RunFrame();
        // The head, the point stored where it is now and the point it left.
        Assert.Equal(6, _backend.Vertices.Count);
        Assert.Equal(420f, _backend.Vertices[0].Position.X);
        // The trail runs from its head back to the left, so the first vertex of a pair is now the
        // upper one: 568 - 10 = 558, with half of 0.2 units being 10 pixels.
        Assert.Equal(new Vector2(320f, 558f), _backend.Vertices[4].Position);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Every_triangle_turns_the_same_way_whichever_way_the_line_runs(float direction)
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        // The line bends at the middle point, so the joint between the segments is tested too; the
        // sign mirrors the run from left to right.
        line.positions = [new Vector3(-direction, 0f, 0f), Vector3.Zero, new Vector3(direction, 0.5f, 0f)];
        line.widthMultiplier = 0.2f;
        _host.RunFrame();
        Assert.Equal(12, _backend.Indices.Count);
        for (var i = 0; i < _backend.Indices.Count; i += 3)
        {
            var a = _backend.Vertices[_backend.Indices[i]].Position;
            var ab = _backend.Vertices[_backend.Indices[i + 1]].Position - a;
            var ac = _backend.Vertices[_backend.Indices[i + 2]].Position - a;
            // The cross product of two edges gives the turning direction by its sign. Asking for
            // more than zero also rules out triangles with no area.
            Assert.True(ab.X * ac.Y - ab.Y * ac.X > 0f, $"triangle {i / 3} turns the other way");
        }
    }
}
