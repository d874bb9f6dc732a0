using System.Numerics;

namespace Platform.Tweening;

/// <summary>Makes tweens and sequences, and kills them by target.</summary>
public static class Tweens
{
    /// <summary>The ease of new tweeners.</summary>
    public static Ease defaultEaseType { get; set; } = Ease.OutQuad;

    /// <summary>A factor on every tween's time.</summary>
    public static float timeScale { get; set; } = 1f;

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new(Check(getter), Check(setter), endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new(Check(getter), Check(setter), endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new(Check(getter), Check(setter), endValue, duration, static (a, b, t) => a + (b - a) * t);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new(Check(getter), Check(setter), endValue, duration,
            static (a, b, t) => new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t));

    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new(Check(getter), Check(setter), endValue, duration, static (a, b, t) => Quaternion.Slerp(a, b, t));

    /// <summary>A tween of any value, interpolated by <paramref name="lerp"/> (start, end, eased progress); for host code that needs its own interpolation.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, float, T> lerp) =>
        new(Check(getter), Check(setter), endValue, duration, Check(lerp));

    public static Sequence Sequence() => new();

    // One name per value kind, for scripts: a call from Lua cannot tell the getter types apart.
    public static Tweener<float> ToFloat(Func<float> getter, Action<float> setter, float endValue, float duration) => To(getter, setter, endValue, duration);

    public static Tweener<Vector2> ToVector2(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) => To(getter, setter, endValue, duration);

    public static Tweener<Vector3> ToVector3(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) => To(getter, setter, endValue, duration);

    public static Tweener<Color> ToColor(Func<Color> getter, Action<Color> setter, Color endValue, float duration) => To(getter, setter, endValue, duration);

    /// <summary>Kills every tween of a target; returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in World.Current.Tweens.ToArray())
        {
            if (!t.Killed && Equals(t.target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public static int KillAll(bool complete = false)
    {
        var n = 0;
        foreach (var t in World.Current.Tweens.ToArray())
        {
            if (!t.Killed && !t.InSequence)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    public static int TotalPlayingTweens()
    {
        var n = 0;
        foreach (var t in World.Current.Tweens)
        {
            if (t.IsPlaying() && !t.InSequence)
                n++;
        }
        return n;
    }

    internal static void Register(Tween tween) => World.Current.Tweens.Add(tween);

    /// <summary>Advances every playing tween; the frame loop calls it once per frame.</summary>
    internal static void StepAll(List<Tween> tweens, float gameDelta, float unscaledDelta)
    {
        // Tweens made by a callback start with the next frame.
        var end = tweens.Count;
        for (var i = 0; i < end; i++)
            tweens[i].Step(gameDelta, unscaledDelta);
        tweens.RemoveAll(static t => t.Killed);
    }

    private static T Check<T>(T value) where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
