namespace Platform.Tweening;

/// <summary>A tween of one value between a getter and a setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly float _duration;
    private T _start = default!;
    private T _end;
    private bool _fromSet;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _duration = Math.Max(0f, duration);
        _lerp = lerp;
    }

    public override float duration => _duration;

    public T startValue => _start;

    public T endValue => _end;

    /// <summary>Turns the tween around: the value jumps to the given end value now and tweens back to where it was.</summary>
    public Tweener<T> From()
    {
        T current;
        try
        {
            current = _getter();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Kill();
            return this;
        }
        _start = _end;
        _end = current;
        _fromSet = true;
        Set(_start);
        return this;
    }

    public Tweener<T> ChangeEndValue(T value)
    {
        _end = value;
        return this;
    }

    protected override void Startup()
    {
        if (_fromSet)
            return;
        try
        {
            _start = _getter();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Kill();
        }
    }

    protected override void Apply(float t, int increments, float localTime, bool fireCallbacks)
    {
        if (Killed && !CompletedOnce)
            return;
        var progress = EaseCurves.Evaluate(ease, t) + increments;
        // The end is shown exactly: interpolation at 1 may round off it.
        Set(progress == 1f ? _end : _lerp(_start, _end, progress));
    }

    // A setter that fails (its object is gone) ends the tween instead of failing every frame.
    private void Set(T value)
    {
        try
        {
            _setter(value);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Kill();
        }
    }
}
