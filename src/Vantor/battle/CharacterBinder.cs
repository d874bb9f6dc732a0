/*
 * Holds no logic, only public references that start out null, so code that binds to an anchor has
 * to allow for one that is unset. The members are transforms, except moveCollider, which is a
 * collider.
 */
using Platform;

namespace Quellar;

/// <summary>The anchor transforms of a character model, where effects and weapons bind.</summary>
public class CharacterBinder : MonoBehaviour
{
    public Transform? horRot;
    public Transform? rotator;
    public Transform? center;
    public Transform? top;
    public Transform? bot;
    public Transform? head;
    public Transform? neck_rot;
    public Transform? chest;
    public Transform? chest_rot;
    public Transform? l_hand;
    public Transform? r_hand;
    public Transform? l_leg;
    public Transform? r_leg;
    public Transform? l_weapon;
    public Transform? r_weapon;
    public Transform? ex_0;
    public Transform? ex_1;
    public Transform? ex_2;
    public Transform? ex_3;
    public Transform? fakeShadow;
    public Collider? moveCollider;
}
