using System.Numerics;
using Platform;
using Platform.EventSystems;

namespace VantorLib.UI;

/// <summary>
/// A viewport that lets the user drag a larger <see cref="container"/> in two dimensions: inertia after
/// the release, rubber-band edges that give way up to <see cref="BounceGap"/> and spring back, axes
/// locked where the container fits, and an optional back-and-forth auto-scroll at <see cref="speed"/>.
/// </summary>
/// <remarks>
/// Main thread only. Pointer movement is read each frame from the held pointers' records, so drags
/// need no drag events. The ranges are computed at start and by <see cref="Rest"/>; they do not follow
/// size changes by themselves. The class-wide spring constants drive the list view's motion too.
/// </remarks>
public partial class ScrollView : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Spring stiffness per unit of overshoot.</summary>
    public static float BounceSpdMuti = 200f;

    /// <summary>Constant spring acceleration back towards the range.</summary>
    public static float BounceSpdAdded = 8000f;

    /// <summary>Least spring-back speed.</summary>
    public static float MinBouncedSpd = 30f;

    /// <summary>Spring-back speed per unit of overshoot, divided by the reach.</summary>
    public static float LerpMuti = 2500f;

    /// <summary>Inertia damping per second.</summary>
    public static float def_resistance = 3f;

    /// <summary>Seconds of pause at each end of an auto-scroll.</summary>
    public static float def_autoscrollWaitTime = 0.4f;

    /// <summary>The moving content, a child of the viewport.</summary>
    public RectTransform? container;

    /// <summary>Velocity of the container, units per second.</summary>
    public Vector2 speed;

    /// <summary>Reach of the rubber band past the resting range; negative: the container rests that far inside its full range, and the band reaches the full range.</summary>
    public float BounceGap = 200f;

    public bool autoScroll;

    /// <summary>Lock an axis on which the container fits (within 2 units).</summary>
    public bool autoLock = true;

    public bool lockedX;

    public bool lockedY;

    internal RectTransform? selfRT;

    /// <summary>Resting range of the container's local position.</summary>
    internal Rect rect;

    /// <summary>Rubber-band limits of the container's local position.</summary>
    internal Rect rectWithBorder;

    internal float BounceGapReduce = 200f;

    internal Vector3 startOffset;

    internal bool startDragFix;

    internal readonly List<PointerEventData> touchingIds = new();

    internal float autoScrollDelay = 0.4f;

    private bool BothLocked => lockedX && lockedY;

    protected override System.Collections.IEnumerator? Start()
    {
        Rest();
        return null;
    }

    /// <summary>Recomputes the axis locks and the ranges after the container or the viewport changed size.</summary>
    public void Rest()
    {
        selfRT = transform as RectTransform;
        if (selfRT is not null && container is not null)
        {
            var own = selfRT.rect;
            var content = container.rect;
            lockedY = autoLock && own.height >= content.height - 2f;
            lockedX = autoLock && own.width >= content.width - 2f;
        }
        if (!autoScroll)
            speed = Vector2.Zero;
        BounceGapReduce = MathF.Abs(BounceGap);
        refreshRT();
    }

    /// <summary>The ranges of the unlocked axes from the sizes and pivots; a locked axis keeps its old ranges.</summary>
    internal void refreshRT()
    {
        if (selfRT is null || container is null)
            return;
        var own = selfRT.rect;
        var content = container.rect;
        var (xMin, xMax, bxMin, bxMax) = (rect.xMin, rect.xMax, rectWithBorder.xMin, rectWithBorder.xMax);
        var (yMin, yMax, byMin, byMax) = (rect.yMin, rect.yMax, rectWithBorder.yMin, rectWithBorder.yMax);
        if (!lockedX)
            (xMin, xMax, bxMin, bxMax) = AxisRanges(content.width, own.width, container.pivot.X, selfRT.pivot.X);
        if (!lockedY)
            (yMin, yMax, byMin, byMax) = AxisRanges(content.height, own.height, container.pivot.Y, selfRT.pivot.Y);
        rect = FromEdges(xMin, xMax, yMin, yMax);
        rectWithBorder = FromEdges(bxMin, bxMax, byMin, byMax);
    }

    private (float Min, float Max, float BorderMin, float BorderMax) AxisRanges(float cw, float sw, float cp, float sp)
    {
        var g = BounceGap;
        var overflow = cw - sw;
        if (g < 0f)
            g = MathF.Max(g, -0.4f * overflow);
        // So that the container's edges meet the viewport's whatever the pivots.
        var shift = cw * cp - sw * sp;
        var min = -overflow + shift;
        var max = shift;
        var borderMin = -overflow - g + shift;
        var borderMax = g + shift;
        // A negative gap rests the container inside the full range, and the band reaches the full range.
        return BounceGap < 0f ? (borderMin, borderMax, min, max) : (min, max, borderMin, borderMax);
    }

    private static Rect FromEdges(float xMin, float xMax, float yMin, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// The container's position without the rubber band: beyond an end of the resting range the position
    /// shown is the soft limit of this one towards the band's end.
    /// </summary>
    internal Vector3 logicPos
    {
        get
        {
            var p = container is null ? Vector3.Zero : container.localPosition;
            if (!lockedX)
                p.X = Unband(p.X, rect.xMin, rect.xMax, rectWithBorder.xMin, rectWithBorder.xMax);
            if (!lockedY)
                p.Y = Unband(p.Y, rect.yMin, rect.yMax, rectWithBorder.yMin, rectWithBorder.yMax);
            return p;
        }
        set
        {
            if (container is null)
                return;
            var p = value;
            if (!lockedX)
                p.X = Band(p.X, rect.xMin, rect.xMax, rectWithBorder.xMin, rectWithBorder.xMax);
            if (!lockedY)
                p.Y = Band(p.Y, rect.yMin, rect.yMax, rectWithBorder.yMin, rectWithBorder.yMax);
            container.localPosition = p;
        }
    }

    private static float Band(float x, float min, float max, float borderMin, float borderMax) =>
        x < min ? MathUtil.convergence(x, min, borderMin) : x > max ? MathUtil.convergence(x, max, borderMax) : x;

    private static float Unband(float y, float min, float max, float borderMin, float borderMax) =>
        y < min ? MathUtil.unConvergence(y, min, borderMin) : y > max ? MathUtil.unConvergence(y, max, borderMax) : y;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (BothLocked || touchingIds.Contains(eventData))
            return;
        if (touchingIds.Count == 0)
            speed = Vector2.Zero;
        startOffset = logicPos;
        touchingIds.Add(eventData);
        autoScroll = false;
        startDragFix = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => touchingIds.Remove(eventData);

    /// <summary>A drag that began over a child (a button) joins as a press would.</summary>
    public virtual void OnBeginDrag(PointerEventData eventData) => OnPointerDown(eventData);

    /// <summary>Nothing: movement is read each frame.</summary>
    public virtual void OnDrag(PointerEventData eventData)
    {
    }

    public virtual void OnEndDrag(PointerEventData eventData) => OnPointerUp(eventData);
}
