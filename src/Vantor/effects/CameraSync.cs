using Platform;

namespace VantorLib.Effects;

/// <summary>Each late update <see cref="cam"/> takes the field of view of <see cref="target"/>.</summary>
public class CameraSync : MonoBehaviour
{
    public Camera? cam;
    public Camera? target;

    protected override void LateUpdate()
    {
        if (cam != null && target != null)
            cam.fieldOfView = target.fieldOfView;
    }
}
