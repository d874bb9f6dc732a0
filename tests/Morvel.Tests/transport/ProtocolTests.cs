/*
 * Follows a message through send and dispatch with fakes in place of the network, so no engine is
 * opened. FakeTransport checks sizes against its table and records what is sent, while FakeManager
 * only queues dispatched actions, which lets a test run them when it chooses. The last test
 * follows a chain of wrapping managers to its end.
 */
using morvel.codec;
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

[Collection(TraceCollection.Name)]
public class ProtocolTests
{
    [Fact]
    public void Send_checks_then_hands_type_and_payload_to_the_transport()
    {
        var t = new FakeTransport();
        new Text("hi").send(t);
        var (type, payload) = Assert.Single(t.sent);
        Assert.Equal(Text.TYPE, type);
        Assert.Equal(PeerFrames.TextPayload("hi"), payload);
    }

    [Fact]
    public void Check_failure_reaches_the_sender_wrapped_and_nothing_is_sent()
    {
        var t = new FakeTransport { table = new State() };
        // The limit is 3, but "long text" encodes to 10 bytes: one for the length and nine for the
        // characters.
        t.table.addStub<Text>(Text.TYPE, 3);

        var e = Assert.Throws<CodecException>(() => new Text("long text").send(t));

        Assert.Equal("checkSize type=1 size=10", e.InnerException!.Message);
        Assert.Empty(t.sent);
    }

    [Fact]
    public void Send_failure_is_wrapped_in_a_codec_exception()
    {
        var boom = new IOException("down");
        var t = new FakeTransport { sendFailure = boom };
        var e = Assert.Throws<CodecException>(() => new Text("x").send(t));
        Assert.Same(boom, e.InnerException);
    }

    [Fact]
    public void Dispatch_runs_process_through_the_manager_and_a_throwing_process_closes_the_connection()
    {
        var t = new FakeTransport();
        var wire = new OctetsStream();
        // Bomb comes first, so the Text after it shows that a failure does not stop later messages
        // from being dispatched.
        wire.insert(0, [.. PeerFrames.Frame(66, []), .. PeerFrames.TextFrame("ok")]);
        var decoded = Tables.All().decode(wire, t);
        using var trace = new TraceCapture();

        foreach (var p in decoded)
            p.dispatch();
        // Dispatch only hands the actions over; no process has run yet, so nothing is closed.
        Assert.Equal(2, t.manager.dispatched.Count);
        Assert.Empty(t.manager.closedTransports);
        // Run without a catch, so an exception that escaped the dispatched action would fail the
        // test.
        foreach (var a in t.manager.dispatched)
            a();

        // Closed once, for Bomb alone; the Text finds no session object to report to and ends
        // quietly.
        Assert.Equal([t], t.manager.closedTransports);
        var line = Assert.Single(trace.Texts);
        Assert.StartsWith("\r\nSystem.InvalidOperationException: bomb", line);
    }

    [Fact]
    public void Outermost_manager_follows_the_wrappers()
    {
        var inner = new BareManager(null);
        Assert.Same(inner, inner.getOutmostWrapperManager());
        var outer = new FakeManager();
        var middle = new FakeManager { wrapper = outer };
        // The walk goes from the new manager through middle to outer, whose null wrapper ends it.
        Assert.Same(outer, new BareManager(middle).getOutmostWrapperManager());
    }

    /// <summary>
    /// Supplies just the wrapper link that the walk in AbstractManager needs; getConfig and
    /// getListener throw if anything calls them.
    /// </summary>
    private sealed class BareManager(Manager? wrapper) : AbstractManager
    {
        public override ManagerConfig getConfig() => throw new NotSupportedException();

        internal override void removeProtocolTransport(StateTransportImpl transport)
        {
        }

        internal override void addProtocolTransport(StateTransportImpl transport)
        {
        }

        public override void close()
        {
        }

        public override void close(Transport transport)
        {
        }

        public override Listener getListener() => throw new NotSupportedException();

        public override Manager? getWrapperManager() => wrapper;
    }
}
