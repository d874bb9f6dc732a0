using Platform;

namespace VantorLib.Effects;

/// <summary>The camera that followers take when they have none of their own.</summary>
internal static class SceneCameras
{
    /// <summary>The camera rig's scene camera; without a rig (or before it has one), the main camera; else null.</summary>
    public static Camera? Scene() =>
        CameraManager.Instance is { } rig && rig.sceneCamera != null ? rig.sceneCamera : Camera.main;
}
