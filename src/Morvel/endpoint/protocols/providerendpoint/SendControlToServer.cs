using morvel.codec;
using morvel.net;
using morvel.util;

namespace morvel.endpoint.providerendpoint;

/// <summary>A view control or a text to a provider; the script channel sends its texts with provider −1.</summary>
[Bean]
public sealed partial class SendControlToServer : Protocol
{
    public const int PROTOCOL_TYPE = 40;

    /// <summary>The control index that marks a text message to a view.</summary>
    public const byte TEXT_CONTROL_INDEX = 255;

    public int providerid;

    public long sessionid;

    public short classindex;

    public int instanceindex;

    public byte controlindex;

    public Octets controlparameter;

    public string stringdata;

    public override int getType() => PROTOCOL_TYPE;

    /// <summary>Only the provider acts on it.</summary>
    public override void process()
    {
    }
}
