namespace Platform.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline: appended one after another, joined to the last
/// one, inserted at a time, with waits between. The sequence's own ease (linear by default)
/// bends its timeline.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _duration;
    private float _lastStart;
    private float _lastLocal = -1f;

    private sealed class Item
    {
        public float At;
        public Tween? Tween;
        public Action? Callback;
        public bool Reached;
    }

    internal Sequence()
    {
        SetEaseCore(Ease.Linear);
    }

    public override float duration => _duration;

    public Sequence Append(Tween tween) => Place(_duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float atPosition, Tween tween) => Place(Math.Max(0f, atPosition), tween);

    public Sequence Prepend(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Shift(ChildLength(tween));
        return Place(0f, tween);
    }

    public Sequence AppendInterval(float interval)
    {
        _duration += Math.Max(0f, interval);
        return this;
    }

    public Sequence PrependInterval(float interval)
    {
        Shift(Math.Max(0f, interval));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence PrependCallback(Action callback) => InsertCallback(0f, callback);

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new Item { At = Math.Max(0f, atPosition), Callback = callback });
        _duration = Math.Max(_duration, atPosition);
        return this;
    }

    private Sequence Place(float at, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this) || tween.InSequence)
            throw new InvalidOperationException("a tween can be placed in one sequence only, once");
        tween.InSequence = true;
        tween.Pause();
        _items.Add(new Item { At = at, Tween = tween });
        _lastStart = at;
        _duration = Math.Max(_duration, at + ChildLength(tween));
        return this;
    }

    // A child that loops for ever counts with one loop on the sequence's timeline.
    private static float ChildLength(Tween t) => t.loops < 0 ? t.duration + t.delay : t.Duration() + t.delay;

    private void Shift(float by)
    {
        foreach (var item in _items)
            item.At += by;
        _duration += by;
        _lastStart += by;
    }

    protected override void Startup()
    {
    }

    private protected override void OnKilledCore()
    {
        foreach (var item in _items)
            item.Tween?.Kill();
    }

    protected override void Apply(float t, int increments, float localTime, bool fireCallbacks)
    {
        var lt = EaseCurves.Evaluate(ease, t) * _duration;
        // Children not reached yet go back to their start first, latest first, so that a chain of
        // tweens on one value shows the one in progress.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is { } tw && item.Reached && lt < item.At + tw.delay)
                tw.ApplyAt(0f, false);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Callback is { } cb)
            {
                if (fireCallbacks && !isBackwards && _lastLocal < item.At && lt >= item.At)
                    Invoke(cb);
                continue;
            }
            var child = item.Tween!;
            var start = item.At + child.delay;
            if (lt < start || child.Killed)
                continue;
            item.Reached = true;
            child.ApplyAt(Math.Min(lt - start, ChildLength(child) - child.delay), fireCallbacks);
        }
        _lastLocal = lt;
    }
}
