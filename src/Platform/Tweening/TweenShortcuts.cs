/*
 * Builds ready-made tweens for common properties by handing Tweens.To a getter and a setter that
 * capture the object, then setting that object as the target. The tween registers itself on
 * creation and plays without a further call. Its start value is read when it first advances, after
 * any delay, not when the shortcut is called. Since the target is the component itself,
 * Tweens.Kill must be given that same component, and a destroyed one ends the tween before its
 * setter runs again.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tweening;

/// <summary>Tweens of the usual properties of engine objects, tied to them as targets.</summary>
public static class TweenShortcuts
{
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.position, v => t.position = v, endValue, duration).SetTarget(t);

    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.localPosition, v => t.localPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the whole position again at each step and replaces one axis, so X, Y and Z
    /// tweens can run together on one transform without undoing each other.
    /// </summary>
    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localPosition.X, x => t.localPosition = t.localPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localPosition.Y, y => t.localPosition = t.localPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static Tween TweenLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tweens.To(() => t.localPosition.Z, z => t.localPosition = t.localPosition with { Z = z }, endValue, duration).SetTarget(t);

    /// <summary>Turns to the given Euler angles (degrees) along the shortest arc.</summary>
    public static Tween TweenLocalRotate(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.localRotation, q => t.localRotation = q, EulerAngles.ToQuaternion(endValue), duration).SetTarget(t);

    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration) =>
        Tweens.To(() => t.localScale, v => t.localScale = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Spreads one number over the three axes, so 2 ends at (2, 2, 2); an uneven start such as (1,
    /// 3, 1) passes (1.5, 2, 1.5) at eased progress 0.5 only on its outer axes, with Y at 2.5.
    /// </summary>
    public static Tween TweenScale(this Transform t, float endValue, float duration) => t.TweenScale(new Vector3(endValue), duration);

    public static Tween TweenFade(this CanvasGroup g, float endValue, float duration) =>
        Tweens.To(() => g.alpha, a => g.alpha = a, endValue, duration).SetTarget(g);

    /// <summary>
    /// Only alpha is replaced on the current colour, so red, green and blue changes made during the
    /// fade survive.
    /// </summary>
    public static Tween TweenFade(this Graphic g, float endValue, float duration) =>
        Tweens.To(() => g.color.a, a => g.color = g.color with { a = a }, endValue, duration).SetTarget(g);

    /// <summary>
    /// Writes alpha along with the other channels, so it competes with a TweenFade running on the
    /// same graphic.
    /// </summary>
    public static Tween TweenColor(this Graphic g, Color endValue, float duration) =>
        Tweens.To(() => g.color, c => g.color = c, endValue, duration).SetTarget(g);

    public static Tween TweenColor(this SpriteRenderer r, Color endValue, float duration) =>
        Tweens.To(() => r.color, c => r.color = c, endValue, duration).SetTarget(r);

    public static Tween TweenFade(this SpriteRenderer r, float endValue, float duration) =>
        Tweens.To(() => r.color.a, a => r.color = r.color with { a = a }, endValue, duration).SetTarget(r);

    /// <summary>
    /// Only the end is limited: 1.5 becomes 1, while the start is taken as it is read.
    /// </summary>
    public static Tween TweenFillAmount(this Image image, float endValue, float duration) =>
        Tweens.To(() => image.fillAmount, f => image.fillAmount = f, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    public static Tween TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.sizeDelta, v => rect.sizeDelta = v, endValue, duration).SetTarget(rect);

    public static Tween TweenAnchorPos(this RectTransform rect, Vector2 endValue, float duration) =>
        Tweens.To(() => rect.anchoredPosition, v => rect.anchoredPosition = v, endValue, duration).SetTarget(rect);
}
