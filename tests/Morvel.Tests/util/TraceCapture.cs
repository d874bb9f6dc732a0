using System.Collections.Concurrent;
using morvel.util;

namespace Morvel.Tests.util;

/// <summary>Points <see cref="Trace"/> at a list for one test, then puts the defaults back.</summary>
internal sealed class TraceCapture : IDisposable
{
    private readonly ConcurrentQueue<string> _texts = new();

    public TraceCapture(Trace.Level level = Trace.Level.Debug) => Trace.open(_texts.Enqueue, level);

    public string[] Texts => _texts.ToArray();

    public void Dispose() => Trace.open(null, Trace.Level.Warn);
}
