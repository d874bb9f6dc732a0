using System.Numerics;
using Platform;
using Scripting;

namespace Quellar;

/// <summary>A battle object's data: the scripts bind the class named by <see cref="luaClassName"/> and keep it in <see cref="self"/>.</summary>
public class BattleObjectBase : MonoBehaviour
{
    public string? cardName;
    public string? luaClassName;
    public bool canBeTargeted;
    protected BattleObjectBase? parentObject;
    public List<BattleObjectBase> childrenObjects = new();
    public Animator? animator;
    public Vector4 speeds;
    public bool hasActSpawn;
    public bool hasActDeath;
    public List<EffectBase> effects = new();
    public List<float> extras = new();

    /// <summary>The script's object bound to this one; a clone starts without one, or it would drive the original's.</summary>
    [NonSerialized]
    public LuaTable? self;

    public float disappearTime = 1.33f;
}
