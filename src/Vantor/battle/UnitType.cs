namespace Quellar;

/// <summary>What kind of battle unit a stats holder describes.</summary>
public enum UnitType
{
    hero = -1,
    objects = 0,
    creep = 1,
    elite = 2,
    boss = 3,
}
