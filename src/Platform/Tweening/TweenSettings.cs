namespace Platform.Tweening;

/// <summary>The chainable settings of tweens; each returns the tween it was called on, keeping its type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.SetEaseCore(ease);
        return t;
    }

    /// <summary>Plays <paramref name="loops"/> times (−1: for ever).</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        t.SetLoopsCore(loops, loopType);
        return t;
    }

    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        t.SetDelayCore(delay);
        return t;
    }

    /// <summary>True: advance on unscaled time.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.SetUpdateCore(isIndependentUpdate);
        return t;
    }

    public static T SetAutoKill<T>(this T t, bool autoKillOnCompletion) where T : Tween
    {
        t.SetAutoKillCore(autoKillOnCompletion);
        return t;
    }

    /// <summary>Ties the tween to an object: it dies with it, and <see cref="Tweens.Kill(object, bool)"/> finds it.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetCore(target);
        return t;
    }

    public static T OnComplete<T>(this T t, Action action) where T : Tween
    {
        t.OnCompleteCore(action);
        return t;
    }

    public static T OnUpdate<T>(this T t, Action action) where T : Tween
    {
        t.OnUpdateCore(action);
        return t;
    }

    public static T OnKill<T>(this T t, Action action) where T : Tween
    {
        t.OnKillCore(action);
        return t;
    }

    public static T OnStepComplete<T>(this T t, Action action) where T : Tween
    {
        t.OnStepCompleteCore(action);
        return t;
    }

    public static T OnStart<T>(this T t, Action action) where T : Tween
    {
        t.OnStartCore(action);
        return t;
    }

    // Scripts reach the tweening library through the binding layer, which calls no generic
    // methods: these forms serve them (C# keeps choosing the typed forms above).
    public static Tween SetEase(this Tween t, Ease ease) => SetEase<Tween>(t, ease);

    public static Tween SetLoops(this Tween t, int loops, LoopType loopType = LoopType.Restart) => SetLoops<Tween>(t, loops, loopType);

    public static Tween SetDelay(this Tween t, float delay) => SetDelay<Tween>(t, delay);

    public static Tween SetUpdate(this Tween t, bool isIndependentUpdate) => SetUpdate<Tween>(t, isIndependentUpdate);

    public static Tween SetAutoKill(this Tween t, bool autoKillOnCompletion) => SetAutoKill<Tween>(t, autoKillOnCompletion);

    public static Tween SetTarget(this Tween t, object? target) => SetTarget<Tween>(t, target);

    public static Tween OnComplete(this Tween t, Action action) => OnComplete<Tween>(t, action);

    public static Tween OnUpdate(this Tween t, Action action) => OnUpdate<Tween>(t, action);

    public static Tween OnKill(this Tween t, Action action) => OnKill<Tween>(t, action);

    public static Tween OnStepComplete(this Tween t, Action action) => OnStepComplete<Tween>(t, action);

    public static Tween OnStart(this Tween t, Action action) => OnStart<Tween>(t, action);
}
