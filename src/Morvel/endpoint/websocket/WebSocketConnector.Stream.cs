/*
 * Runs the session's socket from the connect to the end of the stream: Run sends the upgrade
 * request, then reads, decodes and delivers in one loop. Input collects the reply header until
 * Open has built the codec chains and sent the login frame; later bytes become texts in the
 * messages queue. Deliver empties that queue and hands script texts to the executor, where Script
 * acts on the handler's result. Outgoing text passes through SendFrame and Write under the lock.
 */
using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text;
using morvel.codec;
using morvel.util;

namespace morvel.endpoint;

public sealed partial class WebSocketConnector
{
    /// <summary>
    /// Nobody awaits this task, so a failure in connecting, reading, decoding or delivering has to
    /// end in the catch below, which closes the session.
    /// </summary>
    private async Task Run(string host, int port)
    {
        try
        {
            await tcpclient.ConnectAsync(host, port).ConfigureAwait(false);
            lock (_lock)
            {
                if (readyState == ReadyState.CLOSED)
                    return;
                dhRandom = _makeDHRandom();
                Write(UpgradeHeader.Request(DHGroup, Helper.generateDHResponse(DHGroup, dhRandom)));
                key = EndpointManagerImpl.addressBytes(((IPEndPoint)tcpclient.RemoteEndPoint!).Address);
            }
            while (true)
            {
                int n = await tcpclient.ReceiveAsync(inbuffer.AsMemory(), SocketFlags.None).ConfigureAwait(false);
                if (n == 0)
                {
                    // Zero bytes mean the server ended the stream; no exception is recorded, so
                    // the close text names none.
                    Shut(CloseStatus.PASSIVE_CLOSE);
                    return;
                }
                lock (_lock)
                {
                    if (readyState == ReadyState.CLOSED)
                        return;
                    Input(n);
                }
                Deliver();
            }
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    // Under the lock.
    private void Input(int n)
    {
        int off = 0;
        if (readyState == ReadyState.CONNECTING)
        {
            // The stage and sbhead outlive the call, so a header split over reads resumes. With n
            // = 300 and a header ending after 200 bytes, used is 200 and the other 100 are decoded
            // below.
            int used = UpgradeHeader.Scan(ref stage, sbhead, inbuffer, 0, n);
            if (used < 0)
                return;
            if (!Open())
                return;
            // A server may send its first frame in the header's write; dropping it would put the decipher and the
            // decompressor out of step with the server.
            off = used;
            if (off == n)
                return;
        }
        isec!.update(inbuffer, off, n - off);
        isec.flush();
        // Decoded bytes are appended to os, which carries over between reads, because a frame may
        // be split over them.
        os.insert(os.size(), ibuf.array(), 0, ibuf.size());
        ibuf.clear();
        WebSocketFrames.ReadServerFrames(os, messages);
    }

    // Under the lock, once the reply header is complete: keys, chains, login frame. False when the session closed.
    private bool Open()
    {
        var header = sbhead.ToString();
        sbhead.Clear();
        if (UpgradeHeader.SecurityValue(header) is not { } value)
        {
            // The state is still CONNECTING here, so this is reported as CONNECTION_FAIL despite
            // the argument.
            Shut(CloseStatus.PASSIVE_CLOSE);
            return false;
        }
        var k = EndpointManagerImpl.toBytes(Helper.computeDHKey(DHGroup, UpgradeHeader.ServerValue(value), dhRandom));
        var (output, input) = EndpointManagerImpl.deriveKeys(k, new IPAddress(key));
        // Outgoing bytes are compressed, then encrypted, into obuf; incoming bytes are decrypted,
        // then decompressed, into ibuf.
        osec = new RFC2118Encode(new Encrypt(new SinkOctets(obuf), output));
        isec = new Decrypt(new RFC2118Decode(new SinkOctets(ibuf)), input);
        // Needs osec, and runs before OPEN under the same lock, so no text from send can get ahead
        // of the login.
        SendFrame(LoginText(k));
        readyState = ReadyState.OPEN;
        return true;
    }

    // Holds the token: never written to a log.
    private string LoginText(byte[] k)
    {
        var platflag = loginConfig.getPlatflag();
        // With cached keys 3 and 5 a platflag of p goes out as p;3,5, and without keys as p.
        if (_cache is { } cache)
        {
            var keys = string.Join(",", cache.keys());
            if (keys.Length != 0)
                platflag = platflag + ";" + keys;
        }
        return "/?username=" + loginConfig.getUsername() +
            "&token=" + loginConfig.getToken(new Octets(k)) +
            "&platflag=" + platflag +
            "&pvids=" + _pvids;
    }

    // Outside the lock, on the reading thread.
    private void Deliver()
    {
        while (messages.TryDequeue(out var text))
        {
            if (text.Length == 0)
                throw new InvalidDataException("empty websocket text");
            // A text starting with a digit is a number for the close text, not for the scripts: 17
            // sets reportError to 17, while 17a fails to parse and closes the session.
            if (char.IsAsciiDigit(text[0]))
            {
                reportError = int.Parse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture);
                continue;
            }
            executor(() => Script(text));
        }
    }

    // On the executor.
    private void Script(string text)
    {
        int result;
        try
        {
            result = handle.action(1, text);
        }
        catch (Exception e)
        {
            Fail(e);
            return;
        }
        if (result == 2)
            StartKeepAlive();
        else if (result == 3)
            Shut(CloseStatus.PASSIVE_CLOSE);
    }

    private void StartKeepAlive()
    {
        lock (_lock)
        {
            // Shut's executor action reads the timer after CLOSED is set, so a timer stored before
            // that is disposed there, and this check stops one being made later.
            if (timer is not null || readyState == ReadyState.CLOSED)
                return;
            var period = TimeSpan.FromMilliseconds(KeepAliveMilliseconds);
            timer = _time.CreateTimer(static c => ((WebSocketConnector)c!).KeepAliveTick(), this, period, period);
        }
    }

    // On a timer thread, where an escaping failure would end the process.
    private void KeepAliveTick()
    {
        try
        {
            send(" ");
        }
        catch (Exception e)
        {
            Trace.error("WebSocketConnector: keep-alive", e);
        }
    }

    // Under the lock.
    private void SendFrame(string s)
    {
        int length = Encoding.UTF8.GetByteCount(s);
        // Grows to at least double and is kept: from 256 bytes, a 300-byte text gives 512 and a
        // 600-byte text gives 600.
        if (_payload.Length < length)
            _payload = new byte[Math.Max(length, _payload.Length * 2)];
        Encoding.UTF8.GetBytes(s, _payload);
        int head = WebSocketFrames.WriteClientHeader(_frameHeader, length);
        osec!.update(_frameHeader, 0, head);
        osec.update(_payload, 0, length);
        osec.flush();
        Write(obuf.array().AsSpan(0, obuf.size()));
        obuf.clear();
    }

    // Under the lock, so writes start in frame order. The socket gets a copy: the buffer is reused at once.
    private void Write(ReadOnlySpan<byte> bytes)
    {
        var rented = ArrayPool<byte>.Shared.Rent(bytes.Length);
        bytes.CopyTo(rented);
        Write(rented, bytes.Length);
    }

    // Takes over the rented buffer and returns it once the write is done.
    private void Write(byte[] rented, int count)
    {
        ValueTask<int> sending;
        try
        {
            sending = tcpclient.SendAsync(rented.AsMemory(0, count), SocketFlags.None);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(rented);
            throw;
        }
        // A ValueTask may be consumed only once: its result is read here, or it is awaited in
        // Completed, not both.
        if (sending.IsCompletedSuccessfully)
        {
            ArrayPool<byte>.Shared.Return(rented);
#pragma warning disable RS0030 // Completed successfully: reading it does not block.
            if (sending.Result != count)
#pragma warning restore RS0030
                Fail(new IOException("short websocket write"));
            return;
        }
        _ = Completed(sending, rented, count);
    }

    private async Task Completed(ValueTask<int> sending, byte[] rented, int count)
    {
        try
        {
            if (await sending.ConfigureAwait(false) != count)
                Fail(new IOException("short websocket write"));
        }
        catch (Exception e)
        {
            Fail(e);
        }
        finally
        {
            // Returned only after the send has ended, since the socket may read the buffer until
            // then.
            ArrayPool<byte>.Shared.Return(rented);
        }
    }
}
