namespace Platform.Tweening;

/// <summary>
/// Something that moves over time: a tweener of one value or a sequence of tweens. It plays
/// forwards or backwards, loops, can be sought to any time, and is killed (with or without
/// completing) by its owner, when it ends (unless auto-kill is off), or when its target is destroyed.
/// </summary>
/// <remarks>Main thread only; the frame loop advances every playing tween once per frame.</remarks>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Action? _onKill;
    private Action? _onStepComplete;
    private Action? _onStart;
    private bool _started;

    /// <summary>Seconds of one loop.</summary>
    public abstract float duration { get; }

    public Ease ease { get; private set; } = Tweens.defaultEaseType;

    public int loops { get; private set; } = 1;

    public LoopType loopType { get; private set; }

    public float delay { get; private set; }

    public float timeScale { get; set; } = 1f;

    /// <summary>Advance on unscaled time.</summary>
    public bool isIndependentUpdate { get; private set; }

    public bool autoKill { get; private set; } = true;

    public object? target { get; private set; }

    public bool isBackwards { get; private set; }

    /// <summary>Seconds played across all loops, without the delay.</summary>
    public float position { get; private set; }

    internal float DelayElapsed;
    internal bool Playing = true;
    internal bool Killed;
    internal bool InSequence;
    internal bool CompletedOnce;

    protected Tween()
    {
        Tweens.Register(this);
    }

    /// <summary>Total seconds of all loops; infinite for endless loops.</summary>
    public float Duration(bool includeLoops = true) => !includeLoops ? duration : loops < 0 ? float.PositiveInfinity : duration * loops;

    public float Elapsed(bool includeLoops = true) => includeLoops ? position : duration <= 0f ? 0f : position % duration;

    public bool IsActive() => !Killed;

    public bool IsPlaying() => !Killed && Playing;

    public bool IsComplete() => CompletedOnce;

    public bool IsBackwards() => isBackwards;

    internal void SetEaseCore(Ease value)
    {
        ease = value;
    }

    /// <summary>Plays <paramref name="count"/> times (−1: for ever).</summary>
    internal void SetLoopsCore(int count, LoopType type = LoopType.Restart)
    {
        loops = count == 0 ? 1 : count < 0 ? -1 : count;
        loopType = type;
    }

    internal void SetDelayCore(float seconds)
    {
        delay = Math.Max(0f, seconds);
    }

    internal void SetUpdateCore(bool independentUpdate)
    {
        isIndependentUpdate = independentUpdate;
    }

    internal void SetAutoKillCore(bool value)
    {
        autoKill = value;
    }

    /// <summary>Ties the tween to an object: it dies with it, and <see cref="Tweens.Kill(object, bool)"/> finds it.</summary>
    internal void SetTargetCore(object? value)
    {
        target = value;
    }

    internal void OnCompleteCore(Action action)
    {
        _onComplete += action;
    }

    internal void OnUpdateCore(Action action)
    {
        _onUpdate += action;
    }

    internal void OnKillCore(Action action)
    {
        _onKill += action;
    }

    /// <summary>Runs at the end of each loop (when there is more than one) and when a backwards play reaches the start.</summary>
    internal void OnStepCompleteCore(Action action)
    {
        _onStepComplete += action;
    }

    internal void OnStartCore(Action action)
    {
        _onStart += action;
    }

    public void Play() => Playing = !Killed;

    public void Pause() => Playing = false;

    public void TogglePause() => Playing = !Playing && !Killed;

    public void PlayForward()
    {
        isBackwards = false;
        Play();
    }

    public void PlayBackwards()
    {
        isBackwards = true;
        Play();
    }

    public void Restart(bool includeDelay = true)
    {
        isBackwards = false;
        CompletedOnce = false;
        DelayElapsed = includeDelay ? 0f : delay;
        Goto(0f, true);
    }

    public void Rewind()
    {
        Goto(0f, false);
        DelayElapsed = 0f;
    }

    /// <summary>Jumps to a time (seconds across loops) and pauses there, or plays on.</summary>
    public void Goto(float to, bool andPlay = false)
    {
        if (Killed)
            return;
        DelayElapsed = delay;
        SeekTo(Math.Max(0f, to), fireCallbacks: false);
        Playing = andPlay;
    }

    /// <summary>Jumps to the end, calling the completion callback.</summary>
    public void Complete() => Complete(withCallbacks: true);

    /// <summary>Jumps to the end; without callbacks no update, step, completion or sequence callback runs on the way.</summary>
    public void Complete(bool withCallbacks)
    {
        if (Killed || loops < 0)
            return;
        DelayElapsed = delay;
        SeekTo(isBackwards ? 0f : Duration(), fireCallbacks: withCallbacks);
    }

    /// <summary>Stops the tween for good, after jumping to its end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Killed)
            return;
        if (complete)
            Complete();
        Killed = true;
        Playing = false;
        OnKilledCore();
        Invoke(_onKill);
    }

    /// <summary>Runs once when the tween is killed; a sequence kills its children, so they leave the tween list too.</summary>
    private protected virtual void OnKilledCore()
    {
    }

    /// <summary>Advances by one frame's time.</summary>
    internal void Step(float gameDelta, float unscaledDelta)
    {
        if (Killed || !Playing || InSequence)
            return;
        if (target is EngineObject o && !o.IsAlive)
        {
            Kill();
            return;
        }
        var dt = (isIndependentUpdate ? unscaledDelta : gameDelta) * timeScale * Tweens.timeScale;
        if (DelayElapsed < delay)
        {
            DelayElapsed += dt;
            if (DelayElapsed < delay)
                return;
            dt = DelayElapsed - delay;
        }
        SeekTo(position + (isBackwards ? -dt : dt), fireCallbacks: true);
    }

    private void SeekTo(float to, bool fireCallbacks)
    {
        if (!_started)
        {
            _started = true;
            Startup();
            if (fireCallbacks)
                Invoke(_onStart);
        }
        var total = Duration();
        var before = position;
        position = Math.Clamp(to, 0f, total);
        ApplyAt(position, fireCallbacks);
        if (fireCallbacks)
        {
            Invoke(_onUpdate);
            if (duration > 0f && loops != 1 && (int)(position / duration) != (int)(before / duration))
                Invoke(_onStepComplete);
        }
        var backwards = isBackwards;
        var atEnd = backwards ? position <= 0f && before > 0f : position >= total;
        if (!atEnd || float.IsInfinity(total))
            return;
        Playing = false;
        if (!backwards)
            CompletedOnce = true;
        if (fireCallbacks && !backwards)
            Invoke(_onComplete);
        if (autoKill && !InSequence && !backwards)
            Kill();
        // A backwards play that reaches the start has completed a step too; last, after the pause above,
        // so the handler may play on (a ping-pong counts its rounds here).
        if (fireCallbacks && backwards)
            Invoke(_onStepComplete);
    }

    /// <summary>Shows the tween at <paramref name="time"/> seconds across loops.</summary>
    internal void ApplyAt(float time, bool fireCallbacks)
    {
        if (!_started)
        {
            _started = true;
            Startup();
        }
        var d = duration;
        if (d <= 0f)
        {
            Apply(1f, 0, time, fireCallbacks);
            return;
        }
        var loop = (int)(time / d);
        var inLoop = time - loop * d;
        if (loops > 0 && loop >= loops)
        {
            loop = loops - 1;
            inLoop = d;
        }
        var forward = loopType != LoopType.Yoyo || loop % 2 == 0;
        var t = inLoop / d;
        Apply(forward ? t : 1f - t, loopType == LoopType.Incremental ? loop : 0, forward ? inLoop : d - inLoop, fireCallbacks);
    }

    /// <summary>Called once before the first value is shown: tweeners read their start value here.</summary>
    protected abstract void Startup();

    /// <summary>Shows linear progress <paramref name="t"/> (0 to 1) of a loop; <paramref name="localTime"/> is the same in seconds.</summary>
    protected abstract void Apply(float t, int increments, float localTime, bool fireCallbacks);

    /// <summary>The kind, length, loops and time scale, for the log.</summary>
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(this is Sequence ? "Sequence" : "Tweener")} (duration {duration} s, loops {loops}, time scale {timeScale})");

    internal static void Invoke(Action? action)
    {
        if (action is null)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
