using morvel.codec;
using morvel.defines;
using morvel.util;

namespace Morvel.Tests.util.generated;

/// <summary>A comparable bean over a number, a text, data and a comparable bean.</summary>
[Bean]
public partial class OrderedBean : Marshal, IComparable<OrderedBean>
{
    public int rank;
    public string name;
    public Octets key;
    public VariantVariableDefine def;
}
