using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// The renderers whose material has "_ClickPower": setting <see cref="state"/> tweens that float on each
/// renderer's own materials up to 1 (over <see cref="tweenTimeIn"/>) or down to 0 (over <see cref="tweenTimeOut"/>).
/// </summary>
/// <remarks>Main thread only. Does not use <see cref="RendererList.colorList"/>.</remarks>
public class ClickRendererList : RendererList
{
    public const string ClickPowerProperty = "_ClickPower";

    public float tweenTimeIn = 0.1f;
    public float tweenTimeOut = 0.3f;
    private bool _state;
    private List<Tween>? tweens;

    public bool state
    {
        get => _state;
        set
        {
            if (_state == value)
                return;
            _state = value;
            tweens ??= new List<Tween>();
            foreach (var t in tweens)
                t.Kill(false);
            tweens.Clear();
            if (rendererList is null)
                return;
            var to = value ? 1f : 0f;
            var duration = value ? tweenTimeIn : tweenTimeOut;
            foreach (var r in rendererList)
            {
                if (r is null || !r.IsAlive)
                    continue;
                foreach (var m in r.materials)
                {
                    if (m is null)
                        continue;
                    tweens.Add(Tweens.To(() => m.GetFloat(ClickPowerProperty), v => m.SetFloat(ClickPowerProperty, v), to, duration).SetTarget(r));
                }
            }
        }
    }

    /// <summary>Lists every active renderer of the tree whose shared material has "_ClickPower".</summary>
    public override void Reset()
    {
        rendererList = new List<Renderer>();
        if (gameObject.activeSelf)
            Collect(transform, rendererList);
    }

    protected override System.Collections.IEnumerator? Start()
    {
        tweens = new List<Tween>();
        if (rendererList is not null)
        {
            foreach (var r in rendererList)
                r?.sharedMaterial?.SetFloat(ClickPowerProperty, 0f);
        }
        return null;
    }

    // Active counts within the tree itself, so a template (kept out of the scene) collects as it will run.
    private static void Collect(Transform t, List<Renderer> into)
    {
        foreach (var r in t.GetComponents<Renderer>())
        {
            if (r.enabled && r.sharedMaterial is { } m && m.HasProperty(ClickPowerProperty))
                into.Add(r);
        }
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            if (child.gameObject.activeSelf)
                Collect(child, into);
        }
    }
}
