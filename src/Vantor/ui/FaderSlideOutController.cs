using System.Globalization;
using System.Numerics;
using Platform;
using Platform.EventSystems;
using Scripting;

namespace VantorLib.UI;

/// <summary>
/// Swipe-to-dismiss: while one pointer drags along <see cref="outFocus"/> the element's fade-out is
/// scrubbed; on release a swipe projected past half the way dismisses the element and tells the
/// scripts, a shorter one plays the fade back.
/// </summary>
/// <remarks>Follows at most one pointer. Main thread only.</remarks>
public class FaderSlideOutController : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A gesture longer than this many times its length along <see cref="outFocus"/> points elsewhere.</summary>
    private const float AsideRatio = 1.2f;

    /// <summary>Seconds the release projects the drag ahead.</summary>
    private const float ProjectAhead = 0.5f;

    private PointerEventData? pointer;

    /// <summary>Direction of the swipe that dismisses.</summary>
    public Vector2 outFocus = new(1f, 0f);

    /// <summary>Drag length in pixels along <see cref="outFocus"/> that runs the whole fade-out.</summary>
    public float dragLength = 400f;

    /// <summary>Drag length in pixels along <see cref="outFocus"/> before scrubbing starts.</summary>
    public float prepareLength = 20f;

    private float lastLength;

    /// <summary>What is scrubbed; the object's own fader unless set.</summary>
    public IFader? fader;

    private bool isDragging;

    /// <summary>Smoothed drag speed along <see cref="outFocus"/>, pixels per second.</summary>
    private float speed;

    private float percent;

    public LuaTable? self;

    /// <summary>Called with <see cref="self"/> when a swipe dismisses.</summary>
    public Action<LuaTable?>? callback;

    protected override void Awake() => fader ??= GetComponent<IFader>();

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnBeginDrag(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData) => Release(eventData);

    public void OnEndDrag(PointerEventData eventData) => Release(eventData);

    private void Follow(PointerEventData eventData)
    {
        if (pointer is not null)
            return;
        pointer = eventData;
        isDragging = false;
        speed = 0f;
        lastLength = 0f;
    }

    protected override void Update()
    {
        if (pointer is null)
            return;
        var v = pointer.position - pointer.pressPosition;
        var currLen = Vector2.Dot(v, outFocus);
        if (!isDragging)
        {
            if (currLen > prepareLength)
            {
                isDragging = true;
            }
            else
            {
                if (v.Length() > currLen * AsideRatio)
                    pointer = null;
                else
                    UpdateSpeed(currLen);
                return;
            }
        }
        UpdateSpeed(currLen);
        percent = Math.Clamp((currLen - prepareLength) / dragLength, 0f, 1f);
        Debug.Log(percent.ToString(CultureInfo.InvariantCulture) + " " + speed.ToString(CultureInfo.InvariantCulture) + " -");
        fader?.FadeOut(false, percent * fader.GetFadeOutTime(), false);
    }

    /// <summary>Takes the drag length of this frame into the smoothed speed.</summary>
    public void UpdateSpeed(float currLen)
    {
        speed = MathUtil.SmoothSpeed(speed, currLen - lastLength);
        lastLength = currLen;
    }

    private void Release(PointerEventData eventData)
    {
        if (ReferenceEquals(eventData, pointer))
            pointer = null;
        if (!isDragging)
            return;
        // The release and the drag end of one gesture both come here; the swipe is decided once.
        isDragging = false;
        var p = Math.Clamp(percent + speed / dragLength * ProjectAhead, 0f, 1f);
        if (fader is null)
            return;
        if (p > 0.5f)
        {
            fader.FadeOut(true, percent * fader.GetFadeOutTime(), true);
            callback?.Invoke(self);
        }
        else
        {
            fader.PlayBackWards();
        }
    }
}
