/*
 * Maps a pointer position along a rectangle to a number in a range, and maps that number back to
 * the anchors of a fill and a handle. Presses and drags go through UpdateDrag, which turns the
 * position into a fraction and assigns normalizedValue. That and other writes reach Set, which
 * clamps, rounds, stores, redraws and then notifies. Changing a limit or the rounding mode passes
 * the stored value through Set again without notifying.
 */
using System.Numerics;
using Platform.EventSystems;

namespace Platform.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along its area.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    private float _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;

    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public Direction direction { get; set; } = Direction.LeftToRight;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public float minValue
    {
        get => _minValue;
        set
        {
            _minValue = value;
            Set(_value, false);
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = value;
            Set(_value, false);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, false);
        }
    }

    public virtual float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        // The limits in force at the time apply, so set them first: assigning 50 while the maximum
        // is still 1 stores 1, and raising the maximum later does not bring 50 back.
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal limits would divide by zero, so they give 0. Limits in reverse order still work:
        // from 10 to 0, a value of 4 gives -6 / -10 = 0.6.
        get => _maxValue == _minValue ? 0f : Math.Clamp((value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => this.value = _minValue + (_maxValue - _minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    private void Set(float input, bool notify)
    {
        var lo = Math.Min(_minValue, _maxValue);
        var hi = Math.Max(_minValue, _maxValue);
        // Math.Clamp passes NaN through, and NaN differs even from itself, so it would count as a
        // change on every call; the lower limit replaces it.
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (_wholeNumbers)
            v = MathF.Round(v);
        var changed = v != _value;
        _value = v;
        // Runs even when the value is unchanged, because a moved limit alters the fraction, and
        // before the event, so listeners find the anchors already up to date.
        UpdateVisuals();
        if (changed && notify)
            onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        var reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        if (fillRect is not null && fillRect.IsAlive)
        {
            // The fill spans its parent fully on the cross axis. At 0.25, left to right gives X
            // anchors 0 to 0.25, and right to left gives 0.75 to 1.
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                if (reverse) min.Y = 1f - n; else max.Y = n;
            }
            else if (reverse)
            {
                min.X = 1f - n;
            }
            else
            {
                max.X = n;
            }
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect.IsAlive)
        {
            var p = reverse ? 1f - n : n;
            // Starting from the present anchors leaves the handle's cross axis as it was laid out.
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            if (vertical)
            {
                min.Y = max.Y = p;
            }
            else
            {
                min.X = max.X = p;
            }
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData) => UpdateDrag(eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
            return;
        var area = (handleRect?.parent ?? fillRect?.parent ?? transform) as RectTransform;
        if (area is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, eventData.pressEventCamera, out var local))
            return;
        var r = area.rect;
        var vertical = direction is Direction.BottomToTop or Direction.TopToBottom;
        var length = vertical ? r.height : r.width;
        if (length <= 0f)
            return;
        // With xMin -50 and width 200, a local X of 0 gives 0.25, which right to left turns into
        // 0.75; on a range of 0 to 10 that stores 7.5.
        var t = Math.Clamp(vertical ? (local.Y - r.yMin) / length : (local.X - r.xMin) / length, 0f, 1f);
        if (direction is Direction.RightToLeft or Direction.TopToBottom)
            t = 1f - t;
        normalizedValue = t;
    }
}
