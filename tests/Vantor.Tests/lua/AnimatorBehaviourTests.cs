/*
 * Checks which animation events AnimatorBehaviour lets through to Lua while its animator blends
 * from one clip to another. The constructor plays both clips once so that a Catcher can store a
 * real event of each, then returns to Idle and binds the behaviour to the Lua table t. Arrange
 * brings the animator into a named state, and most tests then hand the stored events to the
 * behaviour's methods directly. The Lua functions add to a call list that is read back through
 * DriverCalls; the last test lets the animator fire the events itself.
 */
using Platform;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class AnimatorBehaviourTests : LuaBindingTestBase
{
    /// <summary>Keeps the first event each clip fires, so tests hold events that carry their clip.</summary>
    private sealed class Catcher : MonoBehaviour
    {
        public readonly Dictionary<string, AnimationEvent> Caught = new();

        /// <summary>
        /// Found by name through the functionName set in Clip, so the two must match. TryAdd
        /// ignores the repeats of a looping clip.
        /// </summary>
        public void Capture(AnimationEvent e) => Caught.TryAdd(e.animatorClipInfo.clip.name, e);
    }

    private readonly GameObject _go;
    private readonly Animator _animator;
    private readonly AnimatorBehaviour _behaviour;
    private readonly Dictionary<string, AnimationEvent> _events;

    public AnimatorBehaviourTests()
    {
        _go = new("actor");
        // Sits on the animator's own object, since that is where animation events are delivered.
        var catcher = _go.AddComponent<Catcher>();
        _animator = _go.AddComponent<Animator>();
        var layer = new AnimatorLayer { defaultState = "Idle" };
        layer.states.Add(new AnimatorState { name = "Idle", clip = Clip("idle") });
        layer.states.Add(new AnimatorState { name = "Attack", clip = Clip("attack") });
        var controller = new RuntimeAnimatorController();
        controller.layers.Add(layer);
        controller.integerParameters["state"] = 0;
        _animator.runtimeAnimatorController = controller;
        // Lets Idle run past 0.05 s, where its event lies, before the switch to Attack does the
        // same for the second clip.
        Frames(2);
        _animator.Play("Attack");
        Frames(2);
        _events = catcher.Caught;
        catcher.enabled = false;
        // Returns to Idle without a blend, so each test starts with no transition running.
        _animator.Play("Idle");
        var owner = Owner("t");
        _behaviour = AnimatorBehaviour.Bind(_go, owner);
        _behaviour.self = owner;
        Lua.SetGlobal("b", _behaviour);
    }

    private static AnimationClip Clip(string name)
    {
        var clip = new AnimationClip { name = name, length = 1f, isLooping = true };
        clip.AddEvent(new AnimationEvent { time = 0.05f, functionName = "Capture" });
        return clip;
    }

    /// <summary>
    /// Sets up one row of the table below. A name that matches no case changes nothing and leaves
    /// the animator in Idle, so a misspelt state would quietly test the wrong thing.
    /// </summary>
    private void Arrange(string state)
    {
        switch (state)
        {
            case "no animator":
                _behaviour.animator = null;
                break;
            case "no controller":
                _animator.runtimeAnimatorController = null;
                break;
            case "idle, no transition":
                break;
            case "blend to attack begun":
                // No frame follows, so the blend has been requested but not yet advanced; the next
                // case runs two frames to be inside it.
                _animator.CrossFadeInFixedTime("Attack", 0.5f);
                break;
            case "blend to attack under way":
                _animator.CrossFadeInFixedTime("Attack", 0.5f);
                Frames(2);
                break;
        }
    }

    /// <summary>
    /// The blend-out test fails in one row, for an idle event once the blend to attack is under
    /// way. The blend-in test fails for attack events whenever there is an animator with a
    /// controller. Without either of those, both tests let everything through.
    /// </summary>
    [Theory]
    [InlineData("no animator", "idle", true, true)]
    [InlineData("no animator", "attack", true, true)]
    [InlineData("no controller", "idle", true, true)]
    [InlineData("no controller", "attack", true, true)]
    [InlineData("idle, no transition", "idle", true, true)]
    [InlineData("idle, no transition", "attack", true, false)]
    [InlineData("blend to attack begun", "idle", true, true)]
    [InlineData("blend to attack begun", "attack", true, false)]
    [InlineData("blend to attack under way", "idle", false, true)]
    [InlineData("blend to attack under way", "attack", true, false)]
    public void Blend_tests_pass_the_entered_clip_out_and_the_current_clip_in(string state, string clip, bool blendOut, bool blendIn)
    {
        Arrange(state);
        Assert.Equal(blendOut, _behaviour.CheckIfBlendOut(_events[clip]));
        Assert.Equal(blendIn, _behaviour.CheckIfBlendIn(_events[clip]));
    }

    [Fact]
    public void The_animator_is_the_objects_own_looked_up_at_wake()
    {
        Assert.Same(_animator, _behaviour.animator);
        Assert.Same(_animator, Eval("b.animator"));
    }

    [Fact]
    public void Events_of_the_clip_being_left_reach_Lua_only_as_the_end_event()
    {
        // Builds handlers that record kind, owner name and, if an event is passed, its clip. The
        // reset handler gets no event, hence the bare "Reset:t" in the result.
        Run("""
            local function rec(what) return function(owner, e) calls[#calls + 1] = what .. ':' .. owner.name .. (e and (':' .. e.animatorClipInfo.clip.name) or '') end end
            b.LuaOnEvent = rec('Event') b.LuaOnShake = rec('Shake') b.LuaOnResetState = rec('Reset')
            """);
        Arrange("blend to attack under way");
        foreach (var clip in new[] { "idle", "attack" })
        {
            _behaviour.OnEvent(_events[clip]);
            _behaviour.OnShake(_events[clip]);
            _behaviour.ResetState(_events[clip]);
            _behaviour.OnAnimationEnd(_events[clip]); // no function set: nothing
        }
        Run("b.LuaOnAnimationEnd = function(owner, e) calls[#calls + 1] = 'End:' .. owner.name .. ':' .. e.animatorClipInfo.clip.name end");
        // The end event is filtered the other way round: attack, the clip being entered, is
        // dropped, and idle, the clip being left, gets through.
        _behaviour.OnAnimationEnd(_events["attack"]);
        _behaviour.OnAnimationEnd(_events["idle"]);
        Assert.Equal("Event:t:attack,Shake:t:attack,Reset:t,End:t:idle", DriverCalls);
    }

    [Fact]
    public void FreePlay_sets_the_state_parameter_when_the_blend_out_test_passes()
    {
        // The 3 differs from both the initial 0 and the -1 that FreePlay writes, so an untouched
        // parameter can be told from a written one.
        _animator.SetInteger("state", 3);
        Arrange("blend to attack under way");
        // Idle is being left, so its event fails the blend-out test and the parameter stays at 3.
        _behaviour.FreePlay(_events["idle"]);
        Assert.Equal(3, _animator.GetInteger("state"));
        _behaviour.FreePlay(_events["attack"]);
        Assert.Equal(-1, _animator.GetInteger("state"));
    }

    [Fact]
    public void Animation_events_reach_the_receivers_by_name_from_a_playing_animator()
    {
        Run("b.LuaOnEvent = function(owner, e) calls[#calls + 1] = 'Event:' .. e.intParameter end");
        var s = Owner("s");
        var suicide = SuicideBehaviour.Bind(_go, s);
        suicide.self = s;
        Lua.SetGlobal("sb", suicide);
        Run("sb.LuaOnSuicide = function(owner) calls[#calls + 1] = 'Suicide:' .. owner.name end");
        // State 0 is Idle, which is already playing, so events added to its clip fire as playback
        // passes 0.15 s and 0.25 s.
        var clip = _animator.runtimeAnimatorController!.layers[0].states[0].clip!;
        clip.AddEvent(new AnimationEvent { time = 0.15f, functionName = "OnEvent", intParameter = 7 });
        clip.AddEvent(new AnimationEvent { time = 0.25f, functionName = "OnSuicide" });
        Frames(3);
        // Both receivers share the object, and the function name of an event picks the one that
        // answers, each with its own owner table.
        Assert.Equal("Event:7,Suicide:s", DriverCalls);
    }
}
