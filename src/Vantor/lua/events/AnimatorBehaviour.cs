using Platform;
using Scripting;

namespace VantorLib;

/// <summary>
/// Forwards animation events of the object's animator. During a transition only the events of the
/// clip being entered pass, except the end event, which only the clip being left sends.
/// </summary>
public sealed class AnimatorBehaviour : LuaBehaviourBase<AnimatorBehaviour>
{
    public Action<LuaTable, AnimationEvent>? LuaOnShake;
    public Action<LuaTable, AnimationEvent>? LuaOnEvent;
    public Action<LuaTable, AnimationEvent>? LuaOnAnimationEnd;
    public Action<LuaTable>? LuaOnResetState;

    /// <summary>The object's animator, looked up when the component wakes.</summary>
    public Animator? animator;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void OnEvent(AnimationEvent e)
    {
        if (CheckIfBlendOut(e))
            LuaOnEvent?.Invoke(self!, e);
    }

    public void OnShake(AnimationEvent e)
    {
        if (CheckIfBlendOut(e))
            LuaOnShake?.Invoke(self!, e);
    }

    public void OnAnimationEnd(AnimationEvent e)
    {
        if (CheckIfBlendIn(e))
            LuaOnAnimationEnd?.Invoke(self!, e);
    }

    public void ResetState(AnimationEvent e)
    {
        if (CheckIfBlendOut(e))
            LuaOnResetState?.Invoke(self!);
    }

    /// <summary>Sets the animator's "state" to −1 when the event passes the blend-out test.</summary>
    public void FreePlay(AnimationEvent e)
    {
        if (CheckIfBlendOut(e) && animator is { } a && a.IsAlive)
            a.SetInteger("state", -1);
    }

    /// <summary>True with no state being entered on layer 0 (or one at weight 0); else only for an event of the entered state's first clip.</summary>
    public bool CheckIfBlendOut(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (animator is not { } a || !a.IsAlive)
            return true;
        var next = a.GetNextAnimatorClipInfo(0);
        if (next.Length == 0 || next[0].weight == 0f)
            return true;
        return ReferenceEquals(e.animatorClipInfo.clip, next[0].clip);
    }

    /// <summary>True with no current clip on layer 0 (or one at weight 0); else only for an event of the current state's first clip.</summary>
    public bool CheckIfBlendIn(AnimationEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (animator is not { } a || !a.IsAlive)
            return true;
        var current = a.GetCurrentAnimatorClipInfo(0);
        if (current.Length == 0 || current[0].weight == 0f)
            return true;
        return ReferenceEquals(e.animatorClipInfo.clip, current[0].clip);
    }

    private protected override void ClearDelegates()
    {
        LuaOnShake = null;
        LuaOnEvent = null;
        LuaOnAnimationEnd = null;
        LuaOnResetState = null;
    }
}
