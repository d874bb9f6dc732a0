using System.Numerics;

namespace Platform;

/// <summary>
/// Draws a strip through its positions that faces the camera: its width is <see cref="widthCurve"/> times
/// <see cref="widthMultiplier"/> and its colour <see cref="colorGradient"/>, both read at each point's
/// fraction of the line's length from the first position.
/// </summary>
/// <remarks>
/// Main thread only. Positions are world points with <see cref="useWorldSpace"/>, else points in the
/// object's space. The curve and gradient are copied in and out, as callers expect of a renderer;
/// giving positions, a curve or a gradient of an unchanged size allocates nothing.
/// </remarks>
public sealed class LineRenderer : Renderer
{
    private readonly StripBuilder _strip = new();
    private readonly AnimationCurve _widthCurve = new(new Keyframe(0f, 1f), new Keyframe(1f, 1f));
    private readonly Gradient _colorGradient = new();
    private Vector3[] _positions = [];
    private int _count;

    /// <summary>Whether the positions are world points; otherwise they move with the object.</summary>
    public bool useWorldSpace { get; set; } = true;

    /// <summary>How many positions the line has; growing keeps the existing ones and adds zero points.</summary>
    [NotCopied]
    public int positionCount
    {
        get => _count;
        set
        {
            var count = Math.Max(0, value);
            if (_positions.Length < count)
                Array.Resize(ref _positions, count);
            for (var i = _count; i < count; i++)
                _positions[i] = Vector3.Zero;
            _count = count;
        }
    }

    /// <summary>Every position, as a copy; setting takes the count from the array. Templates and clones carry the line by it.</summary>
    public Vector3[] positions
    {
        get => _positions.AsSpan(0, _count).ToArray();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            positionCount = value.Length;
            value.CopyTo(_positions, 0);
        }
    }

    /// <summary>The multiplier of <see cref="widthCurve"/>.</summary>
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>The width over the line's length in [0, 1]; reading gives a copy, setting copies the keys.</summary>
    public AnimationCurve widthCurve
    {
        get => new(_widthCurve.keys);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _widthCurve.CopyFrom(value);
        }
    }

    /// <summary>The colour over the line's length in [0, 1]; reading gives a copy, setting copies the keys.</summary>
    public Gradient colorGradient
    {
        get
        {
            var copy = new Gradient();
            copy.CopyFrom(_colorGradient);
            return copy;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _colorGradient.CopyFrom(value);
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "the line has " + _count + " positions");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "the line has " + _count + " positions");
        return _positions[index];
    }

    /// <summary>Sets the first positions from <paramref name="source"/>, as many as the line has and the array holds.</summary>
    public void SetPositions(Vector3[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        source.AsSpan(0, Math.Min(source.Length, _count)).CopyTo(_positions);
    }

    /// <summary>Copies the positions into <paramref name="target"/>, as many as it holds; the count copied.</summary>
    public int GetPositions(Vector3[] target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = Math.Min(target.Length, _count);
        _positions.AsSpan(0, n).CopyTo(target);
        return n;
    }

    /// <summary>The line's width at a fraction of its length, multiplier included.</summary>
    public float WidthAt(float fraction) => _widthCurve.Evaluate(fraction) * widthMultiplier;

    /// <summary>The line's colour at a fraction of its length.</summary>
    public Color ColorAt(float fraction) => _colorGradient.Evaluate(fraction);

    internal override void Draw(in RenderContext context)
    {
        var n = _count;
        if (n < 2)
            return;
        var toWorld = useWorldSpace ? Matrix4x4.Identity : transform.localToWorldMatrix;
        var total = 0f;
        for (var i = 1; i < n; i++)
            total += Vector3.Distance(_positions[i - 1], _positions[i]);
        _strip.Begin(n);
        var along = 0f;
        for (var i = 0; i < n; i++)
        {
            if (i > 0)
                along += Vector3.Distance(_positions[i - 1], _positions[i]);
            var f = total > 0f ? along / total : i / (float)(n - 1);
            _strip.Set(i, Vector3.Transform(_positions[i], toWorld), WidthAt(f), ColorAt(f), f);
        }
        _strip.Draw(context, sharedMaterial);
    }
}
