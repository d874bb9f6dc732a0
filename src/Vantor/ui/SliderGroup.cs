using Platform.EventSystems;

namespace VantorLib.UI;

/// <summary>
/// The widget toolkit's slider group: a slider with add and subtract buttons and a text input kept in step.
/// Not itself a slider; its behaviour comes with the widget work.
/// </summary>
public class SliderGroup : UIBehaviour
{
}
