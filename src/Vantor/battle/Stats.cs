/*
 * Holds a battle object's numbers as plain fields with starting values, without clamping or
 * checking them; HeroStats extends it.
 */
using Platform;

namespace Quellar;

/// <summary>A battle object's numbers, in ten-thousandths where they are rates.</summary>
public class Stats : MonoBehaviour
{
    public int atk = 10000;
    public int hp = 10000;
    public int gold = 10000;
    public int def;
    public int armor;
    public int accurate = 10000;
    public int dodge;
    public int crit_rate;
    public int crit_damage;
    public int fire_resist;
    public int ice_resist;
    public int electric_resist;
    public int attack_speed = 10000;
    public int move_speed = 10000;
    public int item;
    public int[] addons = [];
    public Team team;
    /// <summary>
    /// Starts as objects, the enum's zero value; hero is -1, so a hero's holder must set it
    /// explicitly.
    /// </summary>
    public UnitType type;
}
