namespace morvel.net;

/// <summary>The manager of one client connection.</summary>
public interface ClientManager : Manager
{
    /// <summary>The connection while it is up, or none.</summary>
    Transport? getTransport();
}
