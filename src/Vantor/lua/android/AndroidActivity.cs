using System.Diagnostics.CodeAnalysis;
using morvel.codec;
using Platform;

namespace VantorLib;

/// <summary>
/// The Android side of the application. On the desktop it is this small in-process layer: it answers the
/// app-info request with the program's version and hands messages to the scripts only from inside the process.
/// </summary>
public sealed class AndroidActivity
{
    /// <summary>The app-info request of <see cref="VersionData.Init"/>.</summary>
    public const string AppInfoRequest = "{type=\"getAppInfo\",data={}}";

    private string? _versionName;

    private AndroidActivity()
    {
    }

    /// <summary>The running activity.</summary>
    public static AndroidActivity currentActivity { get; } = new();

    static AndroidActivity() => HostReset.Register(static () =>
    {
        var activity = currentActivity;
        activity.versionCode = 1;
        activity._versionName = null;
        activity.otherRequests = null;
    });

    /// <summary>The program's version code, answered to the app-info request.</summary>
    public int versionCode { get; set; } = 1;

    /// <summary>The program's version name, answered to the app-info request; the application's version unless set (null goes back to it).</summary>
    [AllowNull]
    public string versionName
    {
        get => _versionName ?? Application.version;
        set => _versionName = value;
    }

    /// <summary>Stands in for the other requests the Android side serves (sign-in, payment ...); without it they get "".</summary>
    public Func<string, string>? otherRequests { get; set; }

    /// <summary>
    /// Answers a request from the host: the app-info request with {"versionCode":N,"versionName":"text"};
    /// every other text goes to <see cref="otherRequests"/> unread.
    /// </summary>
    public string CallToSDK(string msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        if (IsAppInfoRequest(msg))
        {
            return JSON.stringify(new Dictionary<string, object>
            {
                ["versionCode"] = versionCode,
                ["versionName"] = versionName,
            });
        }
        return otherRequests?.Invoke(msg) ?? string.Empty;
    }

    /// <summary>Delivers a message to the scripts as the Android side does: <see cref="SDKRoot.CallFromSDK"/> on "SDKRoot".</summary>
    /// <remarks>Main thread only. Nothing outside the process reaches the scripts this way.</remarks>
    public void SendCallFromSDK(string msg) => Send(nameof(SDKRoot.CallFromSDK), msg);

    /// <summary>Delivers a Lua chunk to <see cref="SDKRoot.DOLuaCode"/> on "SDKRoot".</summary>
    /// <remarks>Main thread only. Nothing outside the process reaches the scripts this way.</remarks>
    public void SendDOLuaCode(string code) => Send(nameof(SDKRoot.DOLuaCode), code);

    private static void Send(string method, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var root = GameObject.Find("SDKRoot");
        if (root == null)
        {
            Debug.LogWarning("No SDKRoot to receive " + method);
            return;
        }
        root.SendMessage(method, text);
    }

    private static bool IsAppInfoRequest(string msg)
    {
        // The request is compared without its blanks, so the scripts' spacing does not matter.
        var buffer = msg.Length <= 256 ? stackalloc char[msg.Length] : new char[msg.Length];
        var n = 0;
        foreach (var c in msg)
        {
            if (!char.IsWhiteSpace(c))
                buffer[n++] = c;
        }
        return buffer[..n].SequenceEqual(AppInfoRequest);
    }
}
