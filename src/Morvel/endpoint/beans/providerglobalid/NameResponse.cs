using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>The answer to a name request.</summary>
[Bean]
public partial class NameResponse : Marshal, IComparable<NameResponse>
{
    public const int OK = 0;
    public const int DUPLICATE = 1;
    public const int NOTEXISTS = 2;
    public const int REJECT = 3;
    public const int DEADLOCK = 4;

    /// <summary>The outcome: <see cref="OK"/> to <see cref="DEADLOCK"/>.</summary>
    public int status;

    /// <summary>The serial number of the request answered.</summary>
    public long serial;
}
