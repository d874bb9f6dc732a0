using Platform.Quorv;

namespace VantorLib.UI;

/// <summary>
/// The widget toolkit's rich-text extension. It is not a text itself: it sits beside the rich text on the
/// same object, on top of the renderer's link handling. Its own behaviour comes with the widget work.
/// </summary>
public class QuorvEx : OpenLinkOnQuorv
{
}
