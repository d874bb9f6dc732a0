/*
 * Checks that VersionData.Init fills its static version code and name from the Android activity,
 * both when called from C# and when called from Lua. Values are set on the activity first, because
 * Init reads them at the time of the call.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class VersionDataTests : LuaHostTestBase
{
    [Theory]
    [InlineData(57, "1.2.3")]
    [InlineData(0, "")]
    [InlineData(int.MaxValue, "2.0 ü \"rc\"")]
    public void Init_takes_code_and_name_from_the_app_info_reply(int code, string name)
    {
        // The defaults must still be in place here, so the static fields have to be reset between
        // tests; otherwise an earlier row's values would show up.
        Assert.Equal(0, VersionData.androidVersionCode);
        Assert.Equal("0.1", VersionData.androidVersionName);
        AndroidActivity.currentActivity.versionCode = code;
        AndroidActivity.currentActivity.versionName = name;

        VersionData.Init();

        Assert.Equal(code, VersionData.androidVersionCode);
        Assert.Equal(name, VersionData.androidVersionName);
        Assert.Equal(["ANDROID VERSION IS: " + code + " -at- " + name], LogsOf(LogType.Log));
    }

    [Fact]
    public void Scripts_run_Init_and_read_the_fields()
    {
        AndroidActivity.currentActivity.versionCode = 57;
        AndroidActivity.currentActivity.versionName = "1.2.3";
        var r = Lua.DoString("local v = VantorLib.VersionData local before = v.androidVersionName v.Init() return before, v.androidVersionCode, v.androidVersionName");
        Assert.Equal(["0.1", 57L, "1.2.3"], r);
    }

    [Fact]
    public void The_name_defaults_to_the_applications_version()
    {
        // Application.version is static and outlives the test, so the old value is put back even
        // when an assertion fails.
        var saved = Application.version;
        try
        {
            AndroidActivity.currentActivity.versionName = null;
            Application.version = "3.4";
            VersionData.Init();
            Assert.Equal("3.4", VersionData.androidVersionName);
        }
        finally
        {
            Application.version = saved;
        }
    }
}
