/*
 * Defines a message that only the logged-in table, EndpointClient, registers, with a largest
 * payload of 1048576.
 */
using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.switcherendpoint;

/// <summary>Port forwarding through the switcher; the client decodes it and does nothing with it.</summary>
[Bean]
public sealed partial class PortForward : Protocol
{
    /// <summary>
    /// Must differ from the other types in that table: 3, 4, 5, 7, 40, 41 and 42.
    /// </summary>
    public const int PROTOCOL_TYPE = 6;

    /// <summary>
    /// The constant groups overlap: 1 is both eConnect and eCloseUnknownConnectVersion, so a number
    /// has meaning only within its group.
    /// </summary>
    public const int eConnect = 1;
    public const int eClose = 2;
    public const int eForward = 3;
    public const int eForwardAck = 4;
    public const int eAuthority = 5;

    public const int eConnectV0 = 0;

    public const int eCloseUnknownConnectVersion = 1;
    public const int eCloseUnknownForwardType = 2;
    public const int eCloseForwardPortNotFound = 3;
    public const int eCloseConnectDuplicatePort = 4;
    public const int eCloseSessionAbort = 5;
    public const int eCloseSessionClose = 6;
    public const int eCloseForwardAckPortNotFound = 7;
    public const int eCloseManualClosed = 8;
    public const int eCloseNoAuthority = 9;

    public const int eForwardRaw = 0;

    public int command;

    public int portsid;

    public int code;

    public Octets data;

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>
    /// Empty, so an arriving message changes no session state; __ProtocolProcessManager has no
    /// overload for it.
    /// </summary>
    public override void process()
    {
    }
}
