using Scripting;

namespace Quellar;

/// <summary>One action of a unit or weapon, as the battle's templates describe it; the scripts give it meaning.</summary>
[Serializable]
public class ActionBase
{
    public string? luaClassName;
    public float randomRate;
    public float delay;
    public float cooldown;
    public float globalCoolDown;
    public bool reciveGlobalCoolDown;
    public float duration;
    public AnimatorState animatorState;
    public int charger = 1;
    public bool breakable;
    public float damageRate = 1f;
    public List<EffectBase> effects = new();
    public List<float> effectsDelay = new();
    public int raycastType;
    public List<float> extras = new();

    /// <summary>The script's object bound to this action; a copy starts without one.</summary>
    [NonSerialized]
    public LuaTable? self;

    /// <summary>The animation state as the integer code the animators use.</summary>
    public int aniIntValue => (int)animatorState;
}
