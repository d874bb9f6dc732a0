using Platform;
using VantorLib;
using VantorLib.Effects;

namespace Vantor.Tests.effects;

/// <summary>Effect trees on the headless clock (0.1 s a frame) with a ticker ticked by hand.</summary>
public abstract class EffectTestBase : VantorEngineTestBase
{
    protected static readonly Color Red = new(1f, 0f, 0f, 1f);
    protected static readonly Color Tint = new(0.5f, 0.6f, 0.7f, 0.8f);

    protected EffectTestBase()
    {
        Ticker = new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        Ticker.StopTicking();
        Shader = Shader.Find("Quellar/Effect") ?? Shader.Load("Quellar/Effect");
    }

    protected TimeTicker Ticker { get; }

    protected Shader Shader { get; }

    protected static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A material whose shader declares no tint colour, click power or speed.</summary>
    protected static Material PlainMaterial() => new(Platform.Shader.Find("Quellar/Unlit")!);

    protected Material TintMaterial(Color tint, float speed = 0f)
    {
        var m = new Material(Shader);
        m.SetColor(RendererList.TintColorProperty, tint);
        if (speed != 0f)
            m.SetFloat(EffectDict.SpeedProperty, speed);
        return m;
    }

    protected static ParticleSystem Particles(GameObject go, bool loop, MinMaxCurve rate, MinMaxCurve? lifetime = null)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = loop;
        ps.main.duration = 1f;
        ps.emission.rateOverTime = rate;
        ps.main.startLifetime = lifetime ?? new MinMaxCurve(0.5f);
        return ps;
    }

    /// <summary>An effect: a red sprite at the root and, below it, a looping system whose rate is faded.</summary>
    protected EffectDict SimpleEffect(float rate = 10f)
    {
        var root = new GameObject("fx");
        root.AddComponent<SpriteRenderer>().color = Red;
        Particles(Child(root, "loop"), true, new MinMaxCurve(rate));
        var fx = root.AddComponent<EffectDict>();
        fx.Reset();
        fx.playing = true;
        return fx;
    }
}
