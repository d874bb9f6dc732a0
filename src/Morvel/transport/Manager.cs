namespace morvel.net;

/// <summary>Owns connections and tells a listener about them.</summary>
public interface Manager : Closeable
{
    /// <summary>Closes the connection when <paramref name="transport"/> is the current one.</summary>
    void close(Transport transport);

    Listener getListener();

    /// <summary>The manager that wraps this one, or none.</summary>
    Manager? getWrapperManager();
}
