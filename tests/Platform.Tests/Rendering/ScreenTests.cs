/*
 * Shows that the reported display resolution follows the window's size, while SetResolution
 * changes only the size the game sees. Each change is checked after a frame has run.
 */
using Platform;

namespace Platform.Tests.Rendering;

public sealed class ScreenTests : EngineTestBase
{
    [Fact]
    public void The_current_resolution_follows_the_window_and_a_new_resolution_leaves_the_window_alone()
    {
        var window = (HeadlessBackend)Host.Backend;
        Assert.Equal((640, 1136), (Screen.currentResolution.width, Screen.currentResolution.height));
        window.SetSize(1080, 1920);
        Host.RunFrame();
        Assert.Equal(new Resolution { width = 1080, height = 1920, refreshRate = 60 }, Screen.currentResolution);

        // The odd size differs from both window sizes used here, so a mix-up between the screen
        // and the window would show.
        Screen.SetResolution(641, 1137, true);
        Host.RunFrame();
        Assert.Equal((641, 1137), (Screen.width, Screen.height));
        Assert.Equal((1080, 1920), (window.Width, window.Height));
    }
}
