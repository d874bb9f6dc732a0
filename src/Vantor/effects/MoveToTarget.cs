using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// Closes in on <see cref="target"/> over <see cref="duration"/> seconds along the current line to it (the
/// target may move), scaling towards <see cref="endScale"/>; on arrival it calls <see cref="callback"/> and removes itself.
/// </summary>
/// <remarks>Runs on the scaled frame time. Without a target it waits; with a duration of 0 or less it arrives in its first frame.</remarks>
public class MoveToTarget : MonoBehaviour
{
    public Action? callback;
    public float duration = 0.3f;
    protected float timer;
    protected float startDistance;
    protected Vector3 baseScale;
    public Transform? target;
    public Vector3 endScale = Vector3.One;

    protected override System.Collections.IEnumerator? Start()
    {
        baseScale = transform.localScale;
        startDistance = target != null ? Vector3.Distance(transform.position, target.position) : 0f;
        timer = 0f;
        return null;
    }

    protected override void Update()
    {
        if (target == null)
            return;
        timer += Time.deltaTime;
        var k = MathUtil.SmoothLerp(timer / duration);
        var to = target.position;
        // A duration of 0 or less arrives at once (its fraction would not be a number).
        if (timer <= duration && duration > 0f)
        {
            transform.localScale = Vector3.Lerp(baseScale, endScale, k * k);
            // On the target the direction is zero, not NaN.
            transform.position = to - Vectors.NormalizeOrZero(to - transform.position) * (1f - k) * startDistance;
            return;
        }
        transform.position = to;
        callback?.Invoke();
        Destroy(this);
        transform.localScale = endScale;
    }
}
