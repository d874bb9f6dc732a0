using Platform;
using Platform.Tweening;

namespace VantorLib.Effects;

/// <summary>
/// The renderers of an object and its descendants in pre-order, with each one's saved colour: a sprite
/// renderer's colour, else its shared material's "_TintColor", else <see cref="MathUtil.EMPTY_COLOR"/>
/// (no saved colour). Particle-system renderers are left out.
/// </summary>
/// <remarks>
/// Main thread only. The lists are built by <see cref="Reset"/> (a template step or a script's call) and
/// stored with the template; nothing rebuilds them while the game runs.
/// </remarks>
public class RendererList : MonoBehaviour
{
    public const string TintColorProperty = "_TintColor";

    public List<Renderer>? rendererList;
    public List<Color>? colorList;

    private bool _shortListLogged;

    /// <summary>Rebuilds the registries from the object tree.</summary>
    public virtual void Reset()
    {
        rendererList = new List<Renderer>();
        colorList = new List<Color>();
        ResetRendererList(transform, this);
    }

    /// <summary>Appends the renderers of the subtree of <paramref name="t"/>, pre-order, and their saved colours to <paramref name="eb"/>.</summary>
    public static void ResetRendererList(Transform t, RendererList eb)
    {
        eb.rendererList ??= new List<Renderer>();
        eb.colorList ??= new List<Color>();
        var r = t.GetComponent<Renderer>();
        if (r is not null && r.GetType() != typeof(ParticleSystemRenderer))
        {
            eb.rendererList.Add(r);
            eb.colorList.Add(SavedColor(r));
        }
        for (var i = 0; i < t.childCount; i++)
            ResetRendererList(t.GetChild(i), eb);
    }

    /// <summary>The colour a fade restores on <paramref name="r"/>, or the sentinel when it has none.</summary>
    public static Color SavedColor(Renderer r)
    {
        if (r.GetType() == typeof(SpriteRenderer))
            return ((SpriteRenderer)r).color;
        var m = r.sharedMaterial;
        return m is not null && m.HasProperty(TintColorProperty) ? m.GetColor(TintColorProperty) : MathUtil.EMPTY_COLOR;
    }

    /// <summary>Whether <paramref name="c"/> is the sentinel of a renderer without a saved colour.</summary>
    public static bool IsEmpty(Color c) => c == MathUtil.EMPTY_COLOR;

    /// <summary>The renderer's current colour: the sprite's, or its own material's "_TintColor".</summary>
    protected static Color GetTint(Renderer r) =>
        r is SpriteRenderer sr ? sr.color : r.material?.GetColor(TintColorProperty) ?? default;

    /// <summary>Gives the renderer a colour at once: the sprite's colour, or its own material's "_TintColor".</summary>
    protected static void SetTint(Renderer r, Color c)
    {
        if (r is SpriteRenderer sr)
            sr.color = c;
        else
            r.material?.SetColor(TintColorProperty, c);
    }

    /// <summary>A tween of the renderer's colour (sprite colour or own "_TintColor") to <paramref name="to"/>.</summary>
    protected static Tween TweenTint(Renderer r, Color to, float duration)
    {
        if (r is SpriteRenderer sr)
            return sr.TweenColor(to, duration);
        var m = r.material;
        return Tweens.To(() => m?.GetColor(TintColorProperty) ?? default, c => m?.SetColor(TintColorProperty, c), to, duration).SetTarget(r);
    }

    /// <summary>
    /// Entry <paramref name="index"/> of a list parallel to a main list, or <paramref name="absent"/> when the list
    /// is shorter (a hand-written template); the first such read of a component is logged.
    /// </summary>
    protected T Parallel<T>(List<T>? list, int index, T absent, string listName)
    {
        if (list is not null && (uint)index < (uint)list.Count)
            return list[index];
        if (!_shortListLogged)
        {
            _shortListLogged = true;
            Debug.LogWarning(GetType().Name + " on '" + name + "': " + listName + " has no entry " + index + "; it is treated as absent");
        }
        return absent;
    }
}
