using System.Collections;
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Platform.Quorv;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// A toggle with the click rule of <see cref="ButtonEx"/> (no hold) and a label coloured by its state:
/// <see cref="OnSelectColor"/> while on, <see cref="NormalColor"/> while off.
/// </summary>
/// <remarks>Main thread only.</remarks>
public class ToggleEx : Toggle, IDropHandler
{
    /// <summary>Farthest, in pixels, the pointer may move from where it went down for the press to stay a click.</summary>
    public static float MAX_CLICK_DISTANCE = 20f;

    /// <summary>The label to colour; may be none.</summary>
    public QuorvText? targetText;

    public Color NormalColor = Color.white;

    public Color OnSelectColor = Color.white;

    protected bool clickFlag;

    protected PointerEventData? point;

    protected Vector2 startPos;

    public virtual void OnDrop(PointerEventData eventData) => EndPress();

    /// <summary>The toggle's own click with the tracked press, while that press may still click.</summary>
    public virtual void DoClick()
    {
        if (clickFlag && point is not null)
            base.OnPointerClick(point);
    }

    public virtual void OnPressReset(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        startPos = eventData.position;
        point = eventData;
        clickFlag = true;
        base.OnPointerDown(eventData);
    }

    protected override void Update()
    {
        if (clickFlag && point is not null && Vector2.Distance(startPos, point.position) > MAX_CLICK_DISTANCE)
        {
            clickFlag = false;
            Release();
        }
    }

    protected override IEnumerator? Start()
    {
        var routine = base.Start();
        ApplyColor();
        onValueChanged.AddListener(_ => ApplyColor());
        return routine;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (point is null || point.pointerId == eventData.pointerId)
        {
            OnPressReset(eventData);
            return;
        }
        clickFlag = false;
        Release();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        clickFlag = false;
        Release();
        point = null;
    }

    public override void OnPointerClick(PointerEventData eventData) => EndPress();

    private void ApplyColor()
    {
        if (targetText is not null && targetText.IsAlive)
            targetText.color = isOn ? OnSelectColor : NormalColor;
    }

    private void EndPress()
    {
        DoClick();
        clickFlag = false;
        Release();
        point = null;
    }

    private void Release()
    {
        if (point is not null)
            base.OnPointerUp(point);
    }
}
