namespace Platform;

/// <summary>A set of the layers 0 to 31, one bit each; converts to and from its int value.</summary>
public record struct LayerMask(int value)
{
    /// <summary>Whether the mask holds <paramref name="layer"/>; layers outside 0 to 31 are in no mask.</summary>
    public readonly bool Contains(int layer) => Includes(value, layer);

    internal static bool Includes(int mask, int layer) => (uint)layer < 32u && (mask & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);
}
