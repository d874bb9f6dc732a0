using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

public partial class EffectDict
{
    /// <summary>Fades out over <paramref name="duration"/> seconds (quickly when 0), then destroys the object once every particle is gone.</summary>
    public void Suicide(float duration) => Suicide(duration, true, false, null);

    /// <summary>
    /// Fades out, plays the dead systems when asked, and from the next one-second tick on ends the effect
    /// once at least <see cref="suicideDelay"/> ticks passed and no particle lives: recycled (handed back
    /// through <paramref name="recycleCallback"/>) or destroyed. A second call while one is pending is ignored.
    /// </summary>
    public void Suicide(float duration, bool showDeadEffect, bool recycle, Action? recycleCallback)
    {
        if (suicideTicker is not null)
            return;
        if (duration > 0f)
            SmoothFadeOut(duration);
        else
            FadeOut();
        if (showDeadEffect)
        {
            foreach (var ps in deadParticleList)
                ps.Play(true);
        }
        this.recycleCallback = recycleCallback;
        suicideTimer = 0;
        recycleing = recycle;
        suicideTicker = TimeTicker.Add(_checkSuicide ??= CheckSuicide, 1, gameObject);
    }

    /// <summary>One tick of a pending suicide.</summary>
    public void CheckSuicide()
    {
        suicideTimer += 1;
        if (suicideTimer < suicideDelay)
            return;
        if (AnyLive(particleList) || AnyLive(unloopParticleList) || AnyLive(deadParticleList))
            return;
        suicideTicker?.Cancel();
        suicideTicker = null;
        if (recycleing)
            Recycle();
        else
            Destroy(gameObject);
    }

    /// <summary>Deactivates the object, freezes its animators and hands it back through <see cref="recycleCallback"/>.</summary>
    public void Recycle()
    {
        gameObject.SetActive(false);
        foreach (var a in animatorList)
        {
            a.speed = 0f;
            a.enabled = true;
        }
        recycleCallback?.Invoke();
    }

    /// <summary>
    /// Brings a recycled or faded instance back at once, its animators at speed <paramref name="ts"/>. Running
    /// tweens, a pending suicide and the emission rates and switches are left as they are.
    /// </summary>
    public void Resurrect(float ts)
    {
        playing = true;
        gameObject.SetActive(true);
        foreach (var a in animatorList)
        {
            if (a.GetInteger(StateParameter) == IN_STATE)
                a.Play(s_inStateHash, 0, 0f);
            else
                a.SetInteger(StateParameter, IN_STATE);
            a.enabled = true;
            a.speed = ts;
        }
        foreach (var ps in particleList)
            ps.Play(true);
        foreach (var ps in unloopParticleList)
            ps.Play(true);
        foreach (var ps in deadParticleList)
            ps.Stop(true);
        if (rendererList is { } list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var saved = SavedColorAt(i);
                if (!IsEmpty(saved))
                    SetTint(list[i], saved);
            }
        }
        ResetTrails();
        SetMatSpeeds(1f);
    }

    private static bool AnyLive(List<ParticleSystem> systems)
    {
        foreach (var ps in systems)
        {
            if (ps.IsAlive && ps.particleCount > 0)
                return true;
        }
        return false;
    }
}
