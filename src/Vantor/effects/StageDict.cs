using Platform;

namespace VantorLib.Effects;

/// <summary>
/// A battle stage's weather: its looks, the renderers whose shared materials carry the air, the current
/// look and the buildings that follow it. <see cref="SetWeather"/> switches at once, <see cref="FadeWeather"/>
/// fades; while the game is not running (the scene editor) a look is applied at once and emission is left alone.
/// </summary>
/// <remarks>
/// Main thread only. The air is written into shared materials, so every object sharing one follows the look.
/// <see cref="rendererList"/> is collected by <see cref="Reset"/> and stored with the template.
/// </remarks>
public class StageDict : MonoBehaviour
{
    public List<Renderer> rendererList = new();
    public List<StageWeather> weathers = new();
    public int currIdx;
    public List<StageBuildingDict> buildings = new();

    /// <summary>Collects the stage's air renderers anew.</summary>
    public void Reset() => Init();

    public void Init()
    {
        rendererList = new List<Renderer>();
        ResetItemList(this, transform);
    }

    /// <summary>Adds the air renderers of <paramref name="t"/>'s subtree to <paramref name="sb"/>, pre-order; a building's subtree is the building's own.</summary>
    public static void ResetItemList(StageDict sb, Transform t)
    {
        if (t.GetComponent<StageBuildingDict>() is not null)
            return;
        if (t.GetComponent<Renderer>() is { sharedMaterial: { } m } r)
        {
            if (m.HasProperty(StageAir.AirProperty))
                sb.rendererList.Add(r);
            else
                Debug.Log("AIR NOT FOUND IN: " + t.name);
        }
        for (var i = 0; i < t.childCount; i++)
            ResetItemList(sb, t.GetChild(i));
    }

    protected override void Awake()
    {
        // Each look's effects wake once, then wait silent until their look comes on.
        foreach (var look in weathers)
        {
            if (look.effects is null)
                continue;
            foreach (var effect in look.effects)
            {
                if (effect == null)
                    continue;
                effect.gameObject.SetActive(true);
                effect.gameObject.SetActive(false);
                effect.DisableEmit();
            }
        }
    }

    protected override System.Collections.IEnumerator? Start()
    {
        SetWeather(currIdx);
        return null;
    }

    /// <summary>Switches to look <paramref name="idx"/> at once; an index outside the looks changes nothing.</summary>
    public void SetWeather(int idx)
    {
        if (idx < 0 || idx >= weathers.Count)
            return;
        currIdx = idx;
        for (var i = 0; i < weathers.Count; i++)
        {
            if (weathers[i].effects is not { } effects)
                continue;
            foreach (var effect in effects)
            {
                if (effect != null)
                    StageAirMaterials.Switch(effect, i == currIdx);
            }
        }
        var w = weathers[idx];
        StageAirMaterials.Set(rendererList, w.airColor, w.airStartDist, w.airStep);
        foreach (var b in buildings)
        {
            if (b != null)
                b.SetWeather(w, idx);
        }
    }

    /// <summary>
    /// Fades to look <paramref name="idx"/> over <paramref name="time"/> seconds: its effects fade in, the old
    /// look's fade out (their objects stay active), and the air tweens from its current values. Fades are not
    /// kept, so a second one runs alongside the first. Fading to the current look leaves its effects playing.
    /// </summary>
    public void FadeWeather(int idx, float time)
    {
        if (!Application.isPlaying)
        {
            SetWeather(idx);
            return;
        }
        if (idx < 0 || idx >= weathers.Count)
            return;
        var lastIdx = currIdx;
        currIdx = idx;
        var w = weathers[idx];
        if (w.effects is { } incoming)
        {
            foreach (var effect in incoming)
            {
                if (effect != null)
                    StageAirMaterials.FadeIn(effect, time);
            }
        }
        if (lastIdx != idx && lastIdx >= 0 && lastIdx < weathers.Count && weathers[lastIdx].effects is { } outgoing)
        {
            foreach (var effect in outgoing)
            {
                if (effect != null)
                    effect.SmoothFadeOut(time);
            }
        }
        StageAirMaterials.Fade(rendererList, w.airColor, w.airStartDist, w.airStep, time);
        foreach (var b in buildings)
        {
            if (b != null)
                b.FadeWeather(w, idx, lastIdx, time);
        }
    }

    /// <summary>Gives <paramref name="b"/> the current look, then lets it follow the stage.</summary>
    public void AddBuilding(StageBuildingDict b)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (currIdx >= 0 && currIdx < weathers.Count)
            b.SetWeather(weathers[currIdx], currIdx);
        buildings.Add(b);
    }

    /// <summary>The building stops following the stage and keeps the look it has.</summary>
    public void RemoveBuilding(StageBuildingDict b) => buildings.Remove(b);
}
