using Platform;
using Platform.Tweening;
using Platform.UI;

namespace VantorLib;

/// <summary>
/// The camera rig that composes the game's picture: the scene and scene-interface cameras draw into
/// screen-sized textures shown by raw images on the interface canvas; the interface camera draws that canvas
/// to the screen, or, while the picture is blurred, into a smaller texture shown through the blur material,
/// with a separate camera drawing what stays sharp. The rig's objects come with the scene; it makes only
/// its textures.
/// </summary>
public partial class CameraManager : MonoBehaviour
{
    protected static CameraManager? m_instance;

    static CameraManager() => HostReset.Register(static () => m_instance = null);

    public Camera? sceneCamera;

    public Transform? sceneCameraContainer;

    /// <summary>Its local position is the shake offset.</summary>
    public Transform? sceneShakeContainer;

    public Camera? sceneUICamera;

    public Transform? sceneUIRoot;

    /// <summary>Renders the interface canvas; set with the scene.</summary>
    public Camera? uiCamera;

    /// <summary>Moved against the shake.</summary>
    public RectTransform? uiContainer;

    /// <summary>The canvas whose render mode the blur switches.</summary>
    public Canvas? uiCanvas;

    public RectTransform? uiLight;

    /// <summary>Draws what stays sharp; its object is active only while the picture is blurred.</summary>
    public Camera? unBlurCamera;

    /// <summary>The sharp layer, moved against the shake.</summary>
    public RectTransform? unBlurContainer;

    public RawImage? raw_scene;

    public RawImage? raw_sceneUI;

    public RawImage? raw_blur;

    internal RenderTexture? rt_to_blur;

    internal Material? blurMat;

    /// <summary>Divisor of the blur texture's size; below 1 counts as 1.</summary>
    public int blurDownSample = 1;

    /// <summary>Its colour follows the blur value.</summary>
    public RawImage? blurImage;

    internal Sequence? shakeTween;

    internal Tween? blurTween;

    /// <summary>Largest shake offset in x and y, and the scale of the shake's thresholds.</summary>
    public static float MAX_SHAKE_OFFSET = 0.6f;

    /// <summary>Default step time of a shake, in seconds.</summary>
    public static float SHAKE_CYCLE = 0.1f;

    /// <summary>Power of the running shake; weaker shakes are ignored while it runs.</summary>
    internal float currShakePower;

    // 10 so that the first switch to 0 always runs the switch-off steps.
    private float _blurValue = 10f;

    /// <summary>The rig that woke last, or null when there is none (it clears itself when destroyed).</summary>
    public static CameraManager? Instance => m_instance;

    protected override void Awake()
    {
        m_instance = this;
        InitRTs();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this))
            m_instance = null;
    }

    /// <summary>Makes the rig's three textures from the screen size now, replacing earlier ones, and starts unblurred.</summary>
    public void InitRTs()
    {
        var w = Screen.width;
        var h = Screen.height;
        var down = blurDownSample;
        if (down < 1)
        {
            Debug.LogWarning($"CameraManager: blurDownSample {down} counts as 1");
            down = 1;
        }
        var scene = new RenderTexture(w, h, 0);
        if (sceneCamera is not null)
            sceneCamera.targetTexture = scene;
        if (raw_scene is not null)
            raw_scene.texture = scene;
        var sceneUI = new RenderTexture(w, h, 0);
        if (sceneUICamera is not null)
            sceneUICamera.targetTexture = sceneUI;
        if (raw_sceneUI is not null)
            raw_sceneUI.texture = sceneUI;
        rt_to_blur = new RenderTexture(Math.Max(1, w / down), Math.Max(1, h / down), 0);
        if (raw_blur is not null)
            raw_blur.texture = rt_to_blur;
        blurMat = raw_blur?.material;
        ChangeToUnBlur(0f);
    }
}
