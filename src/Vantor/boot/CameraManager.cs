using Platform;

namespace VantorLib;

/// <summary>
/// The camera rig that composes the game's picture. Only what the widgets read is here so far: the one rig
/// and its interface camera, whose view the widgets take their pointer positions in.
/// </summary>
public class CameraManager : MonoBehaviour
{
    protected static CameraManager? m_instance;

    /// <summary>Renders the interface canvas; set with the scene.</summary>
    public Camera? uiCamera;

    /// <summary>The rig that woke last, or null when there is none (it clears itself when destroyed).</summary>
    public static CameraManager? Instance => m_instance;

    protected override void Awake() => m_instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this))
            m_instance = null;
    }
}
