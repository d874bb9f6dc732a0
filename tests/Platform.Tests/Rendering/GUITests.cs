/*
 * Checks immediate-mode controls: what they draw in a frame, when a button counts as clicked, and
 * that they refuse calls from outside OnGUI. The panel issues its controls anew on each pass and
 * counts the clicks. The test changes the backend's next input between frames, so a press and its
 * release are seen by separate frames.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Rendering;

public sealed class GUITests : EngineTestBase
{
    private sealed class Panel : MonoBehaviour
    {
        public int Clicks;

        protected override void OnGUI()
        {
            GUI.Box(new Rect(0, 0, Screen.width, Screen.height), string.Empty);
            GUI.Label(new Rect(10, 10, 200, 40), "fps 60", new GUIStyle { fontSize = 20 });
            if (GUI.Button(new Rect(100, 100, 200, 80), "fetch"))
                Clicks++;
        }
    }

    [Fact]
    public void Controls_draw_each_frame_and_a_button_clicks_on_release_over_it()
    {
        var panel = new GameObject("p").AddComponent<Panel>();
        var backend = (HeadlessBackend)Host.Backend;
        var input = backend.NextInput;
        input.PointerPresent = true;
        // GUI rectangles count from the top; the pointer from the bottom.
        input.PointerPosition = new Vector2(150f, Screen.height - 150f);
        Host.RunFrame();
        // The box's empty caption leaves no entry among the texts.
        Assert.Equal(["fps 60", "fetch"], backend.LastTexts);
        input.Buttons[0] = true;
        Host.RunFrame();
        // The press alone does not count; the release in the next frame does.
        Assert.Equal(0, panel.Clicks);
        input.Buttons[0] = false;
        Host.RunFrame();
        Assert.Equal(1, panel.Clicks);

        // Pressed elsewhere and released over the button: no click.
        input.PointerPosition = new Vector2(5f, 5f);
        input.Buttons[0] = true;
        Host.RunFrame();
        input.PointerPosition = new Vector2(150f, Screen.height - 150f);
        input.Buttons[0] = false;
        Host.RunFrame();
        Assert.Equal(1, panel.Clicks);
    }

    [Fact]
    public void Calls_outside_the_draw_pass_are_refused_with_an_error()
    {
        // The refused call returns false and logs an error; it does not throw.
        Assert.False(GUI.Button(new Rect(0, 0, 10, 10), "x"));
        Assert.Contains(Logs, l => l.Type == LogType.Error && l.Message.Contains("OnGUI"));
    }
}
