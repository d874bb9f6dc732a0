using System.Numerics;

namespace Platform;

/// <summary>The immediate-mode interface of one run: the renderer while <c>OnGUI</c> runs, and where the mouse was last pressed.</summary>
internal sealed class GUIState
{
    /// <summary>Set only while the behaviours' <c>OnGUI</c> calls run.</summary>
    public IRenderer? Renderer;

    public Vector2 PressAt = new(-1f, -1f);
}
