using System.Numerics;
using Platform.EventSystems;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// A button with a stricter click: a press clicks only while its pointer stays within
/// <see cref="MAX_CLICK_DISTANCE"/> pixels of where it went down and no second pointer comes; a drag
/// that ends over the button (a drop) clicks by the same rule. A press held <see cref="HOLD_TIME"/>
/// seconds of real time fires <see cref="onHold"/> instead of clicking.
/// </summary>
/// <remarks>Main thread only. The hold counts unscaled time, so it fires while the game is paused too.</remarks>
public class ButtonEx : Button, IDropHandler
{
    /// <summary>Farthest, in pixels, the pointer may move from where it went down for the press to stay a click.</summary>
    public static float MAX_CLICK_DISTANCE = 20f;

    /// <summary>Seconds of unscaled time until a still press fires the hold.</summary>
    public static float HOLD_TIME = 1f;

    /// <summary>Kept with the template; every button reports holds whatever it says.</summary>
    public bool holdable;

    /// <summary>The tracked press may still click.</summary>
    protected bool clickFlag;

    /// <summary>The tracked press: the input system keeps its position current while the pointer is down.</summary>
    protected PointerEventData? point;

    protected float holdTimer;

    protected Vector2 startPos;

    public ButtonHoldEvent onHold = new();

    public virtual void OnDrop(PointerEventData eventData) => EndPress();

    /// <summary>The hold time ran out: the hold fires and the press ends without a click.</summary>
    protected virtual void OnHold()
    {
        if (point is not null)
            onHold.Invoke(point);
        clickFlag = false;
        Release();
        point = null;
    }

    /// <summary>Fires the click while the tracked press may still click; the interactable state is not asked.</summary>
    public virtual void DoClick()
    {
        if (clickFlag)
            onClick.Invoke();
    }

    /// <summary>Starts tracking the press of <paramref name="eventData"/> and shows the pressed look.</summary>
    public virtual void OnPressReset(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        startPos = eventData.position;
        point = eventData;
        clickFlag = true;
        holdTimer = HOLD_TIME;
        base.OnPointerDown(eventData);
    }

    protected override void Update()
    {
        if (!clickFlag || point is null)
            return;
        if (Strayed())
            Cancel();
        holdTimer -= Platform.Time.unscaledDeltaTime;
        if (holdTimer < 0f)
            OnHold();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (point is null || point.pointerId == eventData.pointerId)
        {
            OnPressReset(eventData);
            return;
        }
        // A second pointer came: the first press can no longer click, but stays tracked.
        Cancel();
    }

    /// <summary>Nothing: the pressed look is left only through the press tracking.</summary>
    public override void OnPointerUp(PointerEventData eventData)
    {
    }

    /// <summary>Nothing: there is no navigation between controls.</summary>
    public override void OnMove(AxisEventData eventData)
    {
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        clickFlag = false;
        Release();
        point = null;
    }

    public override void OnPointerClick(PointerEventData eventData) => EndPress();

    /// <summary>The press can no longer click and leaves its pressed look; it stays tracked.</summary>
    protected void Cancel()
    {
        clickFlag = false;
        Release();
    }

    /// <summary>The pointer is strictly farther than <see cref="MAX_CLICK_DISTANCE"/> from where it went down.</summary>
    protected bool Strayed() => point is not null && Vector2.Distance(startPos, point.position) > MAX_CLICK_DISTANCE;

    private void EndPress()
    {
        DoClick();
        clickFlag = false;
        Release();
        point = null;
    }

    /// <summary>The base control's own release with the tracked record: it leaves the pressed look.</summary>
    private void Release()
    {
        if (point is not null)
            base.OnPointerUp(point);
    }
}
