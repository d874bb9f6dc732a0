/*
 * Numbers that tell a client why a request or session failed, grouped by range: 11 to 19 for the
 * switcher, 1001 to 1034 for OSKRY, 2001 to 2003 for the endpoint and 3002 to 3013 for providers.
 * The values are compile-time constants, so C# copies them into the assemblies that use them, and
 * a changed number reaches those only when they are rebuilt.
 */
using morvel.codec;
using morvel.util;

namespace morvel.defines;

/// <summary>The error codes: the second half of every (source, code) pair that a session reports.</summary>
/// <remarks>A bean without fields: it writes and reads nothing, all instances are equal and hash to 0.</remarks>
[Bean]
public partial class ErrorCodes : Marshal, IComparable<ErrorCodes>
{
    /// <summary>
    /// Zero alone does not prove success: when a session fails to start, Endpoint reports source
    /// ENDPOINT with code 0 and an exception, so read the source and exception too.
    /// </summary>
    public const int SUCCEED = 0;
    public const int SWITCHER_OSKRY_UNREADY = 11;
    public const int SWITCHER_OSKRY_TIMEOUT = 12;
    public const int SWITCHER_SEND_DISPATCH_EXCEPTION = 13;
    public const int SWITCHER_SEND_TO_ENDPOINT_EXCEPTION = 14;
    public const int SWITCHER_DHGROUP_NOTSUPPRTED = 15;
    public const int SWITCHER_LOST_PROVIDER = 16;
    public const int SWITCHER_PROVIDER_UNBIND = 17;
    public const int SWITCHER_WRONG_PROVIDER = 18;
    public const int SWITCHER_MALFORMED_TUNNELDATA = 19;
    public const int OSKRY_UNKNOWN_PLAT = 1001;
    public const int OSKRY_BAD_TOKEN = 1002;
    public const int OSKRY_AUTHENTICATE_TIMEOUT = 1003;
    public const int OSKRY_AUTHENTICATE_FAIL = 1004;
    public const int OSKRY_CALL_PROCEDURE_FAILED = 1005;
    public const int OSKRY_CHECK_LOGIN_IP_FAILED = 1006;
    public const int OSKRY_CHECK_PROVIDER_KEY_UNKNOWN_PVID = 1007;
    public const int OSKRY_CHECK_PROVIDER_KEY_BAD_KEY = 1008;
    /// <summary>
    /// The service codes start at 1021, leaving 1009 to 1020 without a name here.
    /// </summary>
    public const int OSKRY_SERVICE_BAD_ARGS = 1021;
    public const int OSKRY_SERVICE_BIND_HAS_BEEN_BOUND = 1022;
    public const int OSKRY_SERVICE_BIND_ACCOUNT_HAS_BEEN_USED = 1023;
    public const int OSKRY_SERVICE_PAY_NOT_ENABLED = 1026;
    public const int OSKRY_SERVICE_PAY_GATEWAY_NOT_DEFINED = 1027;
    public const int OSKRY_SERVICE_PAY_GATEWAY_FAIL = 1028;
    public const int OSKRY_SERVICE_INVALID_INVITE = 1030;
    public const int OSKRY_SERVICE_INVALID_CREDENTIAL = 1031;
    public const int OSKRY_SERVICE_CREDENTIAL_NOT_MATCH = 1032;
    public const int OSKRY_SERVICE_ACCOUNT_TOO_MANY_SUBORDINATES = 1033;
    public const int OSKRY_SERVICE_TRANSFER_APPID_COLLISION = 1034;
    /// <summary>
    /// These three go with source ENDPOINT, for errors the client detects itself.
    /// </summary>
    public const int ENDPOINT_PING_TIMEOUT = 2001;
    public const int ENDPOINT_OSKRY_SERVICE_CLIENT_TIMEOUT = 2002;
    public const int ENDPOINT_OSKRY_SERVICE_ENGINE_CLOSE = 2003;
    /// <summary>
    /// The range has gaps: 3003 and 3010 have no constant, so a switch over it needs a default
    /// branch.
    /// </summary>
    public const int PROVIDER_DUPLICATE_ID = 3002;
    public const int PROVIDER_UNSUPPORTED_VARINAT = 3004;
    public const int PROVIDER_NOT_ALLOW_VARINAT = 3005;
    public const int PROVIDER_UNSUPPORTED_SCRIPT = 3006;
    public const int PROVIDER_NOT_ALLOW_SCRIPT = 3007;
    public const int PROVIDER_KICK_SESSION = 3008;
    public const int PROVIDER_DUPLICATE_SESSION = 3009;
    public const int PROVIDER_SESSION_LOGINED = 3011;
    public const int PROVIDER_ADD_TRANSPORT_EXCEPTION = 3012;
    public const int PROVIDER_TUNNEL_EXCEPTION = 3013;
}
