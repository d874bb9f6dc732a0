using morvel.codec;

namespace morvel.endpoint;

/// <summary>A listener that takes tunnel data and sends its own.</summary>
public interface TunnelSupport
{
    void onTunnel(int provider, int label, Octets data);

    void registerTunnelSender(TunnelSender sender);
}
