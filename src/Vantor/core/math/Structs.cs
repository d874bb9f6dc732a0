using Platform;

namespace VantorLib;

/// <summary>Engine value types made from plain numbers for the scripts.</summary>
public static class Structs
{
    /// <summary>A layer mask holding the bits of <paramref name="mask"/>.</summary>
    public static LayerMask GetLayerMask(int mask) => new(mask);
}
