namespace VantorLib.Net;

/// <summary>The script table a connector reads its session's login from.</summary>
public interface ILuaLoginData
{
    /// <summary>The switcher's numeric IP address (no name is looked up).</summary>
    string? server { get; }

    int port { get; }

    string? username { get; }

    string? token { get; }

    string? platflag { get; }

    /// <summary>The provider whose texts go to the scripts.</summary>
    int pvid { get; }
}
