namespace Quellar;

/// <summary>A hero's numbers: those of every stats holder and its crush and recovery.</summary>
public class HeroStats : Stats
{
    public int crush_rate;
    public int crush_damage;
    public int recovery;
}
