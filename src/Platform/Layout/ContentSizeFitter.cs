using Platform.EventSystems;

namespace Platform.UI;

/// <summary>
/// Sizes its own rectangle to the minimum or preferred size of its content (the texts and images on
/// the same object), per axis, in the layout step after a change.
/// </summary>
public class ContentSizeFitter : UIBehaviour, ILayoutController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    private FitMode _horizontalFit;
    private FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set
        {
            _horizontalFit = value;
            SetDirty();
        }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set
        {
            _verticalFit = value;
            SetDirty();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    protected override void OnEnable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    public virtual void SetLayoutHorizontal() => FitAlong(RectTransform.Axis.Horizontal, _horizontalFit);

    public virtual void SetLayoutVertical() => FitAlong(RectTransform.Axis.Vertical, _verticalFit);

    private void FitAlong(RectTransform.Axis axis, FitMode fit)
    {
        if (fit == FitMode.Unconstrained)
            return;
        var rect = rectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, (int)axis) : LayoutUtility.GetPreferredSize(rect, (int)axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    /// <summary>Asks for a fit in the next layout step.</summary>
    protected void SetDirty()
    {
        if (IsActive())
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
