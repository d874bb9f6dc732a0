using morvel.codec;
using morvel.defines;
using morvel.net;

namespace morvel.endpoint.switcherendpoint;

/// <summary>A provider asks for the session's login data; the client answers with the same message.</summary>
public sealed class ProviderLogin : Protocol
{
    public const int PROTOCOL_TYPE = 7;

    public ProviderLoginData data;

    public ProviderLogin()
    {
        data = new ProviderLoginData();
    }

    public ProviderLogin(ProviderLoginData data)
    {
        this.data = data;
    }

    public override int getType() => PROTOCOL_TYPE;

    public override void process() => __ProtocolProcessManager.process(this);

    public override OctetsStream marshal(OctetsStream os) => os.marshal(data);

    public override OctetsStream unmarshal(OctetsStream os) => os.unmarshal(data);
}
