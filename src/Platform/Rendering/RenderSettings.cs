namespace Platform;

/// <summary>
/// The scene's ambient light: the sky, equator and ground colours a lit shader blends by a surface's
/// facing. Kept as a setting that scripts and components read and write; the desktop draws nothing lit,
/// so the colours change nothing on screen.
/// </summary>
/// <remarks>Main thread only.</remarks>
public static class RenderSettings
{
    public static Color ambientSkyColor { get; set; } = new(0.212f, 0.227f, 0.259f);

    public static Color ambientEquatorColor { get; set; } = new(0.114f, 0.125f, 0.133f);

    public static Color ambientGroundColor { get; set; } = new(0.047f, 0.043f, 0.035f);
}
