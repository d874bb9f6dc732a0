using morvel.net;
using morvel.util;

namespace Morvel.Tests.util.generated;

/// <summary>A message: its wire members are generated, its identity stays that of an object.</summary>
[Bean]
public sealed partial class TextMessage : Protocol
{
    public int id;
    public string text;

    public override int getType() => 99;

    public override void process()
    {
    }
}
