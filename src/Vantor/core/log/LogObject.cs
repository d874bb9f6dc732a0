using Platform;

namespace VantorLib;

/// <summary>One line of the in-game log.</summary>
public sealed class LogObject
{
    private const int ShortLength = 80;
    private const int ShortKept = 77;

    /// <summary>The message, cut to 77 characters and "..." when longer than 80.</summary>
    public string shortmsg;

    public string msg;

    /// <summary>The stack trace as the engine gave it.</summary>
    public string stack;

    /// <summary>The local clock when the line came in, "HH:mm:ss.ffff".</summary>
    public string time;

    public LogType type;

    public LogObject(string msg, string stack, LogType type)
    {
        this.msg = msg ?? string.Empty;
        this.stack = stack ?? string.Empty;
        this.type = type;
        time = DateTime.Now.ToString("HH:mm:ss.ffff", System.Globalization.CultureInfo.InvariantCulture);
        shortmsg = this.msg.Length <= ShortLength ? this.msg : string.Concat(this.msg.AsSpan(0, ShortKept), "...");
    }
}
