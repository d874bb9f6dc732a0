/*
 * Builds small object trees, runs EffectDict.Reset over them and checks the lists it fills. Those
 * lists are parallel: entry i of rendererList pairs with entry i of colorList and matSpeedList,
 * particleList with emitList, and trailsList with trailsLen, so an item with nothing to save still
 * takes a slot. The later tests get the same lists from a bundle template and its clone, then
 * shorten some of them to see how the readers cope.
 */
using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

public sealed class EffectDictRegistryTests : EffectTestBase
{
    [Fact]
    public void Registries_list_the_tree_in_pre_order_with_inactive_objects_and_without_particle_renderers()
    {
        var root = new GameObject("fx");
        root.AddComponent<SpriteRenderer>().color = Red;
        var trailGo = Child(root, "trail");
        var trail = trailGo.AddComponent<TrailRenderer>();
        trail.time = 0.7f;
        trail.sharedMaterial = TintMaterial(Tint, speed: 2f);
        trailGo.SetActive(false);
        var loopGo = Child(root, "loop");
        var loop = Particles(loopGo, true, new MinMaxCurve(10f));
        loopGo.AddComponent<ParticleSystemRenderer>().sharedMaterial = TintMaterial(Tint);
        var sentinel = Child(loopGo, "text").AddComponent<TextMesh>();
        sentinel.sharedMaterial = PlainMaterial();
        var burstGo = Child(root, "burst");
        var burst = Particles(burstGo, false, new MinMaxCurve(0f));
        var animator = burstGo.AddComponent<Animator>();
        var dead = Particles(Child(root, "dead"), false, new MinMaxCurve(0f));
        var trigger = Particles(Child(root, "trigger"), true, new MinMaxCurve(20f));

        var fx = root.AddComponent<EffectDict>();
        // Both lists are filled by hand before Reset, which then leaves their members out of the
        // other two: the trigger system loops at rate 20, yet emitList holds just the 10 of
        // "loop", and "dead" does not show up beside "burst".
        fx.deadParticleList.Add(dead);
        fx.triggerParticleList.Add(trigger);
        fx.Reset();

        Assert.Equal(new Renderer[] { root.GetComponent<SpriteRenderer>()!, trail, sentinel }, fx.rendererList);
        // The text's plain material has no tint, so it stores EMPTY_COLOR to keep index 2 lined up
        // with rendererList. The sprite gives its own colour, the trail its material's tint.
        Assert.Equal(new[] { Red, Tint, MathUtil.EMPTY_COLOR }, fx.colorList);
        Assert.Equal(new[] { 0f, 2f, 0f }, fx.matSpeedList);
        Assert.Equal(new[] { loop }, fx.particleList);
        Assert.Equal(new[] { 10f }, fx.emitList);
        Assert.Equal(new[] { burst }, fx.unloopParticleList);
        Assert.Equal(new[] { dead }, fx.deadParticleList);
        Assert.Equal(new[] { trigger }, fx.triggerParticleList);
        Assert.Equal(new[] { trail }, fx.trailsList);
        Assert.Equal(new[] { 0.7f }, fx.trailsLen);
        Assert.Equal(new[] { animator }, fx.animatorList);
    }

    /// <summary>
    /// The limit is MIN_FADE_PARTICLE_RATE, 3, and must be exceeded: 3 saves 0 while 3.5 saves 3.5.
    /// Two constants save 0 even though 5 and 8 both lie above it.
    /// </summary>
    public static TheoryData<string, MinMaxCurve, float> Rates => new()
    {
        { "constant 3 is not faded", new MinMaxCurve(3f), 0f },
        { "constant 3.5 is faded", new MinMaxCurve(3.5f), 3.5f },
        { "two constants are not faded", new MinMaxCurve(5f, 8f), 0f },
        { "a curve is not faded", new MinMaxCurve(10f, AnimationCurve.Constant(0f, 1f, 1f)), 0f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void Only_constant_rates_above_the_least_are_saved(string why, MinMaxCurve rate, float saved)
    {
        var root = new GameObject(why);
        Particles(root, true, rate);
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        Assert.Equal(new[] { saved }, fx.emitList);
    }

    [Fact]
    public void The_class_wide_values_start_as_the_game_uses_them()
    {
        Assert.Equal(3, EffectDict.MIN_FADE_PARTICLE_RATE);
        Assert.Equal(1, EffectDict.IN_STATE);
        Assert.Equal(10, EffectDict.OUT_STATE);
        var fx = new GameObject("fx").AddComponent<EffectDict>();
        // Until Reset has run the renderer list is null while the particle list is merely empty,
        // so code that reads rendererList must allow for null.
        Assert.Null(fx.rendererList);
        Assert.Empty(fx.particleList);
        Assert.False(fx.playing);
        var click = new GameObject("c").AddComponent<ClickRendererList>();
        Assert.Equal((0.1f, 0.3f, false), (click.tweenTimeIn, click.tweenTimeOut, click.state));
    }

    [Fact]
    public void A_template_entry_marked_reset_stores_the_registries_and_clones_point_at_their_own_parts()
    {
        const string template = """
            { "template": 1, "root": { "name": "Hit",
              "components": [ { "type": "Platform.SpriteRenderer", "values": { "color": [1, 0, 0, 1] } },
                              { "type": "VantorLib.Effects.EffectDict", "reset": true, "values": { "suicideDelay": 2 } } ],
              "children": [ { "name": "spark", "components": [ { "type": "Platform.ParticleSystem",
                  "values": { "emission": { "rateOverTime": { "constantMax": 12 } } } } ] } ] } }
            """;
        var writer = new AssetBundleWriter();
        writer.Add("hit.template", System.Text.Encoding.UTF8.GetBytes(template), AssetKind.Template);
        var root = AssetBundle.LoadFromMemory(writer.ToArray())!.LoadAsset<GameObject>("hit.template")!;
        var fx = root.GetComponent<EffectDict>()!;
        // The template leaves the looping flag out, yet the system lands in particleList, so it
        // loops by default; its rate of 12 is above 3 and is therefore saved.
        Assert.Single(fx.particleList);
        Assert.Equal(new[] { 12f }, fx.emitList);
        Assert.Equal(new[] { Red }, fx.colorList);

        var clone = EngineObject.Instantiate(root).GetComponent<EffectDict>()!;
        // Instantiate must redirect the stored references to the clone's own parts; if they still
        // pointed into the template, the clone would fade the template's particles and sprite.
        Assert.Same(clone.transform.GetChild(0).GetComponent<ParticleSystem>(), clone.particleList[0]);
        Assert.Same(clone.GetComponent<SpriteRenderer>(), clone.rendererList![0]);
        Assert.Equal(2, clone.suicideDelay);
    }

    [Fact]
    public void A_parallel_list_shorter_than_its_main_list_reads_as_absent_and_is_logged_once()
    {
        var fx = SimpleEffect();
        fx.colorList!.Clear();
        // rendererList and particleList keep their one entry while their partners are now empty,
        // so index 0 is out of range in both. Four calls follow, and one log line in total is
        // expected.
        fx.emitList.Clear();
        fx.DisableEmit();
        fx.EnableEmit();
        Assert.Equal(0.5f, fx.FadeOut());
        fx.Resurrect(1f);
        Assert.Single(Logs, l => l.Message.Contains("has no entry 0"));
        // An absent colour is no colour: the sprite keeps its own.
        Frames(3);
        Assert.Equal(Red, fx.GetComponent<SpriteRenderer>()!.color);
    }
}
