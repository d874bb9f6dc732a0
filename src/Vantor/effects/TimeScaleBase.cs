using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// A motion component with its own speed factor <see cref="timeScale"/>, multiplied into its clock;
/// with <see cref="enableAutoChange"/> the factor eases to <see cref="endScale"/> once after each start step.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class TimeScaleBase : MonoBehaviour
{
    public float timeScale = 1f;
    public bool enableAutoChange;
    public float delay = 0.1f;
    public float easeTime = 0.6f;
    public float endScale = 0.1f;

    /// <summary>This frame's clock step: the scaled frame time times <see cref="timeScale"/>.</summary>
    protected float ScaledDelta => Time.deltaTime * timeScale;

    protected sealed override System.Collections.IEnumerator? Start()
    {
        StartStep();
        return null;
    }

    /// <summary>Runs once when the component starts; members run this base step before their own.</summary>
    protected virtual void StartStep()
    {
        if (!enableAutoChange)
            return;
        // Not kept: the ease runs to its end on its own.
        var seq = Tweens.Sequence();
        seq.AppendInterval(delay);
        seq.Append(Tweens.To(() => timeScale, v => timeScale = v, endScale, easeTime).SetEase(Ease.OutExpo));
    }
}
