using System.Net;
using System.Net.Sockets;
using System.Numerics;

namespace morvel.util;

/// <summary>
/// The network framework's process-wide test seams, in one place with one reset. Each holds what the
/// framework does outside tests; a test that swaps one ends with <see cref="Reset"/>.
/// </summary>
/// <remarks>Objects a test makes itself take their seam through a constructor instead.</remarks>
internal static class TestHooks
{
    private static readonly Func<Socket, IPEndPoint, Task> s_connect = static (socket, peer) => socket.ConnectAsync(peer);

    /// <summary>How a client manager starts a connect; tests hold a connect open with it.</summary>
    public static Func<Socket, IPEndPoint, Task> Connector = s_connect;

    /// <summary>The clock of the keep-alive timers and ping times of the sessions the endpoint makes.</summary>
    public static TimeProvider KeepAliveTime = TimeProvider.System;

    /// <summary>Makes the session's private Diffie-Hellman value at login.</summary>
    public static Func<BigInteger> MakeDHRandom = Helper.makeDHRandom;

    /// <summary>The clock the authentication service's request time-outs run on.</summary>
    public static TimeProvider OskryTime = TimeProvider.System;

    /// <summary>Puts every seam back to what the framework uses outside tests.</summary>
    public static void Reset()
    {
        Connector = s_connect;
        KeepAliveTime = TimeProvider.System;
        MakeDHRandom = Helper.makeDHRandom;
        OskryTime = TimeProvider.System;
    }
}
