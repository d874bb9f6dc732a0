namespace VantorLib.Net;

/// <summary>
/// The embedded game server's authentication service as the scripts reach it: its application id on the web
/// server's service list, and a switch that silences its answers, so a request can be watched time out.
/// </summary>
/// <remarks>Set by the program before the scripts start; any thread.</remarks>
public static class AccountService
{
    /// <summary>The application id of the embedded service list and invites.</summary>
    public const int AppId = 1;

    private static volatile Action<bool>? s_silence;

    static AccountService() => HostReset.Register(static () => s_silence = null);

    /// <summary>Hands the scripts the switch of the embedded server; none without one.</summary>
    public static void SetSwitch(Action<bool>? silence) => s_silence = silence;

    /// <summary>Silences the service's answers, or lets it answer again; false when no embedded server runs.</summary>
    public static bool silence(bool silent)
    {
        var s = s_silence;
        s?.Invoke(silent);
        return s is not null;
    }
}
