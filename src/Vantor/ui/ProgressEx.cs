using Platform.EventSystems;

namespace VantorLib.UI;

/// <summary>The widget toolkit's animated progress bar. Its behaviour comes with the widget work.</summary>
public class ProgressEx : UIBehaviour
{
}
