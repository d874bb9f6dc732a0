namespace Platform.EventSystems;

/// <summary>Base of interface components.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>Called while the component is active when its rectangle's size really changed (its own, or its parent's that it follows).</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void RunRectTransformDimensionsChange() => Guard.Run(this, static b => b.OnRectTransformDimensionsChange());

    internal override void OnAttached()
    {
        if (gameObject.transform is not RectTransform)
            gameObject.AddComponent<RectTransform>();
    }
}
