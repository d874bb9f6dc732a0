using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>A graphic that draws nothing and only receives pointer hits across its rectangle.</summary>
public class RaycastTargetOnly : Graphic
{
    private CanvasRenderer? m_CanvasRender;

    /// <summary>The object's canvas renderer, looked up on first use and kept.</summary>
    public new CanvasRenderer canvasRenderer => m_CanvasRender ??= base.canvasRenderer;

    /// <summary>The canvas renderer's position in the drawing order.</summary>
    public new int depth => canvasRenderer.absoluteDepth;

    // It never draws, so nothing ever needs building again.
    public override void SetVerticesDirty()
    {
    }

    public override void SetMaterialDirty()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
