/*
 * Drives a StateTransportImpl over a real loopback connection and checks its framing, output
 * limit, closing and input chain. TestManager.Connect supplies the running transport, its manager,
 * the peer's socket and a gated stream; a test then sends from one end and inspects the other, or
 * looks at the close reason and the manager's removal record. Bodies run inside Watchdog.Run, so a
 * deadlock ends as a failure.
 */
using morvel.codec;
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

[Collection(TraceCollection.Name)]
public class StateTransportImplTests
{
    private static Octets Payload(int n) => new(new byte[n]);

    [Fact]
    public Task Frame_leaves_as_type_compact_size_and_payload() => Watchdog.Run(() =>
    {
        var (t, _, peer, _) = TestManager.Connect();
        using var _peer = peer;

        t.sendTypedData(7, new Octets(Hex.Bytes("0A 0B 0C")));
        t.sendTypedData(0x01020304, Payload(200));

        var frames = peer.ReadFrames(2);
        Assert.Equal(7, frames[0].type);
        Assert.Equal(Hex.Bytes("0A 0B 0C"), frames[0].payload);
        Assert.Equal(0x01020304, frames[1].type);
        Assert.Equal(200, frames[1].payload.Length);
        t.close();
    });

    [Fact]
    public Task Exactly_the_limit_in_flight_passes_and_one_frame_more_closes() => Watchdog.Run(() =>
    {
        using var trace = new TraceCapture(morvel.util.Trace.Level.Warn);
        var (t, m, peer, stream) = TestManager.Connect(c =>
        {
            c.checkOutput = true;
            c.outputBufferSize = 8192;
        });
        using var _peer = peer;
        // With writes held, sent bytes stay in flight, so the amount counted against the limit
        // cannot drop between sends.
        stream.Hold();

        // 4 + 2 + 4090 = 4096 bytes each: 8192 in flight, none completed.
        t.sendTypedData(1, Payload(4090));
        t.sendTypedData(1, Payload(4090));
        Assert.Null(t.getCloseReason());
        // An empty payload still costs 4 + 1 bytes, giving 8192 + 5 = 8197, which is over the
        // limit.
        t.sendTypedData(1, Payload(0));

        Assert.Equal(StateTransportImpl.ClosedManuallyText, t.getCloseReason()!.Message);
        Assert.Equal(["Morvel.Tests.transport.TestManager morvel.net.StateTransportImpl send buffer is full! sendbuffersize 8197 8192"], trace.Texts);
        Bounded.Wait(m.removed);
        stream.Release();
        Assert.True(peer.WaitClosedByClient());
    });

    [Fact]
    public Task Close_from_a_failed_write_tells_the_manager_on_another_thread() => Watchdog.Run(() =>
    {
        var (t, m, peer, stream) = TestManager.Connect();
        using var _peer = peer;
        var failure = new IOException("write failed");
        stream.writeFailure = failure;

        t.sendTypedData(1, Payload(3));

        Bounded.Wait(m.removed);
        Assert.Same(failure, t.getCloseReason());
        // The gate is open, so the write fails without suspending; a manager told from inside the
        // send would have recorded this thread.
        Assert.NotEqual(Environment.CurrentManagedThreadId, m.removalThread);
    });

    [Fact]
    public Task Second_close_returns_at_once_and_keeps_the_first_reason() => Watchdog.Run(() =>
    {
        var (t, m, peer, _) = TestManager.Connect();
        using var _peer = peer;
        // Makes removeProtocolTransport block, which holds the first close inside the manager
        // while the second one runs.
        m.releaseRemoval.Reset();
        var first = new IOException("first");

        var closing = Task.Run(() => t.close(first));
        Bounded.Wait(m.removed);
        // The first close is still telling the manager.
        Bounded.Run(() => t.close(new IOException("second")));
        Assert.Same(first, t.getCloseReason());
        // Must come before waiting for the first close, which cannot return until the removal is
        // released.
        m.releaseRemoval.Set();
        Bounded.Completes(closing);
        Assert.Equal(1, m.removals);
    });

    [Fact]
    public Task Sends_after_close_never_reach_the_socket() => Watchdog.Run(() =>
    {
        var (t, _, peer, _) = TestManager.Connect();
        using var _peer = peer;
        t.close();

        // Must return without an exception although the transport is closed.
        t.sendTypedData(1, Payload(3));

        Assert.True(peer.WaitClosedByClient());
    });

    [Fact]
    public Task Replacing_the_input_chain_drops_a_partial_frame() => Watchdog.Run(() =>
    {
        using var trace = new TraceCapture(morvel.util.Trace.Level.Debug);
        var inbox = new Inbox();
        var (t, _, peer, _) = TestManager.Connect();
        using var _peer = peer;
        t.setSessionObject(inbox);

        // Three of the four type bytes. Were they kept, the first byte of the next frame would
        // complete the type and shift the rest, so the text would not decode.
        peer.Send(Hex.Bytes("00 00 00"));
        WaitFor(trace, " recvData size = 3");
        // The trace comes before the bytes reach the chain; wait until the old chain holds them.
        var until = DateTime.UtcNow + Bounded.Timeout;
        while (t.ProcessedReads < 1)
        {
            Assert.True(DateTime.UtcNow < until, "the partial frame never reached the input chain");
            Thread.Sleep(1);
        }
        // No key and no compression, yet the call still installs a new chain, which is what
        // discards the three bytes.
        t.setInputSecurityCodec(null, false);
        peer.Send(PeerFrames.TextFrame("fresh"));

        Assert.Equal(["fresh"], inbox.Texts(1));
        Assert.Null(t.getCloseReason());
        t.close();
    });

    /// <summary>
    /// Polls until some captured line ends with the text, leaving its beginning unchecked, and
    /// fails after Bounded.Timeout.
    /// </summary>
    private static void WaitFor(TraceCapture trace, string end)
    {
        var until = DateTime.UtcNow + Bounded.Timeout;
        while (!trace.Texts.Any(l => l.EndsWith(end, StringComparison.Ordinal)))
        {
            Assert.True(DateTime.UtcNow < until, "no trace line ending with " + end);
            Thread.Sleep(2);
        }
    }
}
