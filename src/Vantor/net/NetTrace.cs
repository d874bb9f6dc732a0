using morvel.util;
using Platform;

namespace VantorLib.Net;

/// <summary>Sends the network framework's trace to the engine log, so a refused frame or key leaves its reason there.</summary>
public static class NetTrace
{
    private static readonly Trace.Destination s_toEngineLog = static text => Debug.LogWarning(text);

    /// <summary>Warnings, errors and fatal texts of the network framework become engine-log warnings, from any thread.</summary>
    public static void RouteToEngineLog() => Trace.open(s_toEngineLog, Trace.Level.Warn);
}
