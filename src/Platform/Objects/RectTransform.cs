using System.Numerics;

namespace Platform;

/// <summary>
/// The transform of interface objects: a rectangle placed by anchors (fractions of the parent's
/// rectangle), a pivot, a size delta and an anchored position.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private float _z;

    // Size-changed calls nested inside each other, on the main thread; deep trees stay far below the limit.
    private const int MaxNestedSizeCalls = 64;
    private static int s_sizeCallDepth;

    /// <summary>Set while the rectangle waits in the layout queue.</summary>
    internal bool InLayoutQueue;

    // The size its components were last told of; NaN until first measured, so the first check tells.
    private Vector2 _notifiedSize = new(float.NaN);

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            CheckSize();
        }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            CheckSize();
        }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition, _z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            _z = value.Z;
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            CheckSize();
        }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - offsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            CheckSize();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - offsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            CheckSize();
        }
    }

    /// <summary>The rectangle in local coordinates (its origin is the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>
    /// Tells the object's active interface components when the rectangle's size really changed, and
    /// then the children, whose sizes follow it. A component that sets the size again from its call
    /// (a fitter rounding its own size) ends the chain once the size stays.
    /// </summary>
    internal void CheckSize()
    {
        var size = Size;
        if (size == _notifiedSize)
            return;
        _notifiedSize = size;
        // A component that changes the size on every call would otherwise recurse until the stack runs out.
        if (s_sizeCallDepth >= MaxNestedSizeCalls)
        {
            Debug.LogError("The size of '" + name + "' changes on every size-changed call; the calls stop here");
            return;
        }
        s_sizeCallDepth++;
        try
        {
            var components = gameObject.ComponentList;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is EventSystems.UIBehaviour ui && ui.isActiveAndEnabled)
                    ui.RunRectTransformDimensionsChange();
            }
            for (var i = 0; i < childCount; i++)
            {
                if (GetChild(i) is RectTransform child)
                    child.CheckSize();
            }
        }
        finally
        {
            s_sizeCallDepth--;
        }
    }

    internal override void OnParentChanged() => CheckSize();

    private Vector2 Size => ParentRect.size * (_anchorMax - _anchorMin) + _sizeDelta;

    private Rect ParentRect => parent is RectTransform p ? p.rect : default;

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return pr.position + pr.size * anchor;
        }
    }

    internal override Vector3 GetLocalPosition()
    {
        var p = AnchorReference + _anchoredPosition;
        return new Vector3(p, _z);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
        _z = value.Z;
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = i == 0 ? ParentRect.width : ParentRect.height;
        var span = i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        if (i == 0)
            _sizeDelta.X = size - parentSize * span;
        else
            _sizeDelta.Y = size - parentSize * span;
        CheckSize();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
            throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (var i = 0; i < 4; i++)
            corners[i] = Vector3.Transform(corners[i], m);
    }
}
