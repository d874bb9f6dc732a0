using System.Globalization;
using Platform;

namespace VantorLib;

/// <summary>An on-screen overlay of the frame rate, the screen's size and the Lua memory in use.</summary>
/// <remarks>The host never creates it: a scene, a template or a script puts it on an object.</remarks>
public sealed class ShowFPS : MonoBehaviour
{
    private const float LabelSize = 200f;

    /// <summary>Seconds of real time between two measurements.</summary>
    public float f_UpdateInterval = 0.5f;

    private float f_LastInterval;
    private int i_Frames;
    private float f_Fps;
    private Resolution m_resolution;

    internal float Fps => f_Fps;

    protected override System.Collections.IEnumerator? Start()
    {
        f_LastInterval = Time.realtimeSinceStartup;
        i_Frames = 0;
        return null;
    }

    protected override void Update()
    {
        m_resolution = Screen.currentResolution;
        ++i_Frames;
        var now = Time.realtimeSinceStartup;
        if (now > f_LastInterval + f_UpdateInterval)
        {
            f_Fps = i_Frames / (now - f_LastInterval);
            i_Frames = 0;
            f_LastInterval = now;
        }
    }

    protected override void OnGUI()
    {
        var inv = CultureInfo.InvariantCulture;
        Label(0f, "FPS:" + f_Fps.ToString("f2", inv));
        Label(20f, "Screen:" + m_resolution.width + "x" + m_resolution.height);
        Label(40f, "targetFps:" + Application.targetFrameRate + " / " + m_resolution.refreshRate);
        Label(60f, "width:" + Screen.width);
        Label(80f, "height:" + Screen.height);
        Label(110f, "Lua Memory:" + LuaMemoryKB() + "Kb");
    }

    private static void Label(float y, string text) => GUI.Label(new Rect(0f, y, LabelSize, LabelSize), text);

    private static long LuaMemoryKB()
    {
        var state = LuaRoot.LuaEnv;
        return state.IsDisposed ? 0 : (long)state.MemoryKB;
    }
}
