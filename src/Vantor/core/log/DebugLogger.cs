using Platform;
using Platform.UI;

namespace VantorLib;

/// <summary>
/// The in-game log: keeps the recent lines of the engine log, oldest first, for the scripts to show.
/// Lives on the persistent object "DebugLogger" unless the stored preference "DisableDebugLogger" is set.
/// </summary>
/// <remarks>Main thread only; only lines logged while the component exists are captured.</remarks>
public sealed class DebugLogger : MSingleton<DebugLogger>
{
    // Entries at or below this distance from the end are never chosen over an older info line.
    private const int KeptTail = 10;

    /// <summary>Raised after every new entry.</summary>
    public UIEvent onNewLog = new();

    /// <summary>The kept entries, oldest first.</summary>
    public List<LogObject> logList = new();

    /// <summary>From this many entries on, one is removed before each new one.</summary>
    public int maxLength = 32;

    /// <summary>Adds one line: the engine's log hook, which scripts may also call.</summary>
    public void GotMsg(string msg, string stackTrace, LogType type)
    {
        var entry = new LogObject(msg, stackTrace, type);
        if (logList.Count >= maxLength && logList.Count > 0)
        {
            // Drop the oldest info line among the older entries; without one, the entry where
            // the newer part begins, so warnings and errors near the top stay.
            for (var i = 0; i < logList.Count; i++)
            {
                if (logList[i].type == LogType.Log || i > maxLength - KeptTail)
                {
                    logList.RemoveAt(i);
                    break;
                }
            }
        }
        logList.Add(entry);
        onNewLog.Invoke();
    }

    protected override void Awake()
    {
        Application.logMessageReceived += GotMsg;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        Application.logMessageReceived -= GotMsg;
        Instance = null;
    }
}
