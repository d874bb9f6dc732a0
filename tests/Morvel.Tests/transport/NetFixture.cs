using morvel.net;
using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>One test's network world: an open engine, a main thread and a trace capture.</summary>
public abstract class NetFixture : IDisposable
{
    internal readonly MainThread main;
    internal readonly TraceCapture trace;

    protected NetFixture(Trace.Level level = Trace.Level.Info)
    {
        trace = new TraceCapture(level);
        main = new MainThread();
        Bounded.Run(() =>
        {
            try
            {
                Engine.close();
            }
            catch (InvalidOperationException)
            {
                // Closed already, as it should be.
            }
        });
        Engine.open(1, 1, 4);
    }

    internal RecordingListener NewListener() => new(main);

    internal TestConfig NewConfig(TestPeer? peer = null)
    {
        var c = new TestConfig(main.NewDispatcher());
        if (peer is not null)
            c.peer = () => peer.EndPoint;
        return c;
    }

    /// <summary>Waits, bounded, until a trace line starts with the text.</summary>
    internal string WaitForTrace(string start)
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        while (DateTime.UtcNow < until)
        {
            var line = trace.Texts.FirstOrDefault(t => t.StartsWith(start, StringComparison.Ordinal));
            if (line is not null)
                return line;
            Thread.Sleep(5);
        }
        Assert.Fail("no trace line starting with " + start + "; got: " + string.Join(" | ", trace.Texts));
        return "";
    }

    public void Dispose()
    {
        Bounded.Run(() =>
        {
            try
            {
                Engine.close();
            }
            catch (InvalidOperationException)
            {
                // A test closed it itself.
            }
        });
        main.Dispose();
        trace.Dispose();
        GC.SuppressFinalize(this);
    }
}
