using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>Keeps a fixed world offset to a camera: the offset set beforehand, or, when that is zero, the one it had when it woke.</summary>
public class FollowCamera : MonoBehaviour
{
    public Vector3 offset;

    /// <summary>Kept for the scripts; following does not read it.</summary>
    public float positionZ;

    public Camera? cam;
    private bool inited;

    protected override void Awake() => Init();

    /// <summary>Takes the scene camera when none is set and measures the offset when it is zero; runs once, later calls do nothing.</summary>
    public void Init()
    {
        if (inited)
            return;
        inited = true;
        if (cam == null)
            cam = SceneCameras.Scene();
        if (offset == Vector3.Zero && cam != null)
            offset = transform.position - cam.transform.position;
    }

    protected override void Update()
    {
        if (cam != null)
            transform.position = cam.transform.position + offset;
    }
}
