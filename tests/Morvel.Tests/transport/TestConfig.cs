/*
 * Answers a manager's configuration questions from plain fields that are read at the time of each
 * call, so a test may change a setting before or between calls. The dispatcher is fixed by the
 * constructor.
 */
using System.Net;
using morvel.net;
using morvel.util;

namespace Morvel.Tests.transport;

internal sealed class TestConfig(Dispatcher dispatcher) : ClientManagerConfig
{
    /// <summary>
    /// A function, so successive calls can be given different addresses or an exception.
    /// </summary>
    public Func<IPEndPoint> peer = () => new IPEndPoint(IPAddress.Loopback, 1);
    public bool autoReconnect;
    public long connectTimeout = 5000;
    public int inputBufferSize = 8192;
    public int outputBufferSize = 8192;
    public bool checkOutput;
    public byte[]? inKey, outKey;
    public bool inCompress, outCompress;
    public State table = Tables.All();
    public Action? onGetDispatcher;

    public string getName() => "Test";

    public int getInputBufferSize() => inputBufferSize;

    public int getOutputBufferSize() => outputBufferSize;

    public bool isCheckOutputBuffer() => checkOutput;

    public byte[]? getOutputSecurityBytes() => outKey;

    public byte[]? getInputSecurityBytes() => inKey;

    public bool isOutputCompress() => outCompress;

    public bool isInputCompress() => inCompress;

    public State getDefaultState() => table;

    public Dispatcher getDispatcher()
    {
        // Runs on the caller's thread before the dispatcher is handed out, so a hook that throws
        // makes getDispatcher fail.
        onGetDispatcher?.Invoke();
        return dispatcher;
    }

    public IPEndPoint getPeerAddress() => peer();

    public bool isAutoReconnect() => autoReconnect;

    public long getConnectTimeout() => connectTimeout;
}
