/*
 * Drives the static Input class through the headless backend, one frame at a time. Each test
 * changes the backend's NextInput and runs a frame, after which Input shows the new state.
 * NextInput keeps its values between frames, so a button or key stays held until the test clears
 * it.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Input;

public sealed class InputTests : EngineTestBase
{
    [Fact]
    public void Button_edges_last_one_frame_and_the_mouse_is_touch_zero()
    {
        var next = ((HeadlessBackend)Host.Backend).NextInput;
        next.PointerPosition = new Vector2(100f, 200f);
        next.Buttons[0] = true;
        Host.RunFrame();
        Assert.True(Platform.Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Platform.Input.GetTouch(0).phase);
        // The button is left down and only the pointer moves, by 10 to the right, which becomes
        // the touch's delta.
        next.PointerPosition = new Vector2(110f, 200f);
        Host.RunFrame();
        Assert.False(Platform.Input.GetMouseButtonDown(0));
        Assert.True(Platform.Input.GetMouseButton(0));
        Assert.Equal(new Vector2(10f, 0f), Platform.Input.GetTouch(0).deltaPosition);
        next.Buttons[0] = false;
        Host.RunFrame();
        Assert.True(Platform.Input.GetMouseButtonUp(0));
        Assert.Equal(TouchPhase.Ended, Platform.Input.GetTouch(0).phase);
        // The ended touch is still listed in the frame of its release, so it takes one more frame
        // for the count to reach zero.
        Host.RunFrame();
        Assert.Equal(0, Platform.Input.touchCount);
    }

    [Fact]
    public void Keys_report_down_held_and_up()
    {
        var next = ((HeadlessBackend)Host.Backend).NextInput;
        next.Keys[(int)KeyCode.Escape] = true;
        Host.RunFrame();
        Assert.True(Platform.Input.GetKeyDown(KeyCode.Escape));
        // Nothing changes before this frame, so the key is held but no longer newly pressed.
        Host.RunFrame();
        Assert.False(Platform.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Platform.Input.GetKey(KeyCode.Escape));
        next.Keys[(int)KeyCode.Escape] = false;
        Host.RunFrame();
        Assert.True(Platform.Input.GetKeyUp(KeyCode.Escape));
    }
}
