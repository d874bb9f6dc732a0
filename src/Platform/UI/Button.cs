/*
 * Turns a pointer click into a call of the onClick listeners, ignoring other mouse buttons and
 * clicks while inactive or not interactable.
 */
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>A control that calls its listeners when clicked.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || !IsInteractable())
            return;
        onClick.Invoke();
    }
}
