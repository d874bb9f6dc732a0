using Platform;

namespace VantorLib.Effects;

/// <summary>
/// A building on a stage: it follows the stage's look with its own air renderers, its own effect per look
/// index, and its distance scale <see cref="distMuti"/> on the air's start and step.
/// </summary>
/// <remarks>Main thread only. <see cref="rendererList"/> is collected by <see cref="Reset"/> and stored with the template.</remarks>
public class StageBuildingDict : MonoBehaviour
{
    public List<Renderer> rendererList = new();

    /// <summary>The effect for look index i at position i; entries may be none.</summary>
    public List<EffectDict?> effectsList = new();

    public float distMuti = 1f;

    /// <summary>Appends (without emptying the list) every active renderer of the building whose shared material has "_Air".</summary>
    public void Reset()
    {
        rendererList ??= new List<Renderer>();
        foreach (var r in GetComponentsInChildren<Renderer>())
        {
            if (r.sharedMaterial is { } m && m.HasProperty(StageAir.AirProperty))
                rendererList.Add(r);
        }
    }

    /// <summary>Shows look <paramref name="idx"/> at once: its effect on, the others off, the air scaled by <see cref="distMuti"/>.</summary>
    public void SetWeather(StageWeather weather, int idx)
    {
        for (var a = 0; a < effectsList.Count; a++)
        {
            if (effectsList[a] is { } effect && effect != null)
                StageAirMaterials.Switch(effect, a == idx);
        }
        StageAirMaterials.Set(rendererList, weather.airColor, weather.airStartDist * distMuti, weather.airStep * distMuti);
    }

    /// <summary>Fades from look <paramref name="lastIdx"/> to look <paramref name="idx"/> over <paramref name="time"/> seconds; the same index fades nothing out.</summary>
    public void FadeWeather(StageWeather weather, int idx, int lastIdx, float time)
    {
        if (At(idx) is { } incoming)
            StageAirMaterials.FadeIn(incoming, time);
        if (lastIdx != idx && At(lastIdx) is { } outgoing)
            outgoing.SmoothFadeOut(time);
        StageAirMaterials.Fade(rendererList, weather.airColor, weather.airStartDist * distMuti, weather.airStep * distMuti, time);
    }

    private EffectDict? At(int i) => i >= 0 && i < effectsList.Count && effectsList[i] is { } e && e != null ? e : null;
}
