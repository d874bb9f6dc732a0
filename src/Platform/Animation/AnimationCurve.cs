namespace Platform;

/// <summary>
/// A curve through keys sorted by time, each span a cubic Hermite piece between the keys' values with
/// the left key's out-tangent and the right key's in-tangent; before the first key and after the last
/// the curve holds their values.
/// </summary>
/// <remarks>
/// Keys may be given in any order at any time: the curve keeps its own copy and sorts it stably (keys at
/// the same time keep their order) when it is next read. Setting keys of an unchanged count allocates
/// nothing. Clones of components share a curve rather than copy it.
/// </remarks>
public sealed class AnimationCurve
{
    private Keyframe[] _keys = [];
    private bool _unsorted;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        SetKeys(keys);
    }

    /// <summary>The keys in time order; reading gives a copy, setting copies and sorts the copy.</summary>
    public Keyframe[] keys
    {
        get => (Keyframe[])Sorted().Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            SetKeys(value);
        }
    }

    public int length => _keys.Length;

    public Keyframe this[int index] => Sorted()[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Replaces the keys by a copy of <paramref name="source"/>, in any order.</summary>
    public void SetKeys(ReadOnlySpan<Keyframe> source)
    {
        TimedKeys.CopyInto(ref _keys, source);
        _unsorted = true;
    }

    /// <summary>Takes the keys of <paramref name="other"/>.</summary>
    public void CopyFrom(AnimationCurve other)
    {
        ArgumentNullException.ThrowIfNull(other);
        SetKeys(other._keys);
    }

    /// <summary>Adds a key; its index in the sorted keys.</summary>
    public int AddKey(Keyframe key)
    {
        var sorted = Sorted();
        var bigger = new Keyframe[sorted.Length + 1];
        sorted.CopyTo(bigger, 0);
        bigger[^1] = key;
        _keys = bigger;
        _unsorted = true;
        return Array.LastIndexOf(Sorted(), key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var k = Sorted();
        if (k.Length == 0)
            return 0f;
        if (k.Length == 1 || time <= k[0].time)
            return k[0].value;
        if (time >= k[^1].time)
            return k[^1].value;
        var i = 1;
        while (k[i].time < time)
            i++;
        var a = k[i - 1];
        var b = k[i];
        var span = b.time - a.time;
        if (span <= 0f)
            return b.value;
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2f * t3 - 3f * t2 + 1f) * a.value + (t3 - 2f * t2 + t) * span * a.outTangent
            + (-2f * t3 + 3f * t2) * b.value + (t3 - t2) * span * b.inTangent;
    }

    private Keyframe[] Sorted()
    {
        if (_unsorted)
        {
            TimedKeys.SortStable<Keyframe>(_keys);
            _unsorted = false;
        }
        return _keys;
    }
}
