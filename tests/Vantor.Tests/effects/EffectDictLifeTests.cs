/*
 * Checks how an EffectDict ends and comes back. Suicide stops emission and marks the effect as
 * dying; ticks of the TimeTicker then count down its delay and wait until no particle is alive,
 * after which the object is destroyed or, when recycled, deactivated with a callback. Resurrect
 * makes a recycled effect active and playing again. Tests call Ticker.Tick by hand, while Frames
 * moves particles, animators and deferred destruction on.
 */
using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class EffectDictLifeTests : EffectTestBase
{
    /// <summary>Ticks by hand, a frame after each so deferred destruction happens; the tick at which the object was gone.</summary>
    private int TicksUntilGone(EffectDict fx, int most)
    {
        // Taken before the loop, as the component goes away together with its object.
        var go = fx.gameObject;
        for (var tick = 1; tick <= most; tick++)
        {
            Ticker.Tick();
            Frames(1);
            if (!go.IsAlive)
                return tick;
        }
        // The object outlived the given number of ticks.
        return -1;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void A_suicide_lasts_at_least_its_delay_in_ticks(int delay, int endsAt)
    {
        // Has no particles, so the delay alone decides. A delay of 0 still takes one tick, because
        // the end is noticed in a tick.
        var root = new GameObject("fx");
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.playing = true;
        fx.suicideDelay = delay;
        fx.Suicide(0f);
        Assert.True(fx.dying);
        Assert.Equal(endsAt, TicksUntilGone(fx, 5));
    }

    [Fact]
    public void A_suicide_waits_for_the_last_live_particle()
    {
        var fx = SimpleEffect();
        var ps = fx.particleList[0];
        ps.main.startLifetime = new MinMaxCurve(2.5f);
        Frames(5);
        Assert.True(ps.particleCount > 0);
        fx.Suicide(0f);
        // Emission stopped; the particles born last live 2.5 s, ten frames a second.
        Assert.Equal(-1, TicksUntilGone(fx, 2));
        // With the two frames spent in the ticks above this makes 2.7 s, just past the 2.5 s
        // lifetime. The particles' end alone does not remove the object; the next tick does.
        Frames(25);
        Assert.Equal(0, ps.particleCount);
        Assert.Equal(1, TicksUntilGone(fx, 2));
    }

    [Fact]
    public void A_second_suicide_while_one_is_pending_is_ignored_with_its_callback()
    {
        var fx = SimpleEffect();
        // Without live particles the first tick can end the effect.
        fx.particleList[0].Clear();
        fx.particleList[0].Stop();
        var calls = new List<string>();
        // The third argument asks for recycling. The second call asks for destruction, so an
        // object that is inactive but alive proves that the first request won.
        fx.Suicide(0f, false, true, () => calls.Add("first"));
        fx.Suicide(0f, false, false, () => calls.Add("second"));
        Ticker.Tick();
        Frames(1);
        Assert.True(fx.gameObject.IsAlive);
        Assert.False(fx.gameObject.activeSelf);
        Assert.Equal(["first"], calls);
        Assert.False(fx.dying);
    }

    [Fact]
    public void A_recycled_effect_comes_back_with_state_in_and_its_colours_at_once()
    {
        var root = new GameObject("fx");
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.color = Red;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = InOut();
        var dead = Particles(Child(root, "dead"), false, new MinMaxCurve(0f));
        dead.Stop();
        var once = Particles(Child(root, "once"), false, new MinMaxCurve(0f));
        once.Stop();
        var fx = root.AddComponent<EffectDict>();
        // Listed before Reset: Resurrect stops the systems in this list, whereas it starts the
        // other one-shot system.
        fx.deadParticleList.Add(dead);
        fx.Reset();
        fx.playing = true;
        var recycled = 0;
        fx.Suicide(0f, false, true, () => recycled++);
        Frames(2);
        Ticker.Tick();
        Assert.False(root.activeSelf);
        Assert.Equal(0f, anim.speed);
        Assert.Equal(1, recycled);
        Assert.Equal(EffectDict.OUT_STATE, anim.GetInteger("state"));

        // Started by hand so that the stop made by Resurrect can be seen.
        dead.Play();
        fx.Resurrect(1f);
        Assert.True(root.activeSelf && fx.playing);
        Assert.Equal((EffectDict.IN_STATE, 1f, true), (anim.GetInteger("state"), anim.speed, anim.enabled));
        Assert.Equal(Red, sprite.color);
        Assert.True(once.isPlaying);
        Assert.False(dead.isPlaying);

        // "state" already in: the IN state plays again from its start.
        Frames(5);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 0.2f);
        // Called on a live effect: the argument becomes the animator speed, and the recycle
        // callback stays at one call.
        fx.Resurrect(2f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.IN"));
        Assert.Equal(0f, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        Assert.Equal(2f, anim.speed);
        Assert.Equal(1, recycled);
    }

    [Fact]
    public void Resurrect_after_a_smooth_fade_out_leaves_the_tweened_rates_at_zero_until_emission_is_enabled()
    {
        var fx = SimpleEffect(rate: 10f);
        fx.SmoothFadeOut(0.5f);
        // Lets the half-second tween finish, so the rate is at 0 when Resurrect runs. Resurrect
        // does not restore it; a caller that fades smoothly needs EnableEmit as well to get the 10
        // back.
        Frames(8);
        fx.Resurrect(1f);
        Assert.True(fx.playing);
        Assert.Equal(0f, fx.particleList[0].emission.rateOverTime.constant);
        fx.EnableEmit();
        Assert.Equal(10f, fx.particleList[0].emission.rateOverTime.constant);
    }

    [Fact]
    public void Resurrect_during_a_pending_suicide_is_ended_by_it()
    {
        var fx = SimpleEffect();
        fx.particleList[0].Clear();
        var recycled = 0;
        fx.Suicide(0f, false, true, () => recycled++);
        // Brings the effect back without calling off the pending end, so the next tick still
        // recycles it.
        fx.Resurrect(1f);
        // Stopped and cleared after Resurrect, so that no live particle holds the end back beyond
        // the one tick.
        fx.particleList[0].Stop();
        fx.particleList[0].Clear();
        Ticker.Tick();
        Assert.True(fx.dying == false && recycled == 1);
        Assert.False(fx.gameObject.activeSelf);
    }

    private static RuntimeAnimatorController InOut()
    {
        // Both clips last 1 s, so at speed 1 the normalized time equals the seconds played: five
        // frames give about 0.5.
        var layer = new AnimatorLayer { defaultState = "IN" };
        layer.states.Add(new AnimatorState { name = "IN", clip = new AnimationClip { length = 1f } });
        layer.states.Add(new AnimatorState { name = "OUT", clip = new AnimationClip { length = 1f } });
        var controller = new RuntimeAnimatorController();
        controller.layers.Add(layer);
        controller.integerParameters["state"] = 0;
        return controller;
    }
}
