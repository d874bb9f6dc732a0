namespace morvel.endpoint;

/// <summary>How far a session's login has come; it only moves forward.</summary>
public enum LoginStatus
{
    LOGINING = 0,

    /// <summary>Login accepted; view contexts and the script side loaded.</summary>
    LOGINED_NOTIFY = 1,

    /// <summary>The listener was told the session is up.</summary>
    LOGINED_DONE = 2,
}
