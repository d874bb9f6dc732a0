/*
 * Choices that VideoPlayer stores in renderMode; its playback methods never read them.
 */
namespace Platform;

public enum VideoRenderMode
{
    CameraFarPlane = 0,
    CameraNearPlane = 1,
    RenderTexture = 2,
    MaterialOverride = 3,
    APIOnly = 4,
}
