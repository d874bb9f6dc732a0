namespace VantorLib;

/// <summary>
/// The crash-report service. The desktop has no such service: starting it only records its settings,
/// so the start-up chain runs as on a phone.
/// </summary>
public static class CrashReporter
{
    static CrashReporter() => HostReset.Register(Reset);

    public static bool debugMode { get; private set; }

    public static string appId { get; private set; } = string.Empty;

    public static bool started { get; private set; }

    public static bool exceptionHandlerOn { get; private set; }

    public static void ConfigDebugMode(bool on) => debugMode = on;

    /// <summary>Starts the service for the application <paramref name="id"/>.</summary>
    /// <exception cref="ArgumentException">No application id.</exception>
    public static void InitWithAppId(string id)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        appId = id;
        started = true;
    }

    public static void EnableExceptionHandler() => exceptionHandlerOn = true;

    private static void Reset()
    {
        debugMode = false;
        appId = string.Empty;
        started = false;
        exceptionHandlerOn = false;
    }
}
