namespace morvel.endpoint;

/// <summary>Where a WebSocket session stands; it goes from CONNECTING to OPEN to CLOSED and never enters CLOSING.</summary>
public enum ReadyState
{
    CONNECTING = 0,
    OPEN = 1,
    CLOSING = 2,
    CLOSED = 3,
}
