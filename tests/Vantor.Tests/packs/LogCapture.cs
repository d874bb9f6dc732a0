using Platform;

namespace Vantor.Tests.packs;

/// <summary>Collects engine log lines written on this thread while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly List<LogEntry> _lines = new();

    public LogCapture() => EngineLog.Written += OnWritten;

    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToList();
        }
    }

    public void Dispose() => EngineLog.Written -= OnWritten;

    private void OnWritten(LogEntry entry)
    {
        if (Environment.CurrentManagedThreadId != _thread)
            return;
        lock (_lines)
            _lines.Add(entry);
    }
}
