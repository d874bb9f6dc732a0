using System.Globalization;
using Platform;

namespace VantorLib;

/// <summary>Timing lines in the engine log, for finding where start-up and loads spend their time.</summary>
public static class EditorUtil
{
    /// <summary>The local clock, in ticks of 100 ns, at the last <see cref="LogTime(string)"/>; 0 before the first.</summary>
    public static long lastLoggedTime;

    public static void LogTime() => LogTime(string.Empty);

    /// <summary>Logs the game time, the ticks since the last such line, and <paramref name="str"/>.</summary>
    public static void LogTime(string str)
    {
        var now = DateTime.Now.Ticks;
        Debug.Log("████游戏已经运行了:████ " + Time.time.ToString(CultureInfo.InvariantCulture)
            + " ;; + ████距离上次log:████" + (now - lastLoggedTime).ToString(CultureInfo.InvariantCulture)
            + " ████ " + str);
        lastLoggedTime = now;
    }
}
