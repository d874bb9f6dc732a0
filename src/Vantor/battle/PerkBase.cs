using Platform;

namespace Quellar;

/// <summary>A perk: a buff with levels and chances.</summary>
public class PerkBase : BuffBase
{
    public int maxLevel;
    public int rate = 100;
    public int rate_by_map;
    public int rate_by_level;
    public Vector2Int hpFix;
    public Vector2Int atkFix;
    public int toggleRate;
}
