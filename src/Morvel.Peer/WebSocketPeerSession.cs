using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Numerics;
using System.Text;
using morvel.codec;
using morvel.defines;
using morvel.endpoint;
using morvel.endpoint.switcherendpoint;
using morvel.util;

namespace morvel.peer;

/// <summary>
/// The server side of one WebSocket session: the upgrade with the key exchange in its header, then the base library's
/// WebSocket over the ciphered streams, the login frame, and the texts.
/// </summary>
/// <remarks>
/// The framing on this side is the base library's, so it checks the client's framing rather than mirroring it.
/// Messages are read in order on the connection's reader; sends may come from any thread and never interleave.
/// </remarks>
public sealed partial class WebSocketPeerSession : PeerConnection
{
    /// <summary>The request lines the client must send, in order, before its security line.</summary>
    internal static readonly string[] s_requestLines =
    [
        "GET / HTTP/1.1",
        "Connection: Upgrade",
        "Upgrade: WebSocket",
        "Sec-WebSocket-Version: 13",
        "Sec-WebSocket-Key: Zk9rTm2xVq8LpW3sYn7HdQ==",
        "Origin: null",
    ];

    private const string SecurityPrefix = "X-Morvel-Security: 2;";
    private const int Group = 2;

    private static readonly byte[] s_headerEnd = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] s_badRequest = "HTTP/1.1 400 Bad Request\r\n\r\n"u8.ToArray();

    private readonly Socket _socket;
    private readonly PeerOptions _options;
    private readonly SemaphoreSlim _sendGate = new(1, 1);
    private readonly ManualResetEventSlim _loggedIn = new();
    private readonly ManualResetEventSlim _closed = new();
    private readonly byte[] _receiveBuffer = new byte[8192];
    private readonly MemoryStream _message = new();
    private CipheredStream? _stream;
    private WebSocket? _ws;
    private int _closedFlag;

    internal WebSocketPeerSession(Socket socket, PeerOptions options)
    {
        _socket = socket;
        _options = options;
        socket.NoDelay = true;
    }

    /// <summary>The upgrade request's header as it arrived, up to and with its empty line; none before.</summary>
    public string? request { get; private set; }

    /// <summary>The login frame read as a login request; none before.</summary>
    public SessionLoginByToken? login { get; private set; }

    /// <summary>The passphrase a passed key-bundle login carried in its token; none before.</summary>
    /// <remarks>A secret: kept for the server's own use, never logged.</remarks>
    public byte[]? mvkPassphrase { get; private set; }

    /// <summary>The error of the refused login, or (0, 0).</summary>
    public (int source, int code) refusal { get; private set; }

    /// <summary>The key exchange's shared secret in its minimal bytes; none before the upgrade.</summary>
    public byte[]? secret { get; private set; }

    /// <summary>The keys this side reads with and writes with.</summary>
    public (byte[] input, byte[] output)? keys { get; private set; }

    /// <summary>The texts the client sent after its login, in order.</summary>
    public BlockingCollection<string> texts { get; } = new();

    /// <summary>Why the reader stopped: a failure, or none for an orderly end.</summary>
    public Exception? closeReason { get; private set; }

    public bool isClosed => Volatile.Read(ref _closedFlag) != 0;

    public bool waitLoggedIn(TimeSpan timeout) => _loggedIn.Wait(timeout);

    public bool waitClosed(TimeSpan timeout) => _closed.Wait(timeout);

    /// <summary>One text frame, written by the base library.</summary>
    public void sendText(string text) => Send(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    /// <summary>One binary frame, which the client skips.</summary>
    public void sendBinary(byte[] data) => Send(data, WebSocketMessageType.Binary);

    /// <summary>The close code the client keeps for its close text: the code in digits, as a text.</summary>
    public void sendCloseCode(int code) => sendText(code.ToString(CultureInfo.InvariantCulture));

    /// <summary>Bytes of this side's own making, compressed and ciphered and sent as one write.</summary>
    public void sendRaw(byte[] bytes)
    {
        _sendGate.Wait();
        try
        {
            Stream().WriteRaw([], bytes);
        }
        finally
        {
            _sendGate.Release();
        }
    }

    /// <summary>Closes the connection without a close frame; the client reads its end.</summary>
    public void hangUp() => close(null);

    void PeerConnection.start() => _ = Task.Run(Run);

    private CipheredStream Stream() => _stream ?? throw new InvalidOperationException("the upgrade has not been answered");

    private void Send(byte[] data, WebSocketMessageType type)
    {
        var ws = _ws ?? throw new InvalidOperationException("the session is not open");
        _sendGate.Wait();
        try
        {
#pragma warning disable RS0030 // A send returns once the frame is out, so frames leave in the order they were sent.
            ws.SendAsync(new ReadOnlyMemory<byte>(data), type, true, CancellationToken.None).AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
        finally
        {
            _sendGate.Release();
        }
    }

    private async Task Run()
    {
        try
        {
            if (!await Upgrade().ConfigureAwait(false))
            {
                close(new InvalidDataException("bad upgrade request"));
                return;
            }
            var first = await ReceiveText().ConfigureAwait(false);
            if (first is null || !Login(first))
            {
                close(null);
                return;
            }
            while (await ReceiveText().ConfigureAwait(false) is { } text)
            {
                texts.TryAdd(text);
                _options.onWebSocketText?.Invoke(this, text);
            }
            close(null);
        }
        catch (Exception e)
        {
            close(isClosed ? null : e);
        }
    }

    // Reads and checks the request, answers it with this side's value and installs the ciphered streams.
    private async Task<bool> Upgrade()
    {
        var head = new List<byte>();
        var buffer = new byte[4096];
        int end;
        while ((end = IndexOf(head, s_headerEnd)) < 0)
        {
            if (head.Count > _options.maxWebSocketHeader)
                return false;
            int n = await _socket.ReceiveAsync(buffer, SocketFlags.None).ConfigureAwait(false);
            if (n == 0)
                return false;
            head.AddRange(buffer.AsSpan(0, n));
        }
        var all = head.ToArray();
        request = Encoding.ASCII.GetString(all, 0, end + s_headerEnd.Length);
        if (ClientValue(request) is not { } clientValue)
        {
            _socket.Send(s_badRequest);
            return false;
        }
        var r = _options.privateValue?.Invoke() ?? Helper.makeDHRandom();
        var own = Helper.generateDHResponse(Group, r);
        byte[] k;
        try
        {
            k = EndpointManagerImpl.toBytes(Helper.computeDHKey(Group, clientValue, r));
        }
        catch (ArgumentOutOfRangeException)
        {
            _socket.Send(s_badRequest);
            return false;
        }
        secret = k;
        // The client keys with this side's address as it sees it; its output is this side's input.
        var (clientOut, clientIn) = EndpointManagerImpl.deriveKeys(k, ((IPEndPoint)_socket.LocalEndPoint!).Address);
        keys = (clientOut, clientIn);
        _stream = new CipheredStream(_socket, clientOut, clientIn);
        _stream.Prepend(all.AsSpan(end + s_headerEnd.Length));
        var value = Encoding.ASCII.GetString(Base64Encode.transform(EndpointManagerImpl.toBytes(own)));
        var reply = _options.webSocketReply?.Invoke(value)
            ?? "HTTP/1.1 101 Switching Protocols\r\nX-Morvel-Security: " + value + "\r\n\r\n";
        var firstFrame = _options.webSocketFirstText is { } text ? TextFrame(text) : [];
        _stream.WriteRaw(Encoding.ASCII.GetBytes(reply), firstFrame);
        _ws = WebSocket.CreateFromStream(_stream, new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = TimeSpan.Zero });
        return true;
    }

    // The client's public value when the request is exactly the expected one; none otherwise.
    private static BigInteger? ClientValue(string header)
    {
        var lines = header.Split("\r\n");
        // Six fixed lines, the security line, the empty line, and the empty rest after it.
        if (lines.Length != s_requestLines.Length + 3 || lines[^1].Length != 0 || lines[^2].Length != 0)
            return null;
        for (int i = 0; i < s_requestLines.Length; i++)
        {
            if (lines[i] != s_requestLines[i])
                return null;
        }
        var security = lines[s_requestLines.Length];
        if (!security.StartsWith(SecurityPrefix, StringComparison.Ordinal))
            return null;
        try
        {
            return new BigInteger(Base64Decode.transform(Encoding.ASCII.GetBytes(security[SecurityPrefix.Length..])), isUnsigned: false, isBigEndian: true);
        }
        catch (CodecException)
        {
            return null;
        }
    }

    // The login frame "/?username=..&token=..&platflag=..&pvids=..", values as they are; a refusal sends its code.
    private bool Login(string text)
    {
        var l = ParseLogin(text) ?? throw new InvalidDataException("not a login frame");
        login = l;
        var (source, code) = LoginCheck.check(_options, l, secret!, out var passphrase);
        mvkPassphrase = passphrase;
        if (source != 0 || code != 0)
        {
            refusal = (source, code);
            sendCloseCode(code);
            return false;
        }
        _loggedIn.Set();
        return true;
    }

    private static SessionLoginByToken? ParseLogin(string text)
    {
        string[] names = ["username", "token", "platflag", "pvids"];
        if (!text.StartsWith("/?", StringComparison.Ordinal))
            return null;
        var parts = text[2..].Split('&');
        if (parts.Length != names.Length)
            return null;
        var values = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            int eq = parts[i].IndexOf('=', StringComparison.Ordinal);
            if (eq < 0 || parts[i][..eq] != names[i])
                return null;
            values[i] = parts[i][(eq + 1)..];
        }
        var pvids = new Dictionary<int, byte>();
        if (values[3].Length != 0)
        {
            foreach (var id in values[3].Split(','))
            {
                if (!int.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var pvid))
                    return null;
                pvids[pvid] = SessionType.ST_SCRIPT;
            }
        }
        return new SessionLoginByToken(values[0], values[1], values[2], pvids, new Octets(), 0);
    }

    // The next whole text message, bounded; none at the end of the stream or on a close frame.
    private async Task<string?> ReceiveText()
    {
        var ws = _ws!;
        var message = _message;
        var buffer = _receiveBuffer;
        message.SetLength(0);
        while (true)
        {
            ValueWebSocketReceiveResult r;
            try
            {
                r = await ws.ReceiveAsync(buffer.AsMemory(), CancellationToken.None).ConfigureAwait(false);
            }
            catch (WebSocketException) when (isClosed || ws.State != WebSocketState.Open)
            {
                return null;
            }
            if (r.MessageType == WebSocketMessageType.Close)
                return null;
            message.Write(buffer, 0, r.Count);
            if (message.Length > _options.maxFrameSize)
                throw new InvalidDataException("websocket message too long");
            if (!r.EndOfMessage)
                continue;
            if (r.MessageType == WebSocketMessageType.Text)
                return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
            message.SetLength(0);
        }
    }

    private static byte[] TextFrame(string text)
    {
        var payload = Encoding.UTF8.GetBytes(text);
        if (payload.Length >= 126)
            throw new ArgumentException("a first text in the header's write stays below 126 bytes", nameof(text));
        return [0x81, (byte)payload.Length, .. payload];
    }

    private static int IndexOf(List<byte> bytes, byte[] what)
    {
        for (int i = 0; i + what.Length <= bytes.Count; i++)
        {
            int j = 0;
            while (j < what.Length && bytes[i + j] == what[j])
                j++;
            if (j == what.Length)
                return i;
        }
        return -1;
    }

    internal void close(Exception? reason)
    {
        if (Interlocked.Exchange(ref _closedFlag, 1) != 0)
            return;
        closeReason = reason;
        PeerConnection.hangUp(_socket);
        texts.CompleteAdding();
        _closed.Set();
    }
}
