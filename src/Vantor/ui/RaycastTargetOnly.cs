using Platform.UI;

namespace VantorLib.UI;

/// <summary>A graphic that draws nothing and only receives pointer hits across its rectangle.</summary>
public class RaycastTargetOnly : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
