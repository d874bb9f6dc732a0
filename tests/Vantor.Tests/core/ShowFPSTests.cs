/*
 * Runs the frame-rate overlay for thirteen host frames, then checks its measured rate and the
 * labels of its last draw by their position in the list.
 */
using System.Globalization;
using Platform;
using Vantor.Tests.lua;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class ShowFPSTests : LuaHostTestBase
{
    [Fact]
    public void The_overlay_measures_the_rate_on_real_time_and_draws_six_labels()
    {
        var fps = new GameObject("fps").AddComponent<ShowFPS>();
        Frames(13);
        // Frames move 0.1 s; the start frame is counted too, so the first measurement (at 0.6 s) is 7 / 0.6
        // and the second (at 1.2 s) 6 / 0.6.
        Assert.Equal(10f, fps.Fps, 3);
        var texts = Backend.LastTexts;
        Assert.Equal(6, texts.Count);
        Assert.Matches(@"^FPS:\d+\.\d\d$", texts[0]);
        Assert.Equal("Screen:640x1136", texts[1]);
        Assert.Equal("targetFps:" + Application.targetFrameRate + " / 60", texts[2]);
        Assert.Equal("width:" + Screen.width, texts[3]);
        Assert.Equal("height:" + Screen.height, texts[4]);
        Assert.Matches(@"^Lua Memory:\d+Kb$", texts[5]);
        // The slice starts after the label's prefix and ^2 drops the trailing Kb, leaving only
        // digits to parse.
        var kb = long.Parse(texts[5]["Lua Memory:".Length..^2], CultureInfo.InvariantCulture);
        // Lua memory is read again after the draw, so the two figures may differ a little.
        Assert.InRange(kb, (long)Lua.MemoryKB - 64, (long)Lua.MemoryKB + 64);
    }
}
