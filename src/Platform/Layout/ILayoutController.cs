namespace Platform.UI;

/// <summary>A component that sets rectangle sizes in the layout step (a content size fitter): the width first, then the height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
