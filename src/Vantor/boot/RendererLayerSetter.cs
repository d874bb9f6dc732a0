using Platform;

namespace Pimsy;

/// <summary>Puts its object's renderer in a sorting place chosen in the template.</summary>
public class RendererLayerSetter : MonoBehaviour
{
    public int layerID;

    public int orderInLayer;

    /// <summary>Sets the order first, then the layer.</summary>
    public void SetLayer()
    {
        var renderer = gameObject.GetComponent<Renderer>() ?? throw new InvalidOperationException($"\"{gameObject.name}\" has no renderer");
        renderer.sortingOrder = orderInLayer;
        renderer.sortingLayerID = layerID;
    }
}
