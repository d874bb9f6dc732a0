using Platform;

namespace Quellar;

/// <summary>A weapon: a buff with its own animations, actions and the hands it binds to.</summary>
public class WeaponBase : BuffBase
{
    public RuntimeAnimatorController? animatorController;
    public List<ActionBase> actions = new();
    public Transform? l_weapon;
    public Transform? r_weapon;
    public Transform? l_weapon_bindPoint;
    public Transform? r_weapon_bindPoint;
}
