using Platform;

namespace VantorLib.UI;

/// <summary>
/// Marks a subtree of display elements with the data names it shows and lists its markers
/// (<see cref="dataRenderers"/>): the renderers below it and nested groups, each nested group one
/// entry whose own subtree it lists itself.
/// </summary>
/// <remarks>Nothing rebuilds the list by itself: it is built when the template tool or the scripts call <see cref="Reset"/> or <see cref="Init"/>.</remarks>
public class DataRendererGroup : MonoBehaviour, IDataRenderer
{
    public List<Component> dataRenderers = new();

    public string[] require = [];

    /// <summary>For the scripts.</summary>
    public Animator? DataChangeAnimator;

    /// <summary>For the scripts.</summary>
    public float delay;

    public string[] GetRequireDataNames() => require;

    public void Init()
    {
        dataRenderers = new List<Component>();
        FindInChild(transform);
    }

    public void Reset() => Init();

    /// <summary>Lists the markers of <paramref name="t"/>'s subtree in hierarchy order; a nested group stands for its whole subtree.</summary>
    public void FindInChild(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var group = t.gameObject.GetComponent<DataRendererGroup>();
        if (group is not null && !ReferenceEquals(group, this))
        {
            dataRenderers.Add(group);
            return;
        }
        var renderer = t.gameObject.GetComponent<DataRenderer>();
        if (renderer is not null)
            dataRenderers.Add(renderer);
        for (var i = 0; i < t.childCount; i++)
            FindInChild(t.GetChild(i));
    }
}
