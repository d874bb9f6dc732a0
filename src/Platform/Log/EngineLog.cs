using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>
/// Where engine log lines go: standard error, an optional log file, synchronous listeners,
/// and the message hook, which is delivered on the main thread when the frame loop drains it.
/// </summary>
/// <remarks>Writing is safe from any thread; <see cref="DeliverPending"/> runs on the main thread.</remarks>
public static class EngineLog
{
    private static readonly Lock s_lock = new();
    private static readonly ConcurrentQueue<LogEntry> s_pending = new();
    private static TextWriter? s_file;

    // Set on the main thread while the hook runs: what the hook itself logs is written, never fed back to it.
    [ThreadStatic]
    [SuppressMessage("Style", "IDE1006", Justification = "Thread-static fields carry t_ so their lifetime shows at each use.")]
    private static bool t_delivering;

    /// <summary>Whether lines are written to standard error (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The message hook: (message, stack trace, type), raised on the main thread.</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Raised on the writing thread, for tests and tools that must see every line at once.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Also append every line to the file at <paramref name="path"/>.</summary>
    public static void OpenFile(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
            Directory.CreateDirectory(dir);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = writer;
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    public static void Write(LogType type, string message, string stackTrace)
    {
        var entry = new LogEntry(type, message, stackTrace);
        var line = Format(entry);
        lock (s_lock)
        {
            if (ConsoleEnabled)
                Console.Error.WriteLine(line);
            try
            {
                s_file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
                s_file?.Dispose();
                s_file = null;
            }
        }
        if (MessageReceived is not null && !t_delivering)
            s_pending.Enqueue(entry);
        try
        {
            Written?.Invoke(entry);
        }
        catch (Exception)
        {
            // A faulty listener must not turn a log call into a crash.
        }
    }

    /// <summary>
    /// Delivers the message hook calls queued before this call; the frame loop calls it once per frame.
    /// </summary>
    /// <remarks>
    /// Lines the hook logs while it runs, its own failures among them, are written but not delivered, so a
    /// listener that fails or logs cannot feed itself.
    /// </remarks>
    public static void DeliverPending()
    {
        if (t_delivering)
            return;
        // Lines other threads write meanwhile wait for the next frame, so one call always ends.
        var count = s_pending.Count;
        t_delivering = true;
        try
        {
            for (var i = 0; i < count && s_pending.TryDequeue(out var entry); i++)
            {
                var hook = MessageReceived;
                if (hook is null)
                    continue;
                try
                {
                    hook(entry.Message, entry.StackTrace, entry.Type);
                }
                catch (Exception e)
                {
                    Write(LogType.Exception, "A log listener failed: " + e.Message, e.StackTrace ?? string.Empty);
                }
            }
        }
        finally
        {
            t_delivering = false;
        }
    }

    private static string Format(in LogEntry entry)
    {
        var tag = entry.Type switch
        {
            LogType.Error => "[error] ",
            LogType.Assert => "[assert] ",
            LogType.Warning => "[warn] ",
            LogType.Exception => "[exception] ",
            _ => "[info] ",
        };
        return entry.StackTrace.Length == 0 ? tag + entry.Message : tag + entry.Message + Environment.NewLine + entry.StackTrace;
    }
}
