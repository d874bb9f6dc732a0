using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// Each late update blends, per axis by <see cref="EulerAngleMuti"/>, from the camera's local angles (0)
/// to the angles that look along the camera's line of sight (1), along the shorter arc, and adds the roll <see cref="rotZ"/>.
/// </summary>
/// <remarks>Without a camera of its own it takes the scene camera when it starts; with none at all it stays as it is.</remarks>
public class LookAtCamera : MonoBehaviour
{
    public Camera? cam;
    public Vector3 EulerAngleMuti;
    public float rotZ;

    protected override System.Collections.IEnumerator? Start()
    {
        if (cam == null)
            cam = SceneCameras.Scene();
        return null;
    }

    protected override void LateUpdate()
    {
        if (cam == null)
            return;
        var t = transform;
        t.LookAt(2f * t.position - cam.transform.position);
        var l = t.localEulerAngles;
        var c = cam.transform.localEulerAngles;
        t.localEulerAngles = new Vector3(
            MathUtil.LerpDegreeUnclamp(c.X, l.X, EulerAngleMuti.X),
            MathUtil.LerpDegreeUnclamp(c.Y, l.Y, EulerAngleMuti.Y),
            MathUtil.LerpDegreeUnclamp(c.Z, l.Z, EulerAngleMuti.Z) + rotZ);
    }
}
