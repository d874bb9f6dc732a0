using Platform;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>Tints a graphic by the direction its object faces, for elements that turn in space.</summary>
/// <remarks>Main thread only.</remarks>
public class FocusFader : MonoBehaviour
{
    public Graphic? target;
    public Color left;
    public Color right;
    public Color bot;
    public Color top;
    public Color center;
    public Color baseColor;

    /// <summary>How fast the tint reaches the side colours as the element turns: x sideways, y up and down.</summary>
    public System.Numerics.Vector2 mutiple;

    protected override System.Collections.IEnumerator? Start()
    {
        if (target == null)
            TakeOwnGraphic();
        return null;
    }

    /// <summary>Takes the object's own graphic as the target and its colour as the base colour.</summary>
    public void Reset() => TakeOwnGraphic();

    private void TakeOwnGraphic()
    {
        target = GetComponent<Graphic>();
        if (target != null)
            baseColor = target.color;
    }

    protected override void Update()
    {
        if (target == null)
            return;
        target.color = baseColor * Mix(-transform.forward);
    }

    /// <summary>The blend of the side colours for a facing direction <paramref name="f"/> (the negated forward).</summary>
    public Color Mix(System.Numerics.Vector3 f)
    {
        float a = f.X, b = f.Y;
        if (a == 0f && b == 0f)
            return center;
        var h = Color.Lerp(center, a > 0f ? right : left, Math.Clamp(MathF.Abs(a) * mutiple.X, 0f, 1f));
        var w = Color.Lerp(center, b > 0f ? top : bot, Math.Clamp(MathF.Abs(b) * mutiple.Y, 0f, 1f));
        return Color.Lerp(h, w, MathF.Abs(b) / MathF.Sqrt(a * a + b * b));
    }
}
