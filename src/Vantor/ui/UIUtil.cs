using System.Numerics;
using Platform;

namespace VantorLib;

/// <summary>
/// Class-wide interface utilities: reparenting, stacking sorting orders on the sorting layers,
/// re-applying shaders, and the interface root and camera that the scripts set.
/// </summary>
/// <remarks>The six layer ids are looked up by name when the class is first used. Main thread only.</remarks>
public static class UIUtil
{
    /// <summary>Pixels per world unit of interface sprites.</summary>
    public static float PixelPerUnit = 100f;

    /// <summary>Default extrusion of generated sprites.</summary>
    public static uint DefaultExcute = 2;

    public static int DEFAULT_LAYER;
    public static int PANEL_LAYER;
    public static int DIALOG_LAYER;
    public static int TIP_LAYER;
    public static int TUTORIAL_LAYER;
    public static int EFFECT_LAYER;

    /// <summary>The interface root, set by the scripts.</summary>
    public static RectTransform? UIRoot;

    /// <summary>The interface camera, set by the scripts.</summary>
    public static Camera? UICamera;

    private static readonly List<Renderer> s_renderers = new();
    private static readonly List<Canvas> s_canvases = new();

    // An explicit constructor, so the lookups run when the class is first used and not earlier.
    static UIUtil()
    {
        DEFAULT_LAYER = SortingLayer.NameToID("Default");
        PANEL_LAYER = SortingLayer.NameToID("Panel");
        DIALOG_LAYER = SortingLayer.NameToID("Dialog");
        TIP_LAYER = SortingLayer.NameToID("Tip");
        TUTORIAL_LAYER = SortingLayer.NameToID("Tutorial");
        EFFECT_LAYER = SortingLayer.NameToID("Effect");
        HostReset.Register(static () =>
        {
            UIRoot = null;
            UICamera = null;
        });
    }

    /// <summary>Reparents <paramref name="child"/> keeping its world position, then resets its local scale to one and its local rotation.</summary>
    public static void SetParent(Transform child, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(parent, true);
        child.localScale = Vector3.One;
        child.localRotation = Quaternion.Identity;
    }

    /// <summary>
    /// Moves every active renderer and then every active canvas of the subtree onto the layer at
    /// <paramref name="startOrder"/> plus its own order (canvases get override sorting).
    /// </summary>
    /// <returns>The first free order above the subtree (at least <paramref name="startOrder"/> + 1), so callers can stack subtrees.</returns>
    public static int SetSortingOrder(int layerID, int startOrder, Transform tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        var result = startOrder + 1;
        var renderers = s_renderers;
        renderers.Clear();
        tr.gameObject.GetComponentsInChildren(false, renderers);
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled)
                continue;
            r.sortingLayerID = layerID;
            r.sortingOrder = startOrder + r.sortingOrder;
            result = Math.Max(result, r.sortingOrder + 1);
        }
        renderers.Clear();
        var canvases = s_canvases;
        canvases.Clear();
        tr.gameObject.GetComponentsInChildren(false, canvases);
        foreach (var c in canvases)
        {
            if (!c.isActiveAndEnabled)
                continue;
            c.overrideSorting = true;
            c.sortingLayerID = layerID;
            c.sortingOrder = startOrder + c.sortingOrder;
            result = Math.Max(result, c.sortingOrder + 1);
        }
        canvases.Clear();
        return result;
    }

    /// <summary><see cref="SetSortingOrder"/> with the layer looked up by name.</summary>
    public static int SetSortingOrderByName(string layerName, int startOrder, Transform tr) =>
        SetSortingOrder(SortingLayer.NameToID(layerName), startOrder, tr);

    /// <summary>Gives <paramref name="tr"/>'s object a canvas and a graphic raycaster, then stacks the subtree as <see cref="SetSortingOrder"/> does.</summary>
    public static int AddCanvasAndSorting(int layerID, int startOrder, Transform tr)
    {
        ArgumentNullException.ThrowIfNull(tr);
        var go = tr.gameObject;
        if (go.GetComponent<Canvas>() is null)
            go.AddComponent<Canvas>();
        if (go.GetComponent<Platform.UI.GraphicRaycaster>() is null)
            go.AddComponent<Platform.UI.GraphicRaycaster>();
        return SetSortingOrder(layerID, startOrder, tr);
    }

    /// <summary>
    /// Points every shared material of the object's renderers (inactive ones included) at the loaded
    /// shader of the same name; a name with no loaded shader is logged and the old shader stays.
    /// </summary>
    public static void ReapplyShaders(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var r in go.GetComponentsInChildren<Renderer>(true))
        {
            var materials = r.sharedMaterials;
            foreach (var m in materials)
            {
                if (m is null || m.shader is not { } shader || !shader.IsAlive)
                    continue;
                var found = Shader.Find(shader.name);
                if (found is not null)
                    m.shader = found;
                else
                    Debug.LogWarning("Shader " + shader.name + " not found!");
            }
            r.sharedMaterials = materials;
        }
    }
}
