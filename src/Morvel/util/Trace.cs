namespace morvel.util;

/// <summary>
/// The network framework's leveled log gate: a text whose level is enabled goes to the destination as it
/// stands, with no time stamp, level prefix or line end.
/// </summary>
/// <remarks>
/// Keeps no lock: the destination is called on the calling thread, possibly from several threads at once,
/// and must be safe for that.
/// </remarks>
public static class Trace
{
    /// <summary>Takes one finished text.</summary>
    public delegate void Destination(string text);

    /// <summary>Log levels; a level enables itself and every level below it.</summary>
    public enum Level
    {
        Fatal = 0,
        Error = 1,
        Warn = 2,
        Info = 3,
        Debug = 4,
    }

    private static readonly Destination s_discard = static _ => { };

    private static volatile Destination s_printTo = s_discard;
    private static volatile int s_level = (int)Level.Warn;

    /// <summary>Replaces destination and level. No destination discards every text.</summary>
    public static void open(Destination? printTo, Level level)
    {
        s_printTo = printTo ?? s_discard;
        s_level = (int)level;
    }

    public static bool isFatalEnabled() => s_level >= (int)Level.Fatal;

    public static bool isErrorEnabled() => s_level >= (int)Level.Error;

    public static bool isWarnEnabled() => s_level >= (int)Level.Warn;

    public static bool isInfoEnabled() => s_level >= (int)Level.Info;

    public static bool isDebugEnabled() => s_level >= (int)Level.Debug;

    public static void fatal(string text) => Print(Level.Fatal, text);

    public static void fatal(string text, Exception e) => Print(Level.Fatal, text, e);

    public static void error(string text) => Print(Level.Error, text);

    public static void error(string text, Exception e) => Print(Level.Error, text, e);

    public static void warn(string text) => Print(Level.Warn, text);

    public static void warn(string text, Exception e) => Print(Level.Warn, text, e);

    public static void info(string text) => Print(Level.Info, text);

    public static void info(string text, Exception e) => Print(Level.Info, text, e);

    public static void debug(string text) => Print(Level.Debug, text);

    public static void debug(string text, Exception e) => Print(Level.Debug, text, e);

    private static void Print(Level level, string text)
    {
        if (s_level >= (int)level)
            s_printTo(text);
    }

    private static void Print(Level level, string text, Exception e)
    {
        if (s_level >= (int)level)
            s_printTo(text + "\r\n" + e);
    }
}
