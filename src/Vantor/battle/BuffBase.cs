namespace Quellar;

/// <summary>A buff effect.</summary>
public class BuffBase : EffectBase
{
    public int positive;
}
