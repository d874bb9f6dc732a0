/*
 * Dirties the process-wide state that a run can leave behind, calls HostReset.ResetRun once and
 * checks that each slot is back at its starting value. The state covers singletons, bundle
 * settings, server addresses, launch options, the crash reporter, the UI camera and the Lua
 * environment. Since all of it is static, anything missed would leak into the next test.
 */
using System.Net;
using Platform;
using VantorLib;
using VantorLib.ABX;
using VantorLib.Net;

namespace Vantor.Tests.core;

/// <summary>The end of a run puts the host's class-wide slots back as a fresh process has them.</summary>
public sealed class HostResetTests : VantorEngineTestBase
{
    [Fact]
    public void A_reset_clears_singletons_settings_addresses_and_gives_a_fresh_Lua_state()
    {
        var helper = new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
        var ticker = new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        Assert.Same(helper, ThreadHelper.Instance);
        // Kept in a local because LuaRoot gives another environment after the reset.
        var state = LuaRoot.LuaEnv;
        state.DoString("leftover = 1");
        AssetBundleXConfig.AB_MODE = false;
        AssetBundleXConfig.MAX_REQUSET = 3;
        TimeExtension.ServerTimeOffset = 5000;
        GameServerAddress.Set(IPEndPoint.Parse("127.0.0.1:9000"));
        WebServerAddress.Set("http://127.0.0.1:1", null);
        LaunchOptions.SetLobby("Battle");
        CrashReporter.InitWithAppId("app");
        AndroidActivity.currentActivity.versionCode = 57;
        UIUtil.UICamera = new GameObject("camera").AddComponent<Camera>();

        HostReset.ResetRun();

        Assert.Null(ThreadHelper.Instance);
        Assert.Null(TimeTicker.Instance);
        // The reset only empties the singleton slot; the component itself is not destroyed by it.
        Assert.True(ticker.IsAlive);
        Assert.True(state.IsDisposed);
        Assert.NotSame(state, LuaRoot.LuaEnv);
        // The global set before the reset is gone, so scripts start without leftovers.
        Assert.Null(LuaRoot.LuaEnv.DoString("return leftover")[0]);
        Assert.Null(LuaRoot.LuaAB);
        Assert.Equal((true, 100), (AssetBundleXConfig.AB_MODE, AssetBundleXConfig.MAX_REQUSET));
        Assert.Equal(0, TimeExtension.ServerTimeOffset);
        Assert.Equal(("", ""), (GameServerAddress.text, WebServerAddress.url));
        Assert.Null(LaunchOptions.lobby);
        Assert.False(CrashReporter.started);
        Assert.Equal(1, AndroidActivity.currentActivity.versionCode);
        Assert.Null(UIUtil.UICamera);
    }
}
