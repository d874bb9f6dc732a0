namespace Platform;

/// <summary>
/// A colour over [0, 1] from two key lists: colour keys give red, green and blue, alpha keys the alpha,
/// each blended linearly between its neighbouring keys and held beyond the first and the last.
/// A new gradient is opaque white.
/// </summary>
/// <remarks>
/// Keys may be given in any order; they are kept as copies and sorted stably when next evaluated.
/// Setting keys of unchanged counts allocates nothing.
/// </remarks>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.white, 0f), new(Color.white, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];
    private bool _unsorted;

    /// <summary>The colour keys in time order; reading gives a copy, setting copies.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])SortedColors().Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            TimedKeys.CopyInto(ref _colorKeys, value);
            _unsorted = true;
        }
    }

    /// <summary>The alpha keys in time order; reading gives a copy, setting copies.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get
        {
            SortedColors();
            return (GradientAlphaKey[])_alphaKeys.Clone();
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            TimedKeys.CopyInto(ref _alphaKeys, value);
            _unsorted = true;
        }
    }

    /// <summary>Replaces both key lists by copies.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    /// <summary>Takes the keys of <paramref name="other"/>.</summary>
    public void CopyFrom(Gradient other)
    {
        ArgumentNullException.ThrowIfNull(other);
        TimedKeys.CopyInto(ref _colorKeys, other._colorKeys);
        TimedKeys.CopyInto(ref _alphaKeys, other._alphaKeys);
        _unsorted = true;
    }

    /// <summary>The colour at <paramref name="time"/>; white where a list has no keys, alpha 1 likewise.</summary>
    public Color Evaluate(float time)
    {
        var colors = SortedColors();
        var rgb = Color.white;
        if (colors.Length > 0)
        {
            var (i, f) = Span(colors, time);
            rgb = Color.Lerp(colors[i].color, colors[Math.Min(i + 1, colors.Length - 1)].color, f);
        }
        var alpha = 1f;
        var alphas = _alphaKeys;
        if (alphas.Length > 0)
        {
            var (i, f) = Span(alphas, time);
            var a = alphas[i].alpha;
            alpha = a + (alphas[Math.Min(i + 1, alphas.Length - 1)].alpha - a) * f;
        }
        return new Color(rgb.r, rgb.g, rgb.b, alpha);
    }

    // The key at or before the time and the fraction towards the next one (0 beyond either end).
    private static (int Index, float Fraction) Span<T>(T[] keys, float time) where T : struct, ITimedKey
    {
        if (time <= keys[0].Time)
            return (0, 0f);
        var last = keys.Length - 1;
        if (time >= keys[last].Time)
            return (last, 0f);
        var i = 0;
        while (keys[i + 1].Time < time)
            i++;
        var span = keys[i + 1].Time - keys[i].Time;
        return (i, span > 0f ? (time - keys[i].Time) / span : 1f);
    }

    private GradientColorKey[] SortedColors()
    {
        if (_unsorted)
        {
            TimedKeys.SortStable<GradientColorKey>(_colorKeys);
            TimedKeys.SortStable<GradientAlphaKey>(_alphaKeys);
            _unsorted = false;
        }
        return _colorKeys;
    }
}
