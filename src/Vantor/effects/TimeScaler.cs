using Platform;

namespace VantorLib.Effects;

/// <summary>Hands its <see cref="timeScale"/> on to particle systems (simulation speed) and animators (playback speed) whenever it changes.</summary>
public class TimeScaler : TimeScaleBase
{
    public List<ParticleSystem> particles = new();
    public List<Animator> animators = new();
    private float _timeScale = 1f;

    /// <summary>Lists the active particle systems on this object and below.</summary>
    public void Reset()
    {
        particles = new List<ParticleSystem>(GetComponentsInChildren<ParticleSystem>());
    }

    /// <summary>Plays every system again and runs the start step once more (ease and refresh).</summary>
    public void ReStart()
    {
        foreach (var ps in particles)
        {
            if (ps is not null && ps.IsAlive)
                ps.Play(true);
        }

        StartStep();
    }

    /// <summary>Stops every system's emission; particles already out finish their lives.</summary>
    public void FadeOut()
    {
        foreach (var ps in particles)
        {
            if (ps is not null && ps.IsAlive)
                ps.Stop(true);
        }
    }

    protected override void StartStep()
    {
        base.StartStep();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (timeScale == _timeScale)
            return;
        timeScale = _timeScale = MathF.Max(0f, timeScale);
        foreach (var ps in particles)
        {
            if (ps is not null && ps.IsAlive)
                ps.main.simulationSpeed = timeScale;
        }

        foreach (var a in animators)
        {
            if (a is not null && a.IsAlive)
                a.speed = timeScale;
        }
    }
}
