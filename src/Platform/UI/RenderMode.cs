namespace Platform;

public enum RenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Drawn by a camera at a distance in front of it, filling its view.</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rectangle in the scene, drawn by the cameras like other objects.</summary>
    WorldSpace = 2,
}
