using Platform;

namespace Quellar.Testing;

/// <summary>Every engine log line while it lives (from any thread, or from the one that made it), with the console output off.</summary>
public class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly int? _thread;
    private readonly bool _console;

    public LogCapture(bool thisThreadOnly = false)
    {
        _thread = thisThreadOnly ? Environment.CurrentManagedThreadId : null;
        _console = EngineLog.ConsoleEnabled;
        EngineLog.ConsoleEnabled = false;
        EngineLog.Written += OnLog;
    }

    /// <summary>The list the lines are added to, under its own lock; callers that read it while lines arrive lock it too.</summary>
    public List<LogEntry> Live => _entries;

    /// <summary>A copy of the lines so far.</summary>
    public List<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return _entries.ToList();
        }
    }

    /// <summary>The messages of the lines so far.</summary>
    public List<string> Messages
    {
        get
        {
            lock (_entries)
                return _entries.ConvertAll(e => e.Message);
        }
    }

    /// <summary>The messages of the lines of one type so far.</summary>
    public List<string> MessagesOf(LogType type)
    {
        lock (_entries)
            return _entries.Where(e => e.Type == type).Select(e => e.Message).ToList();
    }

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    private void OnLog(LogEntry entry)
    {
        if (_thread is { } thread && Environment.CurrentManagedThreadId != thread)
            return;
        lock (_entries)
            _entries.Add(entry);
    }

    public void Dispose()
    {
        EngineLog.Written -= OnLog;
        EngineLog.ConsoleEnabled = _console;
        GC.SuppressFinalize(this);
    }
}
