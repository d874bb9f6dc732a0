using Platform.UI;

namespace VantorLib.UI;

/// <summary>The widget toolkit's extended button, an interface button. Its own behaviour comes with the widget work.</summary>
public class ButtonEx : Button
{
}
