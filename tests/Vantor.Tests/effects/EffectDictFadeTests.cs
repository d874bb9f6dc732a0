/*
 * Checks how EffectDict fades an effect out and in: particle emission, renderer colours, animator
 * state and material speeds. Each test builds an object, calls Reset so that the effect lists its
 * parts and saves their values, and then fades it. FadeOut acts just while playing is true, clears
 * it, and returns the seconds the looping particles may still need. Smooth fades take a duration
 * and work through tweens, so frames must run before their results are read.
 */
using Platform;
using Platform.Tweening;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class EffectDictFadeTests : EffectTestBase
{
    /// <summary>
    /// The expected value is the longest lifetime among the looping systems, raised to 0.5 when it
    /// is shorter. For a curve its highest key counts: 0.8 here, not 0.8 times the multiplier 5.
    /// </summary>
    public static TheoryData<string, MinMaxCurve[], float> Lifetimes => new()
    {
        { "no looping system", [], 0.5f },
        { "constant 0.2 below the least", [new MinMaxCurve(0.2f)], 0.5f },
        { "constant 2.5", [new MinMaxCurve(2.5f)], 2.5f },
        { "two constants take the upper", [new MinMaxCurve(1f, 4f)], 4f },
        { "two systems take the longest", [new MinMaxCurve(1f), new MinMaxCurve(3f)], 3f },
        { "a curve's peak without its multiplier", [new MinMaxCurve(5f, new AnimationCurve(new Keyframe(0f, 0.3f), new Keyframe(0.5f, 0.8f), new Keyframe(1f, 0.1f)))], 0.8f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void FadeOut_returns_the_longest_looping_lifetime_and_at_least_half_a_second(string why, MinMaxCurve[] lifetimes, float expected)
    {
        var root = new GameObject(why);
        foreach (var life in lifetimes)
            Particles(Child(root, "p"), true, new MinMaxCurve(10f), life);
        // A one-shot system does not count.
        Particles(Child(root, "once"), false, new MinMaxCurve(0f), new MinMaxCurve(9f));
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        // Needed because FadeOut returns 0 and does nothing on an effect that is not playing; the
        // second call at the end shows that the first one cleared the flag.
        fx.playing = true;
        Assert.Equal(expected, fx.FadeOut());
        Assert.False(fx.playing);
        Assert.All(fx.particleList, ps => Assert.False(ps.isEmitting));
        // One-shot systems are left to run out by themselves; the fade stops the looping ones.
        Assert.True(fx.unloopParticleList[0].isPlaying);
        Assert.Equal(0f, fx.FadeOut());
    }

    [Fact]
    public void FadeOut_on_an_effect_that_is_not_playing_changes_nothing()
    {
        var fx = SimpleEffect();
        fx.playing = false;
        Assert.Equal(0f, fx.FadeOut());
        Assert.True(fx.particleList[0].isEmitting);
        // Gives a wrongly started colour tween time to show.
        Frames(3);
        Assert.Equal(Red, fx.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void Disable_then_enable_emit_restores_every_looping_system()
    {
        var root = new GameObject("fx");
        // The rate decides how a system is silenced: at 10 its rate goes to 0 with the emission
        // module left on, at 2 the rate stays and the module is switched off. EnableEmit has to
        // undo both.
        var faded = Particles(Child(root, "faded"), true, new MinMaxCurve(10f));
        var plain = Particles(Child(root, "plain"), true, new MinMaxCurve(2f));
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.DisableEmit();
        Assert.False(fx.playing);
        Assert.Equal((0f, true), (faded.emission.rateOverTime.constant, faded.emission.enabled));
        Assert.Equal((2f, false), (plain.emission.rateOverTime.constant, plain.emission.enabled));
        Assert.True(faded.isPlaying && plain.isPlaying);
        fx.EnableEmit();
        Assert.True(fx.playing);
        Assert.Equal((10f, true), (faded.emission.rateOverTime.constant, faded.emission.enabled));
        Assert.Equal((2f, true), (plain.emission.rateOverTime.constant, plain.emission.enabled));
    }

    [Fact]
    public void Smooth_fades_tween_saved_rates_and_stop_and_play_the_rest()
    {
        var root = new GameObject("fx");
        // The two rates lie on either side of the limit: 3.5 is tweened, while 3 is stopped and
        // started outright.
        var faded = Particles(Child(root, "faded"), true, new MinMaxCurve(3.5f));
        var plain = Particles(Child(root, "plain"), true, new MinMaxCurve(3f));
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.playing = true;
        fx.SmoothFadeOut(1f);
        Assert.False(plain.isEmitting);
        Assert.True(faded.isEmitting);
        // Twelve frames at a tenth of a second are 1.2 s, enough for the one-second tween to end.
        Frames(12);
        Assert.Equal(0f, faded.emission.rateOverTime.constant);
        fx.SmoothFadeIn(1f);
        Assert.True(plain.isEmitting);
        Frames(12);
        Assert.Equal(3.5f, faded.emission.rateOverTime.constant, 4);
        Assert.True(fx.playing);
    }

    [Fact]
    public void SmoothFadeOut_of_zero_is_the_quick_fade()
    {
        var fx = SimpleEffect();
        fx.SmoothFadeOut(0f);
        Assert.False(fx.particleList[0].isEmitting);
        // The quick fade stops the system rather than tweening its rate.
        Assert.Equal(10f, fx.particleList[0].emission.rateOverTime.constant);
        Frames(3);
        // The sprite fades to transparent white, not to transparent red, so a fade-in has to bring
        // back the whole saved colour and not just alpha.
        Assert.Equal(new Color(1f, 1f, 1f, 0f), fx.GetComponent<SpriteRenderer>()!.color);
    }

    [Fact]
    public void Renderers_without_a_saved_colour_keep_it_through_every_fade_but_the_smooth_fade_out()
    {
        // Three kinds of renderer: a sprite with its own colour, a text whose material has the
        // tint property, and a text whose material lacks it and so has no colour to save.
        var root = new GameObject("fx");
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.color = Red;
        var tinted = Child(root, "tinted").AddComponent<TextMesh>();
        tinted.sharedMaterial = TintMaterial(Tint);
        var plain = Child(root, "plain").AddComponent<TextMesh>();
        plain.sharedMaterial = PlainMaterial();
        var anim = root.AddComponent<Animator>();
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.playing = true;
        // Reads the renderer's own material, the one the fades change.
        Color TintOf(Renderer r) => r.material!.GetColor(RendererList.TintColorProperty);

        fx.FadeOut();
        Assert.Equal(EffectDict.OUT_STATE, anim.GetInteger("state"));
        Frames(3);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), sprite.color);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0f), TintOf(tinted));
        Assert.False(plain.material!.HasProperty(RendererList.TintColorProperty));

        fx.SmoothFadeIn(1f);
        // SmoothFadeIn leaves the animator parameter as FadeOut set it; going back to the IN state
        // is the work of Resurrect.
        Assert.Equal(EffectDict.OUT_STATE, anim.GetInteger("state"));
        Frames(9);
        Assert.Equal(Red, sprite.color);
        Assert.Equal(Tint, TintOf(tinted));
        Assert.False(plain.material!.HasProperty(RendererList.TintColorProperty));

        fx.SmoothFadeOut(0.4f);
        Frames(4);
        // The smooth fade-out tweens every renderer, the one without a saved colour too.
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0f), TintOf(plain));
        Assert.Equal(new Color(1f, 1f, 1f, 0f), sprite.color);

        // No frame runs before the checks, so Resurrect must set the saved colours directly. The
        // plain text has none saved and keeps the tint that the smooth fade-out gave it.
        fx.Resurrect(1f);
        Assert.Equal(Red, sprite.color);
        Assert.Equal(Tint, TintOf(tinted));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0f), TintOf(plain));
    }

    [Fact]
    public void Material_speeds_get_a_small_random_spread_of_their_saved_value()
    {
        var root = new GameObject("fx");
        var trail = root.AddComponent<TrailRenderer>();
        trail.sharedMaterial = TintMaterial(Tint, speed: 2f);
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.matSpeedList.Clear(); // a shorter list is skipped, not an error
        fx.SetMatSpeeds(5f);
        Assert.Equal(2f, trail.sharedMaterial!.GetFloat(EffectDict.SpeedProperty));
        // Fills the cleared list again with the material's speed of 2.
        fx.Reset();
        RandomSource.InitState(4);
        // The argument does not become the speed: even with 100 the result stays within 2 % of the
        // saved 2, that is 1.96 to 2.04.
        fx.SetMatSpeeds(100f);
        Assert.InRange(trail.material!.GetFloat(EffectDict.SpeedProperty), 1.96f, 2.04f);
        Assert.DoesNotContain(Logs, l => l.Message.Contains("has no entry"));
    }

    [Fact]
    public void Every_fade_kills_the_running_tweens_before_it_starts_its_own()
    {
        var fx = SimpleEffect();
        // Four seconds long, so after the 0.3 s here and the 1 s below this fade would still be
        // running if the fade-in had not killed it.
        fx.SmoothFadeOut(4f);
        Frames(3);
        fx.SmoothFadeIn(0.5f);
        Frames(10);
        // Had the fade-out's tweens lived on, they would still be pulling rate and colour down.
        Assert.Equal(10f, fx.particleList[0].emission.rateOverTime.constant, 4);
        Assert.Equal(Red, fx.GetComponent<SpriteRenderer>()!.color);
        fx.SmoothFadeOut(1f);
        fx.StopAllTweens();
        Assert.Equal(0, Tweens.TotalPlayingTweens());
    }
}
