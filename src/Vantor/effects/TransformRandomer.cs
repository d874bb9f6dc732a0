using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>When it wakes, places its object once at random between the given bounds: local position, then local Euler angles, then local scale, each with three fresh draws in x, y, z order.</summary>
public class TransformRandomer : MonoBehaviour
{
    public bool pos;
    public Vector3 posMax;
    public Vector3 posMin;
    public bool rot;
    public Vector3 rotMax;
    public Vector3 rotMin;
    public bool scale;
    public Vector3 scaleMax;
    public Vector3 scaleMin;

    protected override void Awake()
    {
        var t = transform;
        if (pos)
            t.localPosition = Between(posMin, posMax);
        if (rot)
            t.localEulerAngles = Between(rotMin, rotMax);
        if (scale)
            t.localScale = Between(scaleMin, scaleMax);
    }

    private static Vector3 Between(Vector3 min, Vector3 max)
    {
        var x = min.X + (max.X - min.X) * RandomSource.value;
        var y = min.Y + (max.Y - min.Y) * RandomSource.value;
        var z = min.Z + (max.Z - min.Z) * RandomSource.value;
        return new Vector3(x, y, z);
    }
}
