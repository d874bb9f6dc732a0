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
    private DrawVertex[] _vertices = [];
    private int[] _indices = [];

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
        var n = _count + 1;
        if (_count == 0)
            return;
        if (_vertices.Length < n * 2)
        {
            _vertices = new DrawVertex[n * 2];
            _indices = new int[n * 6];
        }
        var mat = sharedMaterial;
        var tint = mat is not null && mat.HasProperty(TintProperty) && mat.shader?.name != ParticleSystemRenderer.EffectShader ? mat.GetColor(TintProperty) : Color.white;
        var up = context.Camera.transform.up;
        var head = transform.position;
        var prev = context.Project(head);
        for (var i = 0; i < n; i++)
        {
            // The head is the object itself, then the stored points from the newest back.
            var world = i == 0 ? head : At(_count - i).Position;
            var screen = context.Project(world);
            var next = i + 1 < n ? context.Project(At(_count - i - 1).Position) : screen;
            var along = next - prev;
            if (along.LengthSquared() < 1e-6f)
                along = screen - prev;
            var normal = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
            var f = n > 1 ? i / (float)(n - 1) : 0f;
            var width = startWidth + (endWidth - startWidth) * f;
            var half = (context.Project(world + up * (width * 0.5f)) - screen).Length();
            Color32 color = Color.Lerp(startColor, endColor, f) * tint;
            _vertices[i * 2] = new DrawVertex(screen + normal * half, new Vector2(f, 0f), color);
            _vertices[i * 2 + 1] = new DrawVertex(screen - normal * half, new Vector2(f, 1f), color);
            prev = screen;
        }
        var k = 0;
        for (var i = 0; i + 1 < n; i++)
        {
            var a = i * 2;
            _indices[k++] = a;
            _indices[k++] = a + 1;
            _indices[k++] = a + 2;
            _indices[k++] = a + 1;
            _indices[k++] = a + 3;
            _indices[k++] = a + 2;
        }
        context.Renderer.SetMaterial(mat);
        context.Renderer.DrawTriangles(mat?.mainTexture, _vertices.AsSpan(0, n * 2), _indices.AsSpan(0, k));
        context.Renderer.SetMaterial(null);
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
