using morvel.codec;
using morvel.util;

namespace Morvel.Tests.util.generated;

/// <summary>A bean that writes its hash and its empty constructor itself and gives one field a first value.</summary>
[Bean]
public partial class PartlyWrittenBean : Marshal
{
    public List<int> ids = [5];
    public string label;

    public PartlyWrittenBean()
    {
        label = "none";
    }

    public override int GetHashCode() => 42;
}
