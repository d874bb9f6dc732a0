namespace VantorLib.UI;

/// <summary>
/// The widget toolkit's colour group: a pointer-hit graphic, not an image. Its own behaviour comes with the widget work.
/// </summary>
public class ColorGroup : RaycastTargetOnly
{
}
