using morvel.codec;
using morvel.defines;
using morvel.util;

namespace Morvel.Tests.util.generated;

/// <summary>One field of every kind the generator supports, in a fixed wire order.</summary>
[Bean]
public partial class EveryKindBean : Marshal
{
    public bool flag;
    public byte b;
    public short s;
    public char ch;
    public int i;
    public long l;
    public float f;
    public double d;
    public string text;
    public Octets data;
    public VariantNameIds name;
    public List<string> texts;
    public LinkedList<int> ints;
    public HashSet<long> longs;
    public Dictionary<string, Octets> blobs;
    public SortedDictionary<int, VariantVariableDefine> defs;

    // Not on the wire: constants and static fields.
    public const int Unused = 7;
    public static int s_instances;
}
