namespace morvel.endpoint;

/// <summary>How a WebSocket session ended; its name starts the close text the scripts get.</summary>
public enum CloseStatus
{
    /// <summary>Ended before the login frame went out.</summary>
    CONNECTION_FAIL = 0,

    /// <summary>Closed by this side's <c>close()</c>.</summary>
    ACTIVE_CLOSE = 1,

    /// <summary>Ended by the server, a failure or the scripts after the login frame went out.</summary>
    PASSIVE_CLOSE = 2,
}
