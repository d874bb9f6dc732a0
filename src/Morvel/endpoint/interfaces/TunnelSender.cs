using morvel.codec;

namespace morvel.endpoint;

/// <summary>Sends tunnel data to a provider on the session's current connection.</summary>
public delegate void TunnelSender(int providerid, int label, Octets data);
