/*
 * Draws controls straight to the renderer as they are called, keeping no control objects between
 * frames. Begin lends the run's GUIState a renderer and End takes it back; in between, each
 * control fetches it through Renderer(), fills its rectangle and then draws its text on top. Only
 * the last press position outlives a frame, which is how a button links a release to an earlier
 * press.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Immediate-mode interface, callable inside <c>OnGUI</c>: boxes, labels and buttons in screen
/// pixels with the origin at the top-left. A button reports a click on the frame the mouse is
/// released over it after being pressed over it.
/// </summary>
public static class GUI
{
    private static GUIState S => World.Current.GUI;

    public static GUISkin skin { get; set; } = new();

    public static Color color { get; set; } = Color.white;

    public static bool enabled { get; set; } = true;

    internal static void Begin(GUIState state, IRenderer renderer)
    {
        state.Renderer = renderer;
        // Recorded before any control runs, so buttons drawn in this pass already see the new
        // press; the position then stays until the next press.
        if (Input.GetMouseButtonDown(0))
            state.PressAt = Pointer;
    }

    internal static void End(GUIState state) => state.Renderer = null;

    private static Vector2 Pointer
    {
        get
        {
            var m = Input.mousePosition;
            // Input counts y upwards from the bottom while controls count down from the top: on a
            // 600 pixel high screen, y 590 becomes 10.
            return new Vector2(m.X, Screen.height - m.Y);
        }
    }

    public static void Box(Rect position, string text) => Box(position, text, skin.box);

    public static void Box(Rect position, string text, GUIStyle style)
    {
        if (Renderer() is not { } r)
            return;
        Fill(r, position, style.normal.background ?? skin.box.normal.background ?? Color.clear);
        DrawText(r, position, text, style);
    }

    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style)
    {
        if (Renderer() is not { } r)
            return;
        if (style.normal.background is { } bg)
            Fill(r, position, bg);
        DrawText(r, position, text, style);
    }

    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        if (Renderer() is not { } r)
            return false;
        var pointer = Pointer;
        var over = position.Contains(pointer);
        var pressedHere = position.Contains(S.PressAt);
        var fill = style.normal.background ?? skin.button.normal.background ?? Color.gray;
        // Held darkens and hovering moves 15% towards white, so a red of 0.3 shows as 0.225 or
        // 0.405. A disabled button keeps its plain fill.
        if (enabled && over)
            fill = Input.GetMouseButton(0) && pressedHere ? new Color(fill.r * 0.75f, fill.g * 0.75f, fill.b * 0.75f, fill.a) : Color.Lerp(fill, Color.white, 0.15f);
        Fill(r, position, fill);
        DrawText(r, position, text, style);
        return enabled && over && pressedHere && Input.GetMouseButtonUp(0);
    }

    private static IRenderer? Renderer()
    {
        var renderer = S.Renderer;
        if (renderer is null)
            Debug.LogError("You can only call GUI functions from inside OnGUI.");
        return renderer;
    }

    private static void Fill(IRenderer r, Rect p, Color c)
    {
        if (c.a <= 0f)
            return;
        var tint = c * color;
        r.DrawQuad(null, new Quad(new Vector2(p.xMin, p.yMin), new Vector2(p.xMax, p.yMin), new Vector2(p.xMax, p.yMax), new Vector2(p.xMin, p.yMax), Vector2.Zero, Vector2.One), tint);
    }

    private static void DrawText(IRenderer r, Rect p, string text, GUIStyle style)
    {
        if (string.IsNullOrEmpty(text))
            return;
        var px = style.FontPixels;
        var size = r.MeasureText(text, px);
        var column = (int)style.alignment % 3;
        var row = (int)style.alignment / 3;
        // The anchor's remainder and quotient by 3 give column and row, each taking that many
        // halves of the free space: value 4 gives 1 and 1, which centres. Text larger than the
        // rectangle makes the free space negative and spills out, as nothing here clips it.
        var at = new Vector2(p.x + (p.width - size.X) * column * 0.5f, p.y + (p.height - size.Y) * row * 0.5f);
        r.DrawText(text, at, px, style.normal.textColor * color);
    }
}
