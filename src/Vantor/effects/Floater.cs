using System.Numerics;
using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// Drifts endlessly about the local position it started at: each axis on its own chain of eased moves to a
/// random point within <see cref="PosOffsetLimit"/>, each taking <see cref="CircleTime"/> give or take half <see cref="CircleTimeRng"/> seconds.
/// </summary>
/// <remarks>The moves are tweens on the game clock; they end with the object. An axis with no range and no time stays still.</remarks>
public class Floater : MonoBehaviour
{
    // A move shorter than this would end in the frame it starts, and the chain would spin once a frame.
    private const float MinMoveTime = 0.02f;

    public Vector3 PosOffsetLimit;
    public Vector3 CircleTime;
    public Vector3 CircleTimeRng;
    protected Vector3 basePos;
    private readonly Tween?[] _moves = new Tween?[3];

    protected override System.Collections.IEnumerator? Start()
    {
        basePos = transform.localPosition;
        for (var axis = 0; axis < 3; axis++)
        {
            if (Axis(PosOffsetLimit, axis) != 0f || Axis(CircleTime, axis) != 0f || Axis(CircleTimeRng, axis) != 0f)
                Move(axis);
        }
        return null;
    }

    private void Move(int axis)
    {
        if (this == null)
            return;
        var r = RandomSource.value;
        var r2 = RandomSource.value;
        var to = Axis(basePos, axis) + Axis(PosOffsetLimit, axis) * (2f * r - 1f);
        var time = Math.Max(MinMoveTime, Axis(CircleTime, axis) + Axis(CircleTimeRng, axis) * (r2 - 0.5f));
        var t = transform;
        var move = axis switch
        {
            0 => t.TweenLocalMoveX(to, time),
            1 => t.TweenLocalMoveY(to, time),
            _ => t.TweenLocalMoveZ(to, time),
        };
        _moves[axis] = move.SetEase(Ease.InOutSine).OnComplete(() => Move(axis));
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < _moves.Length; i++)
        {
            _moves[i]?.Kill(false);
            _moves[i] = null;
        }
    }

    private static float Axis(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
