/*
 * Turns pointer events on the text of the same object into overridable link calls that do nothing
 * here. Down stores the index of the link hit, up cancels when the pointer is no longer on it, and
 * click reports it when both hits agree. Up keeps the stored index because click still compares
 * with it.
 */
using Platform.EventSystems;

namespace Platform.Quorv;

/// <summary>The rich-text renderer's link component: pointer presses on a link of the text beside it reach the link operations.</summary>
public class OpenLinkOnQuorv : UIBehaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private int _pressed = -1;

    protected QuorvText? TextComponent => GetComponent<QuorvText>();

    public virtual void ClickAtLink(int linkId)
    {
    }

    public virtual void PressAtLink(int linkId)
    {
    }

    public virtual void CancelPressLink(int linkId)
    {
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = LinkAt(eventData);
        if (_pressed >= 0)
            PressAtLink(_pressed);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pressed >= 0 && LinkAt(eventData) != _pressed)
            CancelPressLink(_pressed);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        var link = LinkAt(eventData);
        if (link >= 0 && link == _pressed)
            ClickAtLink(link);
        _pressed = -1;
    }

    /// <summary>
    /// Without a text beside it this gives −1, the same as hitting no link.
    /// </summary>
    private int LinkAt(PointerEventData eventData) =>
        TextComponent is { } text ? text.FindIntersectingLink(eventData.position, eventData.pressEventCamera) : -1;
}
