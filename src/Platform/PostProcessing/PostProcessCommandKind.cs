/*
 * Tells which step a recorded post-processing command stands for.
 */
namespace Platform.PostProcessing;

public enum PostProcessCommandKind
{
    BeginSample,
    EndSample,
    GetTemporaryTexture,
    DrawFullScreen,
    Copy,
    ReleaseTemporaryTexture,
}
