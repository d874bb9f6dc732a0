using Platform;

namespace VantorLib;

/// <summary>Switches off every collider of its object and its active descendants.</summary>
public class DisableAllColliders : MonoBehaviour
{
    public void DoIt() => Reset();

    public void Reset()
    {
        foreach (var collider in gameObject.GetComponentsInChildren<Collider>())
            collider.enabled = false;
    }
}
