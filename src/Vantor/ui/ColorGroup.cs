using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// An invisible graphic whose colour tints a stored list of graphics: child i shows its stored
/// colour <see cref="childrenColors"/>[i] times the group's colour, and the group's cross-fades
/// pass on to every child.
/// </summary>
/// <remarks>
/// The lists are filled by the template tool (<see cref="Init"/>, <see cref="Init2"/>) or by the
/// scripts; nothing rebuilds them at run time, so graphics added later are not tinted until the
/// lists are updated. Main thread only.
/// </remarks>
public class ColorGroup : RaycastTargetOnly
{
    public List<Graphic> children = new();

    /// <summary>Entry i is the base colour of entry i of <see cref="children"/>.</summary>
    public List<Color> childrenColors = new();

    private static readonly List<Graphic> s_found = new();

    public override Color color
    {
        get => base.color;
        set
        {
            base.color = value;
            Tint(value);
        }
    }

    private void Tint(Color c)
    {
        for (var i = 0; i < children.Count; i++)
        {
            // A child without a stored colour keeps its own.
            if (i >= childrenColors.Count)
                continue;
            var child = children[i];
            if (child)
                child.color = childrenColors[i] * c;
        }
    }

    public override void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        base.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha);
        foreach (var child in children)
        {
            if (child)
                child.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha);
        }
    }

    public override void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        base.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRGB);
        foreach (var child in children)
        {
            if (child)
                child.CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, useRGB);
            else
                Debug.LogError("COLOR GROUP HAS NULL CHILDREN:" + gameObject.name);
        }
    }

    public override void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        base.CrossFadeAlpha(alpha, duration, ignoreTimeScale);
        foreach (var child in children)
        {
            if (child)
                child.CrossFadeAlpha(alpha, duration, ignoreTimeScale);
        }
    }

    /// <summary>Gives every child <paramref name="targetColor"/> itself, untinted; the group's colour and the stored colours stay as they are.</summary>
    public void ChangeColor(Color targetColor)
    {
        foreach (var child in children)
        {
            if (child)
                child.color = targetColor;
        }
    }

    /// <summary>Template tool: takes every graphic on and below the group's object, inactive ones too, as the children, with their colours at white.</summary>
    internal void Init()
    {
        var remembered = color;
        color = Color.white;
        var found = s_found;
        found.Clear();
        gameObject.GetComponentsInChildren(true, found);
        children = new List<Graphic>();
        foreach (var g in found)
        {
            if (!ReferenceEquals(g, this))
                children.Add(g);
        }
        found.Clear();
        CaptureColors();
        color = remembered;
    }

    /// <summary>Template tool: keeps the children and takes their colours again, at white.</summary>
    internal void Init2()
    {
        if (children.Count == 0)
            return;
        var remembered = color;
        color = Color.white;
        CaptureColors();
        color = remembered;
    }

    private void CaptureColors()
    {
        childrenColors = new List<Color>(children.Count);
        foreach (var child in children)
            childrenColors.Add(child ? child.color : Color.white);
    }
}
