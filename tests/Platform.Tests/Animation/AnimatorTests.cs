/*
 * Checks how an Animator picks states, blends between them, fires clip events and holds still in
 * playback mode. Clip builds a clip with its events, TwoStates wires an idle and an attack clip
 * into one layer with two transitions, and Make puts a controller on an object beside an
 * EventReceiver. Host frames of 0.1 s move the animator on, and the receiver writes the events it
 * gets to the static Sink. The constructor points Sink at Calls, which the tests then compare with
 * the events they expect.
 */
using Platform;

namespace Platform.Tests.Animation;

public sealed class AnimatorTests : EngineTestBase
{
    /// <summary>
    /// Methods here are reached by the name in AnimationEvent.functionName, so renaming one breaks
    /// the events that name it. OnEvent takes the whole event, OnShake its intParameter.
    /// </summary>
    private sealed class EventReceiver : MonoBehaviour
    {
        public static List<string>? Sink;

        public void OnEvent(AnimationEvent e) => Sink?.Add("OnEvent:" + e.animatorClipInfo.clip.name + ":" + e.animatorClipInfo.weight.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));

        public void OnShake(int strength) => Sink?.Add("OnShake:" + strength);
    }

    /// <summary>
    /// xUnit makes a new instance for each test, so Sink is set again before each one.
    /// </summary>
    public AnimatorTests() => EventReceiver.Sink = Calls;

    private static AnimationClip Clip(string name, float length, bool loop, params (float Time, string Function, int Value)[] events)
    {
        var clip = new AnimationClip { name = name, length = length, isLooping = loop };
        foreach (var (t, f, v) in events)
            clip.AddEvent(new AnimationEvent { time = t, functionName = f, intParameter = v });
        return clip;
    }

    private Animator Make(RuntimeAnimatorController controller)
    {
        var go = new GameObject("actor");
        go.AddComponent<EventReceiver>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    private static RuntimeAnimatorController TwoStates(AnimationClip idle, AnimationClip attack)
    {
        var layer = new AnimatorLayer { defaultState = "Idle" };
        layer.states.Add(new AnimatorState { name = "Idle", clip = idle });
        layer.states.Add(new AnimatorState { name = "Attack", clip = attack });
        // No from state is given; Idle leaves by this once "state" is 1. The 0.2 s blend spans two
        // frames.
        layer.transitions.Add(new AnimatorTransition { to = "Attack", parameter = "state", equals = 1, duration = 0.2f });
        // Exit time 1 means one full pass of the attack clip, and zero duration switches without a
        // blend.
        layer.transitions.Add(new AnimatorTransition { from = "Attack", to = "Idle", exitTime = 1f, duration = 0f });
        var controller = new RuntimeAnimatorController();
        controller.layers.Add(layer);
        controller.integerParameters["state"] = 0;
        return controller;
    }

    [Fact]
    public void Play_by_hash_finds_a_state_by_its_name_or_its_full_name()
    {
        var go = new GameObject("a");
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = TwoStates(new AnimationClip { length = 1f }, new AnimationClip { length = 2f });
        // TwoStates gives its layer no name, so the full name starts with the default, "Base
        // Layer". The 0.5 is normalized: 1 s into the 2 s clip.
        animator.Play(Animator.StringToHash("Base Layer.Attack"), 0, 0.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Attack"));
        Assert.Equal(0.5f, info.normalizedTime, 4);
        animator.Play(Animator.StringToHash("Idle"), -1, 0f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // An unknown hash must leave the current state in place.
        animator.Play(Animator.StringToHash("Nowhere"), 0, 0f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Events_fire_as_the_clip_passes_them_and_each_loop_again()
    {
        var animator = Make(TwoStates(Clip("idle", 0.25f, true, (0.15f, "OnShake", 3)), Clip("attack", 1f, false)));
        Frames(6); // 0 .. 0.5 s: the event at 0.15 s passes in the first and the second loop
        // The loop is 0.25 s long, so the event falls at 0.15 s and 0.40 s; the next, at 0.65 s,
        // is beyond these frames.
        Assert.Equal(["OnShake:3", "OnShake:3"], Calls);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_transition_blends_current_and_next_clip_weights_on_layer_zero()
    {
        var animator = Make(TwoStates(Clip("idle", 1f, true), Clip("attack", 1f, false, (0.05f, "OnEvent", 0))));
        Host.RunFrame();
        animator.SetInteger("state", 1);
        Host.RunFrame(); // transition starts; 0.1 s into it
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("idle", animator.GetCurrentAnimatorClipInfo(0)[0].clip.name);
        var next = animator.GetNextAnimatorClipInfo(0);
        Assert.Equal("attack", next[0].clip.name);
        // 0.1 s into a 0.2 s blend gives the next clip 0.5 and leaves 0.5 to the current one.
        Assert.Equal(0.5f, next[0].weight, 3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorClipInfo(0)[0].weight, 3);
        // The event reports weight 0.00 although the query after the same frame gives 0.5, so the
        // two need not agree.
        Assert.Equal(["OnEvent:attack:0.00"], Calls);
        // Resetting the parameter does not undo the blend under way, and it keeps the condition
        // false once Idle is back.
        animator.SetInteger("state", 0);
        Frames(2);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Attack"));
        Assert.Empty(animator.GetNextAnimatorClipInfo(0));
        Frames(10); // the attack clip ends and the exit-time transition returns to idle
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void An_event_without_a_receiver_is_logged_and_play_of_an_unknown_state_warns()
    {
        var animator = Make(TwoStates(Clip("idle", 1f, false, (0.05f, "Nobody", 0)), Clip("attack", 1f, false)));
        Frames(2);
        Assert.Contains(Logs, l => l.Type == LogType.Warning && l.Message.Contains("'Nobody' has no receiver"));
        animator.Play("Missing");
        Assert.Contains(Logs, l => l.Message.Contains("State could not be found: Missing"));
    }

    [Fact]
    public void A_state_plays_by_the_hash_of_its_full_name_and_playback_mode_holds_it()
    {
        var layer = new AnimatorLayer { name = "IN_OUT", defaultState = "IN" };
        layer.states.Add(new AnimatorState { name = "IN", clip = Clip("in", 1f, false) });
        layer.states.Add(new AnimatorState { name = "OUT", clip = Clip("out", 1f, false) });
        var controller = new RuntimeAnimatorController();
        controller.layers.Add(layer);
        var animator = Make(controller);
        animator.Play(Animator.StringToHash("IN_OUT.OUT"), 0, 0.5f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("OUT"));
        Assert.Equal(0.5f, info.normalizedTime, 4);

        // Without playback mode these three frames would add 0.3 to the normalized time of the 1 s
        // clip.
        animator.StartPlayback();
        Frames(3);
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);
        animator.StopPlayback();
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.5f);

        animator.Play(Animator.StringToHash("IN_OUT.MISSING"), 0, 0f);
        // Just the prefix is compared, because Play was given a hash and not the state's name.
        Assert.Contains(Logs, l => l.Message.Contains("State could not be found: "));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("OUT"));
    }
}
