/*
 * Moves the layers forward by one frame. A layer that is not already fading first looks for a
 * ready transition, then its current state and any state being entered both advance, and a
 * finished fade makes the entered state current. Advancing a state fires the clip events in the
 * interval it crosses. Event receivers run inside this pass and may call Play or destroy the
 * animator, so Next and Destroyed are read again after they have run.
 */
namespace Platform;

public sealed partial class Animator
{
    /// <summary>Advances every layer by one frame, firing the events its clips pass.</summary>
    internal void Step(float gameDelta, float unscaledDelta)
    {
        if (isInPlayback)
            return;
        var dt = (unscaledTime ? unscaledDelta : gameDelta) * speed;
        for (var i = 0; i < _layers.Length && !Destroyed; i++)
        {
            var run = _layers[i];
            if (run.Current is null)
                continue;
            if (run.Next is null)
                StartTransitions(run);
            var weight = run.FadeWeight;
            Advance(run, run.Current, dt, 1f - weight);
            if (run.Next is { } next)
            {
                Advance(run, next, dt, weight);
                run.FadeElapsed += dt;
                if (run.FadeElapsed >= run.FadeDuration)
                {
                    run.Current = next;
                    run.Next = null;
                }
            }
        }
    }

    private void StartTransitions(LayerRun run)
    {
        var current = run.Current!;
        foreach (var t in run.Definition.transitions)
        {
            if (t.from is not null && t.from != current.State.name)
                continue;
            // Without this, an any-state transition whose parameter stays equal would restart its
            // own target every frame.
            if (t.to == current.State.name)
                continue;
            // The parameter test wins when both are set, and a missing parameter reads as 0.
            // Otherwise the share of the clip played decides: with a 2 s clip and an exitTime of
            // 0.75, the transition is ready from Time 1.5.
            var ready = t.parameter is not null
                ? GetInteger(t.parameter) == t.equals
                : t.exitTime is { } exit && current.State.clip is { length: > 0f } clip && current.Time / clip.length >= exit;
            if (!ready)
                continue;
            var target = run.Definition.Find(t.to);
            if (target is null)
                continue;
            if (t.duration <= 0f)
            {
                run.Current = new StateRun(target, 0f);
                return;
            }
            run.Next = new StateRun(target, 0f);
            run.FadeDuration = t.duration;
            run.FadeElapsed = 0f;
            return;
        }
    }

    private void Advance(LayerRun run, StateRun s, float dt, float weight)
    {
        var clip = s.State.clip;
        if (clip is null)
            return;
        // Fire takes events later than from and up to to, so a fresh state starts just below zero
        // to include an event at time 0.
        var from = s.Fresh ? -1e-6f : s.Time;
        s.Fresh = false;
        var to = s.Time + dt * s.State.speed;
        var length = clip.length;
        if (length <= 0f)
        {
            s.Time = to;
            return;
        }
        if (!clip.isLooping)
        {
            // Once held at the end, from equals to, so the last events do not fire again.
            to = Math.Min(to, length);
            Fire(run, s, clip, from, to, weight);
            s.Time = to;
            return;
        }
        // A looping clip fires each pass; a frame can span several passes of a short clip.
        var passes = 0;
        // With length 1, Time 0.9 and a step of 0.3, to is 1.2: this pass fires (0.9, 1], then the
        // call below fires from just under 0 up to 0.2.
        while (to >= length && passes++ < 16)
        {
            Fire(run, s, clip, from, length, weight);
            from = -1e-6f;
            to -= length;
        }
        Fire(run, s, clip, from, to, weight);
        s.Time = to;
    }

    private void Fire(LayerRun run, StateRun s, AnimationClip clip, float from, float to, float weight)
    {
        var events = clip.EventList;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time <= from || e.time > to)
                continue;
            // Info still reports the time before this step, because Advance stores s.Time after
            // firing.
            var fired = e.FiredFrom(new AnimatorClipInfo(clip, weight), Info(run, s));
            AnimationEventDispatch.Send(gameObject, fired);
            if (Destroyed)
                return;
        }
    }
}
