using Platform;

namespace VantorLib;

/// <summary>Holds a list of rendering setups for the scripts.</summary>
public class RenderPiplineList : MonoBehaviour
{
    public List<RenderPipelineAsset> assets = new();
}
