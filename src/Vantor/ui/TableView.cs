using Platform.EventSystems;

namespace VantorLib.UI;

/// <summary>The widget toolkit's virtualised list view. Its behaviour comes with the widget work.</summary>
public class TableView : UIBehaviour
{
}
