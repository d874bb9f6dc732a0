using Platform.Tweening;

namespace VantorLib.UI;

public partial class ProgressEx
{
    private const float CatchUpGap = 0.1f;
    private const float CatchUpTime = 0.7f;

    /// <summary>
    /// Shows the share of the timer that has passed on the server clock, gliding there when the bar
    /// has fallen behind, and keeps a ticker entry refreshing it every second until the time is over.
    /// </summary>
    public void RefreshAsTimer()
    {
        if (_duration < 0 || _startTime < 1 || timerTween is not null)
            return;
        var now = TimeExtension.CurrentServerTimeMillis;
        var p = _duration == 0 ? 1f : (float)((double)(now - _startTime) / _duration);
        var shown = reverse ? 1f - _lastPercentage : _lastPercentage;
        if (_subDuration == MathUtil.EMPTY_LONG)
        {
            if (_lastPercentage > 0f && p - shown > CatchUpGap)
                CatchUp(shown, p, p);
            else
                Jump(p, p);
        }
        else
        {
            var q = _subDuration <= 0 ? 1f : (float)((double)(now + _duration - _subDuration - _startTime) / _duration);
            if (_lastPercentage >= 0f && p - shown > CatchUpGap)
                CatchUp(shown, p, q);
            else
                Jump(p, q);
        }
        if (p > 1f)
        {
            timeUpdater?.Cancel();
            timeUpdater = null;
        }
        else
        {
            timeUpdater ??= TimeTicker.Add(RefreshAsTimer, 1, this);
        }
    }

    private void CatchUp(float from, float to, float trail)
    {
        var value = from;
        timerTween = Tweens.To(() => value, v =>
            {
                value = v;
                Jump(v, trail);
            }, to, CatchUpTime)
            .SetEase(Ease.OutSine)
            .OnComplete(() => timerTween = null)
            .SetTarget(this);
    }
}
