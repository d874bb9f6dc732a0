/*
 * Turns what callers log into text and hands it to EngineLog.Write with a severity; the format
 * variants build their string first, then take the same path.
 */
namespace Platform;

/// <summary>The engine log as scripts and host code call it.</summary>
/// <remarks>Safe from any thread.</remarks>
public static class Debug
{
    public static void Log(object? message) => EngineLog.Write(LogType.Log, Text(message), string.Empty);

    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));

    public static void LogWarning(object? message) => EngineLog.Write(LogType.Warning, Text(message), string.Empty);

    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(format, args));

    public static void LogError(object? message) => EngineLog.Write(LogType.Error, Text(message), string.Empty);

    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // The short text goes in as the message and the full exception text as the stack trace, so
        // the written line shows both and listeners receive them apart.
        EngineLog.Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.ToString());
    }

    private static string Text(object? message) => message?.ToString() ?? "Null";
}
