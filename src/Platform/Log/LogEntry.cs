namespace Platform;

/// <summary>One line of the engine log: its text, the stack or exception detail, and its severity.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);
