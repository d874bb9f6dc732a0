/*
 * Runs the client connection manager against a loopback TestPeer and checks what its listener
 * hears, in which order, and with which close reason. Most tests add a config to the engine,
 * accept the connection on the peer, wait for "added" and then cause one ending or exchange. A
 * connection that was made ends in "removed" and "uninit", one that was not in "abort" and
 * "uninit". Several tests replace the process-wide TestHooks.Connector and must reset it in a
 * finally block, or later tests would connect through it.
 */
using System.Net;
using System.Net.Sockets;
using morvel.net;
using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

// The engine, the main-thread queue and the trace are process-wide.
[Collection(TraceCollection.Name)]
public class ClientManagerImplTests : NetFixture
{
    private const string Prefix = "morvel.net.ClientManagerImpl morvel.net.StateTransportImpl";

    /// <summary>
    /// The IPv6 case is added only where the system supports it, so the test does not fail on a
    /// machine without it.
    /// </summary>
    public static TheoryData<string> Loopbacks()
    {
        var d = new TheoryData<string> { "127.0.0.1" };
        if (Socket.OSSupportsIPv6)
            d.Add("::1");
        return d;
    }

    [Theory]
    [MemberData(nameof(Loopbacks))]
    public Task Connect_and_manager_close_tell_the_listener_in_order(string address) => Watchdog.Run(() =>
    {
        var ip = IPAddress.Parse(address);
        using var peer = new TestPeer(ip);
        var listener = NewListener();
        var m = Engine.add(NewConfig(peer), listener, null);
        using var conn = peer.Accept();
        listener.WaitFor("added");

        var t = listener.added!;
        Assert.Same(m, t.getManager());
        // The manager takes the transport on once the listener has accepted it.
        WaitUntil(() => ((ClientManager)m).getTransport() is not null);
        Assert.Same(t, ((ClientManager)m).getTransport());
        Assert.Equal(peer.EndPoint, t.getPeerAddress());
        // Compares address lengths, 4 bytes for IPv4 and 16 for IPv6, so the local end must be of
        // the same family as the peer address.
        Assert.Equal(ip.GetAddressBytes().Length, t.getLocalAddress()!.Address.GetAddressBytes().Length);
        // The client's local end has to be what the peer sees as its remote end, port included.
        Assert.Equal(conn.Socket.RemoteEndPoint, t.getLocalAddress());
        Assert.True(Engine.contains(m));

        // Close runs under a time bound, so a deadlock between the manager and the main thread
        // shows as a failure rather than a stuck run.
        Bounded.Run(m.close);

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        Assert.Equal(StateTransportImpl.ClosedManuallyText, t.getCloseReason()!.Message);
        Assert.False(listener.offMainThread);
        Assert.False(Engine.contains(m));
        Assert.Null(((ClientManager)m).getTransport());
        Assert.True(conn.WaitClosedByClient());
    });

    [Fact]
    public Task Refused_connect_aborts_with_the_socket_failure() => Watchdog.Run(() =>
    {
        var listener = NewListener();
        var config = NewConfig();
        var refused = TestPeer.RefusedEndPoint();
        config.peer = () => refused;

        var m = Engine.add(config, listener, null);

        Assert.Equal(["init", "abort", "uninit"], listener.WaitFor("uninit"));
        var reason = Assert.IsType<SocketException>(listener.aborted!.getCloseReason());
        Assert.Equal(SocketError.ConnectionRefused, reason.SocketErrorCode);
        // The connection was not made, so there is no local end to report, although the aborted
        // transport still carries the reason.
        Assert.Null(listener.aborted.getLocalAddress());
        // Polled because hearing "uninit" does not prove that the engine has already dropped the
        // manager.
        WaitUntil(() => !Engine.contains(m));
    });

