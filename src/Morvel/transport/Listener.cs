namespace morvel.net;

/// <summary>Told about a manager's life and its connections, always on the manager's executor.</summary>
public interface Listener
{
    void onManagerInitialized(Manager manager, Config config);

    void onManagerUninitialized(Manager manager);

    void onTransportAdded(Transport transport);

    void onTransportRemoved(Transport transport);
}
