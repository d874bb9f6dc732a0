using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

public partial class EffectDict
{
    private const float QuickFade = 0.06f;
    private static readonly Color s_spriteOut = new(1f, 1f, 1f, 0f);
    private static readonly Color s_tintOut = new(0.3f, 0.3f, 0.3f, 0f);

    /// <summary>Stops emitting at once: faded systems drop their rate to 0, the others switch emission off.</summary>
    public void DisableEmit()
    {
        playing = false;
        for (var i = 0; i < particleList.Count; i++)
        {
            if (SavedRate(i) != 0f)
                SetRate(particleList[i], 0f);
            else
                particleList[i].emission.enabled = false;
        }
    }

    /// <summary>Emits again at once, faded systems at their saved rate; no system restarts.</summary>
    public void EnableEmit()
    {
        playing = true;
        if (burstWhileFadeIn)
            Burst();
        for (var i = 0; i < particleList.Count; i++)
        {
            var saved = SavedRate(i);
            if (saved != 0f)
                SetRate(particleList[i], saved);
            else
                particleList[i].emission.enabled = true;
        }
    }

    /// <summary>Replays every one-shot system.</summary>
    public void Burst()
    {
        foreach (var ps in unloopParticleList)
        {
            ps.Stop(true);
            ps.Play(true);
        }
    }

    /// <summary>Each one-shot system emits the most particles of its first burst at once.</summary>
    public void BurstSuddenly()
    {
        foreach (var ps in unloopParticleList)
        {
            if (ps.emission.burstCount > 0)
                ps.Emit(ps.emission.GetBurst(0).maxCount);
        }
    }

    /// <summary>Kills every running fade tween without completing it.</summary>
    public void StopAllTweens()
    {
        foreach (var t in tweenList)
            t.Kill(false);
        tweenList = new List<Tween>();
    }

    /// <summary>A quick fade out; the seconds after which the last particles are gone (at least 0.5), or 0 when not playing.</summary>
    public float FadeOut()
    {
        if (!playing)
            return 0f;
        playing = false;
        StopAllTweens();
        var result = 0.5f;
        foreach (var ps in particleList)
        {
            result = Math.Max(result, GetParticleFadeOutTime(ps));
            ps.Stop(true);
        }
        AnimatorsOut();
        var list = rendererList;
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (!IsEmpty(SavedColorAt(i)))
                    tweenList.Add(TweenOut(list[i], QuickFade));
            }
        }
        return result;
    }

    /// <summary>Fades out over <paramref name="t"/> seconds: faded systems tween their rate to 0, every renderer its colour.</summary>
    public void SmoothFadeOut(float t)
    {
        if (!playing)
            return;
        if (t == 0f)
        {
            FadeOut();
            return;
        }
        playing = false;
        StopAllTweens();
        AnimatorsOut();
        for (var i = 0; i < particleList.Count; i++)
        {
            var ps = particleList[i];
            if (SavedRate(i) > MIN_FADE_PARTICLE_RATE)
                tweenList.Add(Tweens.To(() => ps.emission.rateOverTime.constant, v => SetRate(ps, v), 0f, t).SetEase(Ease.OutCirc).SetTarget(ps));
            else
                ps.Stop(true);
        }
        if (rendererList is { } list)
        {
            // Every renderer, with or without a saved colour.
            foreach (var r in list)
                tweenList.Add(TweenOut(r, t * 0.5f));
        }
    }

    /// <summary>Fades in over <paramref name="t"/> seconds; the animators are left as they are.</summary>
    public void SmoothFadeIn(float t)
    {
        if (playing)
            return;
        if (burstWhileFadeIn)
            Burst();
        playing = true;
        ResetTrails();
        SetMatSpeeds(1f);
        StopAllTweens();
        for (var i = 0; i < particleList.Count; i++)
        {
            var ps = particleList[i];
            ps.emission.enabled = true;
            var saved = SavedRate(i);
            if (saved > MIN_FADE_PARTICLE_RATE)
                tweenList.Add(Tweens.To(() => ps.emission.rateOverTime.constant, v => SetRate(ps, v), saved, t).SetEase(Ease.InSine).SetTarget(ps));
            else
                ps.Play(true);
        }
        if (rendererList is not { } list)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            var saved = SavedColorAt(i);
            if (IsEmpty(saved))
                continue;
            var seq = Tweens.Sequence().AppendInterval(t * 0.5f).Append(TweenTint(list[i], saved, t * 0.2f));
            tweenList.Add(seq);
        }
    }

    private void AnimatorsOut()
    {
        foreach (var a in animatorList)
        {
            a.SetInteger(StateParameter, OUT_STATE);
            a.speed = 1f;
            a.enabled = true;
        }
    }

    private static Tween TweenOut(Renderer r, float duration) =>
        TweenTint(r, r is SpriteRenderer ? s_spriteOut : s_tintOut, duration);
}
