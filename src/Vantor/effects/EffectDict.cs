using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// One visual effect instance on a scene object: it drives the animators, particle systems, trails,
/// tints and shader speeds of its tree, fades in and out, and ends by destruction or by going back
/// to the scripts' pool.
/// </summary>
/// <remarks>
/// Main thread only. Every registry is built by <see cref="Reset"/> and stored with the template, so no
/// operation searches the tree at run time. A dying effect is checked once a second by the
/// <see cref="TimeTicker"/>.
/// </remarks>
public partial class EffectDict : RendererList
{
    public const string SpeedProperty = "_SpdMuti";
    public const string StateParameter = "state";
    public const string InStateName = "Base Layer.IN";

    public static int MIN_FADE_PARTICLE_RATE = 3;
    public static int IN_STATE = 1;
    public static int OUT_STATE = 10;

    private static readonly int s_inStateHash = Animator.StringToHash(InStateName);

    public List<Animator> animatorList = new();
    public List<ParticleSystem> particleList = new();
    public List<ParticleSystem> unloopParticleList = new();
    public List<ParticleSystem> deadParticleList = new();
    public List<ParticleSystem> triggerParticleList = new();
    public List<TrailRenderer> trailsList = new();
    public List<float> trailsLen = new();
    public bool burstWhileFadeIn;
    public List<float> emitList = new();
    private List<Tween> tweenList = new();
    public List<float> matSpeedList = new();
    public bool playing;
    public Action? recycleCallback;
    private bool recycleing;
    private TickItem? suicideTicker;
    public int suicideDelay;
    private int suicideTimer;

    private Action? _checkSuicide;

    /// <summary>Whether a suicide is pending.</summary>
    public bool dying => suicideTicker is not null;

    /// <summary>Rebuilds every registry from the object tree; the author's dead and trigger lists stay.</summary>
    public override void Reset()
    {
        animatorList = new List<Animator>();
        particleList = new List<ParticleSystem>();
        unloopParticleList = new List<ParticleSystem>();
        trailsList = new List<TrailRenderer>();
        trailsLen = new List<float>();
        ResetItemList(this, transform);
        Init();
        base.Reset();
        matSpeedList = new List<float>();
        foreach (var r in rendererList!)
        {
            var m = r.sharedMaterial;
            matSpeedList.Add(m is not null && m.HasProperty(SpeedProperty) ? m.GetFloat(SpeedProperty) : 0f);
        }
    }

    /// <summary>Collects the animators, particle systems and trails of the subtree of <paramref name="t"/>, pre-order, into <paramref name="eb"/>.</summary>
    public static void ResetItemList(EffectDict eb, Transform t)
    {
        if (t.GetComponent<Animator>() is { } animator)
            eb.animatorList.Add(animator);
        if (t.GetComponent<ParticleSystem>() is { } ps && !eb.triggerParticleList.Contains(ps) && !eb.deadParticleList.Contains(ps))
            (ps.main.loop ? eb.particleList : eb.unloopParticleList).Add(ps);
        if (t.GetComponent<TrailRenderer>() is { } trail)
        {
            eb.trailsList.Add(trail);
            eb.trailsLen.Add(trail.time);
        }
        for (var i = 0; i < t.childCount; i++)
            ResetItemList(eb, t.GetChild(i));
    }

    private void Init()
    {
        emitList = new List<float>();
        foreach (var ps in particleList)
        {
            var rate = ps.emission.rateOverTime;
            emitList.Add(rate.mode == ParticleSystemCurveMode.Constant && rate.constant > MIN_FADE_PARTICLE_RATE ? rate.constant : 0f);
        }
    }

    /// <summary>The longest start lifetime of <paramref name="ps"/>: a curve counts its highest key, without its multiplier.</summary>
    public static float GetParticleFadeOutTime(ParticleSystem ps)
    {
        var life = ps.main.startLifetime;
        switch (life.mode)
        {
            case ParticleSystemCurveMode.Constant:
                return life.constant;
            case ParticleSystemCurveMode.TwoConstants:
                return life.constantMax;
            case ParticleSystemCurveMode.Curve:
            case ParticleSystemCurveMode.TwoCurves:
                var top = 0f;
                if (life.curveMax is { } curve)
                {
                    for (var i = 0; i < curve.length; i++)
                        top = Math.Max(top, curve[i].value);
                }
                return top;
            default:
                return 1f;
        }
    }

    /// <summary>Gives each speed-animated material its saved speed times a random 0.98 to 1.02; the argument changes nothing.</summary>
    public void SetMatSpeeds(float speed = 1f)
    {
        var list = rendererList;
        if (list is null)
            return;
        for (var i = 0; i < list.Count && i < matSpeedList.Count; i++)
        {
            var saved = matSpeedList[i];
            if (saved == 0f)
                continue;
            list[i].material?.SetFloat(SpeedProperty, saved * (0.98f + 0.04f * RandomSource.value));
        }
    }

    private void ResetTrails()
    {
        for (var i = 0; i < trailsList.Count; i++)
        {
            var trail = trailsList[i];
            trail.Clear();
            trail.time = Parallel(trailsLen, i, trail.time, nameof(trailsLen));
        }
    }

    private float SavedRate(int i) => Parallel(emitList, i, 0f, nameof(emitList));

    private Color SavedColorAt(int i) => Parallel(colorList, i, MathUtil.EMPTY_COLOR, nameof(colorList));

    private static void SetRate(ParticleSystem ps, float rate) => ps.emission.rateOverTime.constant = rate;
}
