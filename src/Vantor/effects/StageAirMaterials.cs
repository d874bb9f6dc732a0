/*
 * Applies a weather look to shared materials and effect objects for StageDict and
 * StageBuildingDict, which hold the renderer lists and pick the effects. Set and Switch act at
 * once, while Fade and FadeIn spread the change over the given time. Nothing is remembered here
 * between calls.
 */
using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>Writes a look's air into shared materials, at once or by tweens that nobody keeps.</summary>
internal static class StageAirMaterials
{
    public static void Set(List<Renderer>? renderers, Color air, float start, float step)
    {
        if (renderers is null)
            return;
        foreach (var r in renderers)
        {
            if (r == null || r.sharedMaterial is not { } m)
                continue;
            m.SetColor(StageAir.AirProperty, air);
            m.SetFloat(StageAir.StartProperty, start);
            m.SetFloat(StageAir.StepProperty, step);
        }
    }

    public static void Fade(List<Renderer>? renderers, Color air, float start, float step, float time)
    {
        if (renderers is null)
            return;
        foreach (var r in renderers)
        {
            if (r == null || r.sharedMaterial is not { } m)
                continue;
            // The getter reads the live material, and m is fresh in each pass, so each closure
            // keeps its own. Renderers sharing a material start parallel tweens towards the same
            // values.
            Tweens.To(() => m.GetColor(StageAir.AirProperty), v => m.SetColor(StageAir.AirProperty, v), air, time).SetTarget(m);
            Tweens.To(() => m.GetFloat(StageAir.StartProperty), v => m.SetFloat(StageAir.StartProperty, v), start, time).SetTarget(m);
            Tweens.To(() => m.GetFloat(StageAir.StepProperty), v => m.SetFloat(StageAir.StepProperty, v), step, time).SetTarget(m);
        }
    }

    /// <summary>Shows the effect when <paramref name="on"/>, else hides it; while the game runs its emission follows.</summary>
    public static void Switch(EffectDict effect, bool on)
    {
        effect.gameObject.SetActive(on);
        if (!Application.isPlaying)
            return;
        if (on)
            effect.EnableEmit();
        else
            effect.DisableEmit();
    }

    public static void FadeIn(EffectDict effect, float time)
    {
        // The object may have been left inactive by Switch or by StageDict.Awake.
        effect.gameObject.SetActive(true);
        effect.SmoothFadeIn(time);
    }
}
