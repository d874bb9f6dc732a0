using morvel.codec;
using Platform;

namespace VantorLib;

/// <summary>The application's version as the Android side reports it.</summary>
public static class VersionData
{
    /// <summary>The version code; 0 until <see cref="Init"/>.</summary>
    public static int androidVersionCode;

    /// <summary>The version name; "0.1" until <see cref="Init"/>.</summary>
    public static string androidVersionName = "0.1";

    /// <summary>Asks the Android side for the version and logs it.</summary>
    /// <exception cref="Exception">The request failed or the reply lacks a member; fields set before the failure keep their values.</exception>
    public static void Init()
    {
        var reply = AndroidActivity.currentActivity.CallToSDK(AndroidActivity.AppInfoRequest);
        var json = JSON.parse(reply) ?? throw new JSONException("the app-info reply holds no JSON value: \"" + reply + "\"");
        androidVersionCode = json.get("versionCode").intValue();
        androidVersionName = json.get("versionName").ToString();
        Debug.Log("ANDROID VERSION IS: " + androidVersionCode + " -at- " + androidVersionName);
    }

    static VersionData() => HostReset.Register(Reset);

    private static void Reset()
    {
        androidVersionCode = 0;
        androidVersionName = "0.1";
    }
}