    [Fact]
    public Task Connect_time_out_aborts_and_the_late_connect_changes_nothing() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // The returned task stays unfinished until held is set, and only then does the real
        // connect begin. Unwrap makes the caller wait for that inner connect too, not just for the
        // continuation that starts it.
        TestHooks.Connector = (s, p) => held.Task.ContinueWith(_ => s.ConnectAsync(p), TaskScheduler.Default).Unwrap();
        try
        {
            var listener = NewListener();
            var config = NewConfig(peer);
            config.connectTimeout = 30;
            Engine.add(config, listener, null);

            Assert.Equal(["init", "abort", "uninit"], listener.WaitFor("uninit"));
            var reason = Assert.IsType<TimeoutException>(listener.aborted!.getCloseReason());
            Assert.Equal("connect timeout", reason.Message);

            held.SetResult();
            // The trace shows that the late completion has been handled. Without this wait the
            // last assertion could pass simply because nothing had happened yet.
            WaitForTrace("ClientManagerImpl.doConnect");
            Assert.Equal(["init", "abort", "uninit"], listener.Events);
        }
        finally
        {
            TestHooks.Reset();
        }
    });

    [Fact]
    public Task A_connect_that_cannot_start_is_heard_as_an_abort_before_the_add_returns() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        // Throws from the call itself instead of returning a failed task, so the failure arises
        // while the connect is being started.
        TestHooks.Connector = (_, _) => throw new SocketException((int)SocketError.AddressNotAvailable);
        try
        {
            var listener = NewListener();
            // From a thread of its own, as a session's start runs: not the pool's.
            Bounded.Run(() => Engine.add(NewConfig(peer), listener, null));

            Assert.Equal(["init", "abort", "uninit"], listener.WaitFor("uninit"));
            Assert.IsType<SocketException>(listener.aborted!.getCloseReason());
        }
        finally
        {
            TestHooks.Reset();
        }
    });

    [Fact]
    public Task Close_while_connecting_aborts_without_a_transport_and_the_late_completion_tells_nothing() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        TestHooks.Connector = (s, p) => held.Task.ContinueWith(_ => s.ConnectAsync(p), TaskScheduler.Default).Unwrap();
        try
        {
            var listener = NewListener();
            var config = NewConfig(peer);
            // No time limit is wanted here, so that the abort comes from close. The expected
            // "abort(none)" differs from the plain "abort" of the timeout test, where a transport
            // with a reason is handed over.
            config.connectTimeout = 0;
            var m = Engine.add(config, listener, null);

            Bounded.Run(m.close);

            Assert.Equal(["init", "abort(none)", "uninit"], listener.WaitFor("uninit"));
            held.SetResult();
            WaitForTrace("ClientManagerImpl.doConnect");
            Assert.Equal(["init", "abort(none)", "uninit"], listener.Events);
        }
        finally
        {
            TestHooks.Reset();
        }
    });

    /// <summary>
    /// 0xFFFFFFFF is one more than the longest due time in milliseconds that a .NET timer accepts,
    /// and long.MaxValue is far beyond it. Passed on unchanged, either would throw instead of
    /// connecting.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFL)]
    [InlineData(long.MaxValue)]
    public Task A_connect_time_out_beyond_the_platforms_longest_still_connects(long timeout) => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var config = NewConfig(peer);
        config.connectTimeout = timeout;
        var m = Engine.add(config, listener, null);
        using var conn = peer.Accept();
        Assert.Equal(["init", "added"], listener.WaitFor("added"));
        Bounded.Run(m.close);
        listener.WaitFor("uninit");
    });

    [Fact]
    public Task Server_close_ends_with_end_of_stream() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var m = Engine.add(NewConfig(peer), listener, null);
        var conn = peer.Accept();
        listener.WaitFor("added");

        // Shutting down the sending side first gives the client an orderly end of stream, which
        // has its own close text. Compare the reset test below, where a socket or I/O failure is
        // expected instead.
        conn.Socket.Shutdown(SocketShutdown.Send);
        conn.Dispose();

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        Assert.Equal(StateTransportImpl.EndOfStreamText, listener.removed!.getCloseReason()!.Message);
        WaitUntil(() => !Engine.contains(m));
    });

    [Fact]
    public Task Peer_reset_ends_with_the_socket_failure() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        Engine.add(NewConfig(peer), listener, null);
        var conn = peer.Accept();
        listener.WaitFor("added");

        conn.Reset();

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        var reason = listener.removed!.getCloseReason();
        // Either exception type is accepted, since a reset can surface straight from the socket or
        // wrapped by a stream.
        Assert.True(reason is IOException or SocketException, reason?.ToString());
        Assert.NotEqual(StateTransportImpl.EndOfStreamText, reason!.Message);
    });

    /// <summary>
    /// The first four bytes are the big-endian type and the size follows: 00 00 00 63 05 is type
    /// 99, size 5. After F0 the size takes four bytes, so 7F FF FF FF reads as 2147483647 and 80 00
    /// 00 00 as -2147483648, one case for each end of the int range.
    /// </summary>
    public static TheoryData<string, string> DecodeFaults => new()
    {
        { "00 00 00 63 05 01", "unknown protocol (99, 5)" },
        { "00 00 00 08 03 01 02 03", "State.decode(8, 3)=2" },
        { "00 00 00 09 03 01 02 03", "State.decode (9, 3)" },
        { "00 00 00 07 F0 7F FF FF FF", "frame size out of range (7, 2147483647)" },
        { "00 00 00 07 F0 80 00 00 00", "frame size out of range (7, -2147483648)" },
    };

    [Theory]
    [MemberData(nameof(DecodeFaults))]
    public Task Decode_fault_logs_and_closes_the_connection(string hex, string text) => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        Engine.add(NewConfig(peer), listener, null);
        using var conn = peer.Accept();
        listener.WaitFor("added");

        // A good frame goes first, which proves that the connection was decoding before the bad
        // bytes arrived.
        conn.Send(PeerFrames.TextFrame("before"));
        Assert.Equal(["before"], listener.inbox.Texts(1));
        conn.Send(Hex.Bytes(hex));

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        // The client side itself closes after a decode fault, so the reason is the manual close
        // text; the fault's own message is found in the trace.
        Assert.Equal(StateTransportImpl.ClosedManuallyText, listener.removed!.getCloseReason()!.Message);
        var line = WaitForTrace(Prefix + " process Exception\r\nmorvel.codec.CodecException: ");
        Assert.Contains(text, line);
        Assert.True(conn.WaitClosedByClient());
    });

    public static TheoryData<bool, bool> Chains => new() { { false, false }, { true, false }, { true, true } };

    private static readonly byte[] s_key = "shared secret"u8.ToArray();

    [Theory]
    [MemberData(nameof(Chains))]
    public Task Split_frames_are_decoded_once_and_in_order(bool key, bool compress) => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var config = NewConfig(peer);
        config.inKey = key ? s_key : null;
        config.inCompress = compress;
        Engine.add(config, listener, null);
        using var conn = peer.Accept();
        // The peer's output has to match the client's input settings before the first byte is
        // sent, or the client would decode the wrong bytes.
        conn.SwitchOutput(config.inKey, compress);
        listener.WaitFor("added");

        string[] small = ["a", "", "bb", "ccc ccc"];
        string[] large = ["head", new string('L', 20000), "tail"];
        var smallWire = small.SelectMany(PeerFrames.TextFrame).ToArray();
        var largeWire = large.SelectMany(PeerFrames.TextFrame).ToArray();
        var expected = new List<string>();

        conn.SendInPieces(largeWire, 1);
        expected.AddRange(large);
        conn.Send(largeWire);
        expected.AddRange(large);
        // Cuts run from 1 to the length minus 1, so both halves hold at least one byte and each
        // inner offset is tried once. The same four texts are expected after each cut, the empty
        // one included.
        for (int cut = 1; cut < smallWire.Length; cut++)
        {
            conn.Send(smallWire[..cut]);
            conn.Send(smallWire[cut..]);
            expected.AddRange(small);
        }

        Assert.Equal(expected, listener.inbox.Texts(expected.Count));
        // The total is checked as well, so a message delivered twice is caught as a surplus.
        Assert.Equal(expected.Count, listener.inbox.WaitFor(0).Count);
    });

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public Task Concurrent_senders_never_interleave_frames(bool key, bool compress) => Watchdog.Run(() =>
    {
        const int Senders = 8, Each = 200;
        using var peer = new TestPeer();
        var listener = NewListener();
        var config = NewConfig(peer);
        config.outKey = key ? s_key : null;
        config.outCompress = compress;
        Engine.add(config, listener, null);
        using var conn = peer.Accept();
        conn.SwitchInput(config.outKey, compress);
        listener.WaitFor("added");
        var t = listener.added!;

        // Holds the threads back until all have been started, so that their sends overlap as much
        // as possible.
        using var start = new ManualResetEventSlim();
        var threads = Enumerable.Range(0, Senders).Select(s => new Thread(() =>
        {
            start.Wait(Bounded.Timeout);
            for (int i = 0; i < Each; i++)
                new Text(s + ":" + i + ":" + new string((char)('a' + s), i % 50)).send(t);
        })).ToList();
        threads.ForEach(th => th.Start());
        start.Set();
        threads.ForEach(th => Assert.True(th.Join(Bounded.Timeout)));

        var frames = conn.ReadFrames(Senders * Each);
        var next = new int[Senders];
        foreach (var (type, payload) in frames)
        {
            Assert.Equal(Text.TYPE, type);
            var parts = PeerFrames.TextOf(payload).Split(':');
            int s = int.Parse(parts[0]), i = int.Parse(parts[1]);
            // Order is required within one sender but not between senders: next[s] is the number
            // due from sender s. For "2:51:c", s is 2, i is 51, and 51 % 50 gives one letter "c".
            // A torn or mixed frame would break the split, the count or the letters.
            Assert.Equal(next[s]++, i);
            Assert.Equal(new string((char)('a' + s), i % 50), parts[2]);
        }
        Assert.All(next, n => Assert.Equal(Each, n));
    });

    [Fact]
    public Task Both_sides_switch_cipher_and_compression_at_a_frame_boundary() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        // The switch happens while "hello" is processed, before the reply is sent, so "secured"
        // already goes out under the new output codec.
        listener.inbox.onReceived = p =>
        {
            // On the main thread, as the endpoint's key exchange does it.
            if (p is Text { value: "hello" })
            {
                var t = (StateTransport)p.getTransport()!;
                t.setInputSecurityCodec(s_key, true);
                t.setOutputSecurityCodec(s_key, true);
                new Text("secured").send(t);
            }
        };
        Engine.add(NewConfig(peer), listener, null);
        using var conn = peer.Accept();
        listener.WaitFor("added");

        conn.Send(PeerFrames.TextFrame("hello"));
        // The peer changes its input after sending "hello" in the clear and before reading the
        // reply. It changes its output only once the reply is in, because the client is then known
        // to have switched its own input; an earlier secured frame could be read with the old
        // codec.
        conn.SwitchInput(s_key, true);
        var reply = Assert.Single(conn.ReadFrames(1));
        Assert.Equal("secured", PeerFrames.TextOf(reply.payload));
        conn.SwitchOutput(s_key, true);
        conn.Send(PeerFrames.TextFrame("welcome"));

        Assert.Equal(["hello", "welcome"], listener.inbox.Texts(2));
        // 13 is the length in bytes of "shared secret". The output line with no key and compress
        // False cannot come from the hook above, which passes a key and true.
        Assert.Contains(Prefix + " setInputSecurityCodec key = 13 compress = True", trace.Texts);
        Assert.Contains(Prefix + " setOutputSecurityCodec key =  compress = False", trace.Texts);
    });

    [Fact]
    public Task Overflowing_send_on_the_main_thread_closes_without_waiting_for_itself() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var config = NewConfig(peer);
        config.checkOutput = true;
        config.outputBufferSize = 8192;
        Engine.add(config, listener, null);
        using var conn = peer.Accept();
        listener.WaitFor("added");
        var t = listener.added!;
        // One text of 9000 characters is larger than the whole 8192-byte buffer, so a single send
        // overflows it whatever the socket has already taken.
        var text = new string('x', 9000);

        // Sent from the main thread, which also delivers the listener's events. A close that
        // waited there for those events would wait for itself, and the test would run out of time.
        main.Run(() => new Text(text).send(t));

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        int frame = PeerFrames.TextFrame(text).Length;
        Assert.Contains(Prefix + " send buffer is full! sendbuffersize " + frame + " 8192", trace.Texts);
        Assert.Equal(StateTransportImpl.ClosedManuallyText, t.getCloseReason()!.Message);
        Assert.True(conn.WaitClosedByClient());
    });

    [Fact]
    public Task Throwing_process_closes_the_session_from_the_main_thread() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var m = Engine.add(NewConfig(peer), listener, null);
        using var conn = peer.Accept();
        listener.WaitFor("added");

        // Processing this empty frame of type 66 throws "bomb", which must end up in the trace and
        // close the session instead of escaping from the main thread.
        conn.Send(PeerFrames.Frame(66, []));

        Assert.Equal(["init", "added", "removed", "uninit"], listener.WaitFor("uninit"));
        Assert.Contains(trace.Texts, l => l.StartsWith("\r\nSystem.InvalidOperationException: bomb", StringComparison.Ordinal));
        WaitUntil(() => !Engine.contains(m));
    });

    [Fact]
    public Task Main_thread_closing_a_session_while_another_starts_does_not_hang() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var oldListener = NewListener();
        var old = Engine.add(NewConfig(peer), oldListener, null);
        using var oldConn = peer.Accept();
        oldListener.WaitFor("added");

        using var creating = new ManualResetEventSlim();
        using var closed = new ManualResetEventSlim();
        var config = NewConfig(peer);
        // Signals from inside Engine.add, so the main thread closes the old session while the new
        // one is still being created.
        config.onGetDispatcher = creating.Set;
        // Queued before the add starts, so the main thread may already be blocked when creation
        // begins. If add held a lock that close needs while it waited for the main thread, neither
        // could go on; the bounded waits turn that into a failure.
        morvel.util.Utils.runOnUiThread(() =>
        {
            Assert.True(creating.Wait(Bounded.Timeout));
            old.close();
            closed.Set();
        });
        var listener = NewListener();
        var m = Bounded.Run(() => Engine.add(config, listener, null));
        using var conn = peer.Accept();

        Bounded.Wait(closed);
        Assert.Equal(["init", "added", "removed", "uninit"], oldListener.WaitFor("uninit"));
        Assert.Equal(["init", "added"], listener.WaitFor("added"));
        Assert.True(Engine.contains(m));
    });

    [Fact]
    public Task Failing_initialisation_fails_the_creation_and_registers_nothing() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        listener.throwIn.Add("init");

        var e = Assert.Throws<InvalidOperationException>(() => Engine.add(NewConfig(peer), listener, null));

        Assert.Equal("listener refuses init", e.Message);
        // The exception leaves through Engine.add, so the caller gets no manager and has to look
        // it up through the listener. No "uninit" follows an init that failed.
        Assert.False(Engine.contains(listener.manager!));
        Assert.Equal(["init"], listener.Events);
    });

    [Fact]
    public Task Refused_transport_is_closed_and_ends_the_manager() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        listener.throwIn.Add("added");
        Engine.add(NewConfig(peer), listener, null);
        using var conn = peer.Accept();

        // There is no "removed" here: the listener threw in "added", so the transport was not
        // taken on, yet it still has to be closed and the manager ended.
        Assert.Equal(["init", "added", "uninit"], listener.WaitFor("uninit"));
        WaitForTrace("morvel.net.ClientManagerImpl addProtocolTransport = morvel.net.StateTransportImpl\r\n");
        Assert.True(conn.WaitClosedByClient());
    });

    [Fact]
    public Task Reconnect_delays_double_up_to_180_and_reset_after_a_connection() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var refused = TestPeer.RefusedEndPoint();
        int attempts = 0;
        var config = NewConfig();
        config.autoReconnect = true;
        // Attempts 1 to 11 are refused, the 12th reaches the peer, and from the 13th on they are
        // refused again. The function is asked for an address at each attempt, so the counter can
        // steer them.
        config.peer = () => Interlocked.Increment(ref attempts) is <= 11 or >= 13 ? refused : peer.EndPoint;
        var listener = NewListener();
        var delays = new List<int>();
        int afterRemoval = -1;
        // Reads the delay inside the abort callback, so that each refusal records the wait that
        // follows it, before a later attempt can change the value.
        listener.onAbortHook = _ => delays.Add(((ClientManagerImpl)listener.manager!).shrinktime);
        listener.onRemovedHook = _ => afterRemoval = ((ClientManagerImpl)listener.manager!).shrinktime;

        var m = Engine.add(config, listener, null);
        using (var conn = peer.Accept())
        {
            listener.WaitFor("added");
            // Ends the one good connection from the peer's side, so that the manager goes on to
            // reconnect by itself.
            conn.Socket.Shutdown(SocketShutdown.Both);
        }
        listener.WaitFor("removed");
        // Attempt 14 begins only after the refusal of attempt 13 has been heard, so by now delays
        // holds its twelfth entry, which is checked below.
        WaitUntil(() => Volatile.Read(ref attempts) >= 14);
        Bounded.Run(m.close);
        listener.WaitFor("uninit");

        // Doubling from 1 reaches 128 at the eighth refusal; the next would be 256 and is held at
        // 180, which then repeats. These waits add up to 795 ms.
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 180, 180, 180], delays.Take(11));
        Assert.Equal(1, afterRemoval);
        // The removal's reconnect waited 1 ms, so the next refusal waits 2.
        Assert.Equal(2, delays[11]);
        // After close no further attempt may be heard, so "uninit" has to be the last event.
        Assert.Equal("uninit", listener.Events[^1]);
    });

    /// <summary>
    /// For states that no listener event announces, such as the engine letting go of a manager; it
    /// polls the condition.
    /// </summary>
    private static void WaitUntil(Func<bool> condition) => Quellar.Testing.Waits.Until(condition, "the condition");
}
