using morvel.codec;
using morvel.util;

namespace morvel.providerglobalid;

/// <summary>The end of a name transaction: commit or roll back.</summary>
[Bean]
public partial class NamesEndorse : Marshal, IComparable<NamesEndorse>
{
    public const int COMMIT = 1;
    public const int ROLLBACK = 2;

    /// <summary><see cref="COMMIT"/> or <see cref="ROLLBACK"/>.</summary>
    public int type;

    /// <summary>The transaction.</summary>
    public int tid;
}
