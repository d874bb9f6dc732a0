using System.Numerics;

namespace VantorLib.Effects;

/// <summary>Turns its object in local space by <see cref="speed"/> degrees per second about x, y and z.</summary>
public class Rotator : TimeScaleBase
{
    public Vector3 speed;

    protected override void Update() => Step();

    /// <summary>One frame's turn; the scripts may run it by hand.</summary>
    public void Step() => transform.Rotate(speed * ScaledDelta);
}
