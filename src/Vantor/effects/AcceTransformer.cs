using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// Device-tilt parallax: the acceleration, taken relative to the one it had when it started and smoothed by
/// <see cref="lerpRate"/>, turns the object (<see cref="RotEnabled"/>) and moves it (<see cref="posEnabled"/>) by up to <see cref="MoveMax"/>.
/// </summary>
/// <remarks>A desktop reads no acceleration (zero); with <see cref="useTestAcce"/> the scripts write <see cref="acce"/> instead. Zero acceleration leaves the object at rest.</remarks>
public class AcceTransformer : MonoBehaviour
{
    public bool posEnabled;
    public bool useTestAcce;
    public bool RotEnabled;
    public bool clampRot;
    public Vector3 rotMax;
    public Vector3 MoveMax;
    private Quaternion baseRot = Quaternion.Identity;
    public Vector3 acce;
    public float lerpRate = 8f;
    protected Vector3 savedAcce;
    protected Vector3 startPos;
    protected Vector3 baseAcce;
    protected Vector3 rotAcce;
    private Quaternion rotFixQuaternion = Quaternion.Identity;

    protected override System.Collections.IEnumerator? Start()
    {
        baseRot = transform.localRotation;
        if (!useTestAcce)
            acce = Input.acceleration;
        savedAcce = Vector3.Zero;
        baseAcce = acce;
        startPos = transform.localPosition;
        rotFixQuaternion = Quaternion.Inverse(Rotations.FromToRotation(Vector3.UnitZ, baseAcce));
        return null;
    }

    protected override void Update()
    {
        if (!useTestAcce)
            acce = Input.acceleration;
        var a = Vector3.Transform(acce, rotFixQuaternion);
        savedAcce = lerpRate != 0f
            ? Vectors.NormalizeOrZero(Vector3.Lerp(savedAcce, a, Math.Clamp(Time.deltaTime * lerpRate, 0f, 1f)))
            : a;
        if (RotEnabled)
        {
            rotAcce = clampRot ? savedAcce * rotMax + baseAcce : savedAcce;
            transform.localRotation = Rotations.FromToRotation(rotAcce, baseAcce) * baseRot;
        }
        if (posEnabled)
            transform.localPosition = startPos + savedAcce * MoveMax;
    }
}
