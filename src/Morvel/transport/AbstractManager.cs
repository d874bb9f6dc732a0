namespace morvel.net;

/// <summary>The base of the managers that own <see cref="StateTransportImpl"/> connections.</summary>
public abstract class AbstractManager : Manager
{
    public abstract ManagerConfig getConfig();

    /// <summary>A connection that had been up has closed.</summary>
    internal abstract void removeProtocolTransport(StateTransportImpl transport);

    /// <summary>A connection has come up.</summary>
    internal abstract void addProtocolTransport(StateTransportImpl transport);

    public abstract void close();

    public abstract void close(Transport transport);

    public abstract Listener getListener();

    public abstract Manager? getWrapperManager();

    /// <summary>Follows the wrappers outwards; this manager itself when nothing wraps it.</summary>
    public Manager getOutmostWrapperManager()
    {
        Manager m = this;
        while (m.getWrapperManager() is { } w)
            m = w;
        return m;
    }
}
