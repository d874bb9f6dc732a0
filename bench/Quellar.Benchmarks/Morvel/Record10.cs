using morvel.codec;
using morvel.util;

namespace Quellar.Benchmarks.Morvel;

/// <summary>A bean of ten scalar fields, its wire members generated as every bean's are.</summary>
[Bean]
public sealed partial class Record10 : Marshal
{
    public int a;
    public long b;
    public short c;
    public byte d;
    public bool e;
    public float f;
    public double g;
    public int h;
    public long i;
    public char j;
}
