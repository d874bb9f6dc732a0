using System.Numerics;

namespace Platform;

/// <summary>
/// Leaves a strip behind its moving object: the positions of the last <see cref="time"/> seconds,
/// drawn facing the camera from <see cref="startWidth"/> at the object to <see cref="endWidth"/> at the tail.
/// </summary>
/// <remarks>Main thread only. The points live in a ring that grows only when it is full, so a steady trail allocates nothing per frame.</remarks>
public sealed class TrailRenderer : Renderer
{
    public const string TintProperty = "_TintColor";

    private Point[] _points = new Point[16];
    private int _first;
    private int _count;
    private readonly StripBuilder _strip = new();

    private struct Point
    {
        public Vector3 Position;
        public double Born;
    }

    /// <summary>Seconds a point of the trail lives.</summary>
    public float time { get; set; } = 5f;

    /// <summary>Whether new points are added as the object moves.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>The least distance the object moves before a new point is added.</summary>
    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>The points the trail holds now.</summary>
    [NotCopied]
    public int positionCount => _count;

    /// <summary>Removes every point.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    internal override void Activated()
    {
        base.Activated();
        World.Current.Trails.Add(this);
    }

    internal override void Deactivated()
    {
        base.Deactivated();
        World.Current.Trails.Remove(this);
    }

    internal void Step(double now)
    {
        while (_count > 0 && now - _points[_first].Born > time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting)
            return;
        var here = transform.position;
        if (_count > 0 && Vector3.DistanceSquared(At(_count - 1).Position, here) < minVertexDistance * minVertexDistance)
            return;
        if (_count == _points.Length)
            Grow();
        _points[(_first + _count) % _points.Length] = new Point { Position = here, Born = now };
        _count++;
    }

    internal override void Draw(in RenderContext context)
    {
        if (_count == 0)
            return;
        // The head is the object itself, then the stored points from the newest back.
        var n = _count + 1;
        _strip.Begin(n);
        for (var i = 0; i < n; i++)
        {
            var world = i == 0 ? transform.position : At(_count - i).Position;
            var f = i / (float)(n - 1);
            _strip.Set(i, world, startWidth + (endWidth - startWidth) * f, Color.Lerp(startColor, endColor, f), f);
        }
        _strip.Draw(context, sharedMaterial);
    }

    private ref Point At(int index) => ref _points[(_first + index) % _points.Length];

    private void Grow()
    {
        var bigger = new Point[_points.Length * 2];
        for (var i = 0; i < _count; i++)
            bigger[i] = At(i);
        _points = bigger;
        _first = 0;
    }
}
