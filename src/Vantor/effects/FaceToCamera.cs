using Platform;

namespace VantorLib.Effects;

/// <summary>A billboard: each late update it takes the camera's angles (keeping its own roll), or with <see cref="half"/> turns about its own z axis to show the camera its side.</summary>
/// <remarks>Without a camera of its own it takes the scene camera when it starts; with none at all it stays as it is.</remarks>
public class FaceToCamera : MonoBehaviour
{
    public bool half;
    public Camera? cam;
    protected float eulerZ;

    protected override System.Collections.IEnumerator? Start()
    {
        if (cam == null)
            cam = SceneCameras.Scene();
        eulerZ = transform.eulerAngles.Z;
        return null;
    }

    protected override void LateUpdate()
    {
        if (cam == null)
            return;
        if (half)
            MathUtil.HalfFaceToCamera(transform, cam);
        else
            MathUtil.FaceToCamera(gameObject, cam, eulerZ);
    }
}
