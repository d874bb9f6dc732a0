using Platform.EventSystems;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>The hold event of <see cref="ButtonEx"/>: called with the pointer record of the press that was held.</summary>
[Serializable]
public class ButtonHoldEvent : UIEvent<PointerEventData>
{
}
