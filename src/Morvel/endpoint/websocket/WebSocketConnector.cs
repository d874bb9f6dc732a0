using System.Net.Sockets;
using System.Numerics;
using System.Text;
using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint;

/// <summary>
/// A script-only session over a WebSocket-style connection: the key exchange rides in the HTTP upgrade, then both
/// directions are compressed and ciphered like the TCP session's, and text frames travel inside those streams.
/// </summary>
/// <remarks>
/// One lock, the connector's own, guards the state, the header scan, both codec chains and their buffers, and the
/// first failure. Socket completions run on pool threads, one read outstanding at a time; texts are delivered by the
/// reading thread after it has left the lock, through <see cref="executor"/>. Made by <see cref="Endpoint.start(string, int, LoginConfig, ScriptEngineHandle, Executor)"/>.
/// </remarks>
public sealed partial class WebSocketConnector : ScriptSender, MvkDataReceiver, Closeable
{
    /// <summary>The Diffie-Hellman group of every WebSocket session.</summary>
    public const int DHGroup = 2;

    /// <summary>Send a one-space text this often once the scripts asked for the keep-alive.</summary>
    public const int KeepAliveMilliseconds = 50000;

    private const int InputBufferSize = 131072;

    private readonly object _lock = new();
    private readonly LoginConfig loginConfig;
    private readonly ScriptEngineHandle handle;
    private readonly Executor executor;
    private readonly OctetsStream os = new();
    // Filled under the lock and emptied by the reading thread outside it; only that thread touches it.
    private readonly Queue<string> messages = new();
    private ITimer? timer;
    private volatile int reportError;
    private Exception? firstException;
    private readonly Socket tcpclient;
    private ReadyState readyState = ReadyState.CONNECTING;
    private readonly byte[] inbuffer = new byte[InputBufferSize];
    private int stage;
    private readonly StringBuilder sbhead = new();
    private byte[] key = [];
    private BigInteger dhRandom;
    private Codec? isec;
    private Codec? osec;
    private readonly Octets ibuf = new();
    private readonly Octets obuf = new();

    // Taken from the script side on the creating thread: a script side in Lua answers on its own thread, which
    // may be waiting for this connector's lock when the login is built.
    private readonly string _pvids;
    private readonly DictionaryCache? _cache;
    private readonly TimeProvider _time;
    private readonly Func<BigInteger> _makeDHRandom;
    private readonly byte[] _frameHeader = new byte[WebSocketFrames.MaxHeaderSize];
    private byte[] _payload = new byte[256];

    /// <summary>Registers with the script side and the engine and starts connecting to <paramref name="host"/>.</summary>
    public WebSocketConnector(string host, int port, LoginConfig loginConfig, ScriptEngineHandle handle, Executor executor)
        : this(host, port, loginConfig, handle, executor, TimeProvider.System, Helper.makeDHRandom)
    {
    }

    /// <summary>Test seams: <paramref name="time"/> drives the keep-alive timer, <paramref name="makeDHRandom"/> makes the private value.</summary>
    internal WebSocketConnector(string host, int port, LoginConfig loginConfig, ScriptEngineHandle handle, Executor executor,
        TimeProvider time, Func<BigInteger> makeDHRandom)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(loginConfig);
        ArgumentNullException.ThrowIfNull(handle);
        ArgumentNullException.ThrowIfNull(executor);
        this.loginConfig = loginConfig;
        this.handle = handle;
        this.executor = executor;
        _time = time;
        _makeDHRandom = makeDHRandom;
        _pvids = string.Join(",", handle.getProviders());
        _cache = handle.getDictionaryCache();
        // Dual mode, so a name that resolves to either family connects.
        tcpclient = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        handle.registerScriptSender(this);
        handle.registerMvkDataReceiver(this);
        if (loginConfig.getProviderLoginDataManager() is { } pldm)
            handle.registerProviderLoginDataManager(pldm);
        _ = Task.Run(() => Run(host, port));
        Engine.add(this);
    }

    /// <summary>Where the session stands.</summary>
    public ReadyState getReadyState()
    {
        lock (_lock)
            return readyState;
    }

    /// <summary>Sends <paramref name="s"/> as one text frame when the session is OPEN; otherwise sends nothing.</summary>
    /// <returns>None when sent or not OPEN, else the failure, which also closes the session.</returns>
    public Exception? send(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        lock (_lock)
        {
            if (readyState != ReadyState.OPEN)
                return null;
            try
            {
                SendFrame(s);
                return null;
            }
            catch (Exception e)
            {
                // The output chain may hold half a frame now: nothing more can follow it.
                Fail(e);
                return e;
            }
        }
    }

    /// <summary>Hands key-bundle data from the server to the login's updater, when there is data and an updater.</summary>
    public void onMvkData(string mvkdata, Action done)
    {
        if (string.IsNullOrEmpty(mvkdata) || loginConfig.getMvkUpdater() is not { } updater)
            return;
        updater(new Octets(Base64Decode.transform(Encoding.ASCII.GetBytes(mvkdata))), done);
    }

    /// <summary>Closes the session actively, through the engine; a connector the engine no longer holds does nothing.</summary>
    public void close()
    {
        if (!Engine.remove(this))
            Shut(CloseStatus.ACTIVE_CLOSE);
    }
}
