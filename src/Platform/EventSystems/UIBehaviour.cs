namespace Platform.EventSystems;

/// <summary>Base of interface components.</summary>
public abstract class UIBehaviour : MonoBehaviour
{
    public virtual bool IsActive() => isActiveAndEnabled;

    internal override void OnAttached()
    {
        if (gameObject.transform is not RectTransform)
            gameObject.AddComponent<RectTransform>();
    }
}
