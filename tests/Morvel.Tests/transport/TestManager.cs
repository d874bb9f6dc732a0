/*
 * Brings up one transport over a loopback socket pair with a minimal manager, so tests can steer
 * it by hand. Connect builds the config, manager, sockets and stream, starts the transport and
 * returns the pieces. When the transport is removed, removeProtocolTransport records the call and
 * can be held there by a test. GatedStream sits between transport and socket and lets a test delay
 * or fail writes, while reads pass straight through.
 */
using System.Net;
using System.Net.Sockets;
using morvel.net;
using morvel.util;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

/// <summary>A bare manager for driving one transport directly; messages are processed on the reading thread.</summary>
internal sealed class TestManager : AbstractManager, SupportDispatch
{
    private readonly TestConfig _config;
    public readonly ManualResetEventSlim removed = new();
    /// <summary>
    /// Starts set, so a removal is not held up unless a test resets it.
    /// </summary>
    public readonly ManualResetEventSlim releaseRemoval = new(true);
    public int removals;
    public int removalThread;

    public TestManager(TestConfig config) => _config = config;

    public override ManagerConfig getConfig() => _config;

    /// <summary>
    /// Marks the transport ready at once, since this manager has no listener to inform first.
    /// </summary>
    internal override void addProtocolTransport(StateTransportImpl transport) => transport.ready();

    internal override void removeProtocolTransport(StateTransportImpl transport)
    {
        Interlocked.Increment(ref removals);
        removalThread = Environment.CurrentManagedThreadId;
        // Signalled after the count and thread are stored, so a test woken by it reads finished
        // values; the wait below then keeps the calling thread inside the manager until released.
        removed.Set();
        Assert.True(releaseRemoval.Wait(Bounded.Timeout));
    }

    public override void close()
    {
    }

    public override void close(Transport transport)
    {
    }

    public override Listener getListener() => throw new NotSupportedException();

    public override Manager? getWrapperManager() => null;

    public void dispatch(Action r) => r();

    /// <summary>A transport of a new manager, up on one end of a loopback pair; the peer holds the other end.</summary>
    public static (StateTransportImpl t, TestManager m, PeerConnection peer, GatedStream stream) Connect(Action<TestConfig>? configure = null)
    {
        var config = new TestConfig(new Dispatcher(r => r()));
        // Applied before the manager and transport exist, so settings read during their creation
        // and startup are already in effect.
        configure?.Invoke(config);
        var m = new TestManager(config);
        // Port 0 lets the system pick a free port. Disposing the listener on return stops further
        // connections but leaves the accepted socket open.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        var accepted = listener.AcceptSocketAsync();
        Assert.True(client.ConnectAsync(listener.LocalEndpoint).Wait(Bounded.Timeout));
        Assert.True(accepted.Wait(Bounded.Timeout));
        var stream = new GatedStream(new NetworkStream(client, ownsSocket: true));
        var t = new StateTransportImpl(m, client.Dispose);
        t.startup(stream, (IPEndPoint)client.LocalEndPoint!, (IPEndPoint)client.RemoteEndPoint!);
        return (t, m, new PeerConnection(accepted.Result), stream);
    }
}

/// <summary>A socket stream whose writes can be held back or made to fail.</summary>
internal sealed class GatedStream(Stream inner) : Stream
{
    private volatile TaskCompletionSource _gate = Open();
    public volatile Exception? writeFailure;

    /// <summary>
    /// Later writes wait on this new gate. Release completes the current gate only, so release
    /// before holding again. Asynchronous continuations keep held writes from resuming on the
    /// thread that calls Release.
    /// </summary>
    public void Hold() => _gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release() => _gate.TrySetResult();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await _gate.Task.ConfigureAwait(false);
        // Looked at after the gate, so a failure set while writes are held hits them on release.
        if (writeFailure is not null)
            throw writeFailure;
        await inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        inner.ReadAsync(buffer, cancellationToken);

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException("writes are asynchronous");

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>
    /// Gives an already completed gate, so writes pass it without suspending until Hold is called.
    /// </summary>
    private static TaskCompletionSource Open()
    {
        var tcs = new TaskCompletionSource();
        tcs.SetResult();
        return tcs;
    }
}
