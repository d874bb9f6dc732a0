namespace Platform.UI;

/// <summary>
/// Runs the layout controllers (content size fitters) of interface objects: once per frame, before
/// drawing, for the rectangles marked since the last step, or at once for one rectangle.
/// </summary>
/// <remarks>
/// Marks made while a layout runs are dropped: a controller that sets sizes would otherwise mark
/// its own rectangle again and be run every frame. Main thread only.
/// </remarks>
public static class LayoutRebuilder
{
    /// <summary>Asks for the rectangle's layout to be run in the next layout step.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (rect is null || !rect.IsAlive)
            return;
        var ui = World.Current.UI;
        if (ui.LayoutDepth > 0 || rect.InLayoutQueue)
            return;
        rect.InLayoutQueue = true;
        ui.LayoutQueue.Add(rect);
    }

    /// <summary>Runs the layout of the rectangle and its subtree now, the children first.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var ui = World.Current.UI;
        ui.LayoutDepth++;
        try
        {
            RebuildTree(rect);
        }
        finally
        {
            ui.LayoutDepth--;
        }
    }

    /// <summary>The frame's layout step: every rectangle marked since the last one.</summary>
    internal static void RunStep(UIRegistry ui)
    {
        var queue = ui.LayoutQueue;
        if (queue.Count == 0)
            return;
        ui.LayoutDepth++;
        try
        {
            for (var i = 0; i < queue.Count; i++)
            {
                var rect = queue[i];
                rect.InLayoutQueue = false;
                if (rect.IsAlive && rect.gameObject.activeInHierarchy)
                    RunControllers(rect.gameObject);
            }
        }
        finally
        {
            queue.Clear();
            ui.LayoutDepth--;
        }
    }

    private static void RebuildTree(Transform t)
    {
        if (!t.gameObject.activeInHierarchy)
            return;
        for (var i = 0; i < t.childCount; i++)
            RebuildTree(t.GetChild(i));
        RunControllers(t.gameObject);
    }

    private static void RunControllers(GameObject go)
    {
        var components = go.ComponentList;
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is Behaviour { isActiveAndEnabled: false })
                    continue;
                try
                {
                    if (axis == 0)
                        controller.SetLayoutHorizontal();
                    else
                        controller.SetLayoutVertical();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
    }
}
