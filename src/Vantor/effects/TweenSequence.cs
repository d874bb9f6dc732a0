using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// Plays the tween animations of its object one after another in component order, as one sequence on its own
/// <see cref="timeScale"/>: looping <see cref="loopTimes"/> times, or with <see cref="inverse"/> forwards then
/// backwards, <see cref="loopTimes"/> rounds (0: one round, below 0: for ever).
/// </summary>
/// <remarks>Main thread only, also in the sequence's callbacks.</remarks>
public class TweenSequence : TimeScaleBase
{
    public bool inverse;
    public int loopTimes;
    protected List<TweenAnimation> list = new();
    protected Sequence? seq;
    private float _timeScale = 1f;

    /// <summary>The sequence made at start, or null before.</summary>
    public Sequence? sequence => seq;

    protected override void StartStep()
    {
        list = new List<TweenAnimation>(GetComponents<TweenAnimation>());
        var s = Tweens.Sequence().SetTarget(this);
        seq = s;
        foreach (var animation in list)
        {
            if (animation.CreateTween() is { } t)
                s.Append(t);
        }
        if (inverse)
        {
            s.AppendCallback(() => s.PlayBackwards());
            s.AppendInterval(s.duration);
            if (loopTimes != 0)
            {
                s.OnStepComplete(() =>
                {
                    var n = loopTimes;
                    loopTimes = n - 1;
                    if (n != 1)
                        s.PlayForward();
                });
            }
        }
        else
        {
            s.SetLoops(loopTimes);
        }
        base.StartStep();
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (timeScale == _timeScale || seq is null)
            return;
        timeScale = _timeScale = MathF.Max(0f, timeScale);
        Debug.Log(seq);
        seq.timeScale = timeScale;
    }
}
