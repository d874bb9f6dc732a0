namespace morvel.net;

/// <summary>A listener that also hears of connects that never came up.</summary>
public interface ClientListener : Listener
{
    /// <summary>A connect failed or timed out (its transport's close reason says why), or the manager closed while connecting (no transport).</summary>
    void onAbort(Transport? transport);
}
