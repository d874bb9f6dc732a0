using morvel.net;
using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>One test's network world: an open engine, a main thread and a trace capture.</summary>
public abstract class NetFixture : IDisposable
{
    internal readonly MainThread main;
    internal readonly TraceCapture trace;

    // An engine close of an earlier test that never returned: the engine stays unusable, and waiting out
    // every later test's close would only bury the first failure.
    private static Task? s_hungClose;

    protected NetFixture(Trace.Level level = Trace.Level.Info)
    {
        if (s_hungClose is { IsCompleted: false })
            Assert.Fail("the engine close of an earlier test never returned; the engine cannot be used");
        trace = new TraceCapture(level);
        main = new MainThread();
        CloseEngine();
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
        CloseEngine();
        main.Dispose();
        trace.Dispose();
        GC.SuppressFinalize(this);
    }

    private static void CloseEngine()
    {
        var close = Task.Factory.StartNew(() =>
        {
            try
            {
                Engine.close();
            }
            catch (InvalidOperationException)
            {
                // Closed already: by the test itself, or never opened.
            }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!close.Wait(Bounded.Timeout))
        {
            s_hungClose = close;
            Assert.Fail("the engine close did not return");
        }
    }
}
