using Platform;

namespace Quellar;

/// <summary>
/// The hit test of a battle object: a sphere swept along the object's world right axis against the
/// characters or walls of the other side, chosen by <see cref="team"/>.
/// </summary>
/// <remarks>
/// Main thread only. The masks are class-wide and read at each call, so the scripts may change them;
/// the neutral pair is computed once, when the class is set up, and keeps its value.
/// </remarks>
public class Hitter : MonoBehaviour
{
    public static int WALL_MASK_ALLIE = 0x8108000;
    public static int CHARA_MASK_ALLIE = 0x6000;
    public static int WALL_MASK_ENEMY = 0x4108000;
    public static int CHARA_MASK_ENEMY = 0x400;
    public static int WALL_MASK_NEUTRAL = WALL_MASK_ALLIE | WALL_MASK_ENEMY;
    public static int CHARA_MASK_NEUTRAL = CHARA_MASK_ENEMY | CHARA_MASK_ALLIE;

    public Team team;
    public float radius;
    public float length;
    public bool checkRaycast;
    public float duration = -1f;
    protected Ray _ray;

    /// <summary>The characters the hit tester's own sweep touches.</summary>
    public RaycastHit[] CheckHit() => CheckHit(true);

    /// <summary>The characters (<paramref name="chara"/>) or walls the hit tester's own sweep touches.</summary>
    public RaycastHit[] CheckHit(bool chara) => CheckHit(radius, length, MaskFor(team, chara));

    /// <summary>Every collider on the layers of <paramref name="mask"/> a sphere of <paramref name="currRadius"/> touches along <paramref name="currLength"/>, nearest first.</summary>
    public RaycastHit[] CheckHit(float currRadius, float currLength, int mask)
    {
        var t = transform;
        var right = t.right;
        _ray = new Ray(t.position, right.LengthSquared() > 0f ? System.Numerics.Vector3.Normalize(right) : right);
        return Platform.Physics.SphereCastAll(_ray.origin, currRadius, _ray.direction, currLength, mask);
    }

    /// <summary>The mask a hit tester of <paramref name="team"/> casts with: enemy and allie take their own pair, any other value the neutral one.</summary>
    public static int MaskFor(Team team, bool chara) => team switch
    {
        Team.enemy => chara ? CHARA_MASK_ENEMY : WALL_MASK_ENEMY,
        Team.allie => chara ? CHARA_MASK_ALLIE : WALL_MASK_ALLIE,
        _ => chara ? CHARA_MASK_NEUTRAL : WALL_MASK_NEUTRAL,
    };
}
