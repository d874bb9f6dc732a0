/*
 * Draws the bar's fraction, either at once through Jump or animated through AnimateTo and Change,
 * which pick the fill, width or segment variant by the bar's type. When a fill or width bar rises,
 * the trail goes to the new value and the main image catches up; when it falls, the main image
 * goes first and the trail follows. Segments instead keep a state each: 1 shown, 0 partly filled,
 * −1 hidden. Both paths first stop the running tweens and leave the fraction they showed in
 * _lastPercentage, from which the next change starts.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace VantorLib.UI;

public partial class ProgressEx
{
    /// <summary>
    /// Share of its own scale at which a segment starts its pop before growing back.
    /// </summary>
    private const float SegmentPopScale = 0.618f;

    /// <summary>The drawn fraction of a fraction: the shown range, except for a full SLICE bar and border-keeping bars.</summary>
    protected float Fix(float p)
    {
        if (p == 1f && type == ProgressType.SLICE)
            return 1f;
        if (fixBorder)
            return Math.Clamp(p, 0f, 1f);
        // With a shown range of 0.1 to 0.9, fraction 0 is drawn at 0.1 and 0.25 at 0.3. The −1 of
        // a bar not yet shown is drawn like 0.
        return clamp.X + (clamp.Y - clamp.X) * Math.Clamp(p, 0f, 1f);
    }

    /// <summary>
    /// Leaves out the timer's glide and the forward wrap: both call Jump from their own steps, and
    /// Jump comes through here, so listing them would make them stop themselves.
    /// </summary>
    private void KillTweens()
    {
        foreach (var t in tweens)
            t.Kill();
        tweens.Clear();
    }

    /// <summary>Shows main fraction <paramref name="p"/> and trail fraction <paramref name="q"/> at once.</summary>
    protected void Jump(float p, float q)
    {
        KillTweens();
        if (reverse)
        {
            p = 1f - p;
            q = 1f - q;
        }
        // Stored after the flip: a reversed bar given 0.3 keeps 0.7, and RefreshAsTimer flips it
        // back before comparing.
        _lastPercentage = p;
        var m = Fix(p);
        var t = Fix(q);
        switch (type)
        {
            case ProgressType.SLICE:
                if (progress is not null)
                    progress.fillAmount = m;
                if (sub_progress is not null)
                    sub_progress.fillAmount = t;
                break;
            case ProgressType.SIZE:
                Place(progress, m);
                Place(sub_progress, t);
                break;
            default:
                JumpSegments(m);
                break;
        }
        WriteLabel();
    }

    private void JumpSegments(float m)
    {
        // These lists exist only after a grid bar has woken.
        if (imageColors is null || states is null)
            return;
        var n = imageList.Length;
        // The second bound covers an image list that has grown since Wake recorded the colours.
        for (var i = 0; i < n && i < imageColors.Count; i++)
        {
            // Segment i covers i/n to (i+1)/n. With four segments and m = 0.6, the first two are
            // full, the third is 0.1 / 0.25 = 0.4 filled and the fourth is empty. The last upper
            // end is exactly 1, so a fraction of 1 fills the row.
            float hi = (i + 1f) / n, lo = (float)i / n;
            var own = imageColors[i];
            if (m >= hi)
            {
                imageList[i].color = own with { a = inverseImageListAlpha ? 0f : 1f };
                states[i] = inverseImageListAlpha ? -1 : 1;
            }
            else if (m <= lo)
            {
                imageList[i].color = own with { a = inverseImageListAlpha ? 1f : 0f };
                states[i] = inverseImageListAlpha ? 1 : -1;
            }
            else
            {
                imageList[i].color = PartialColor(i, (m - lo) / (hi - lo));
                states[i] = 0;
            }
        }
    }

    private Color PartialColor(int i, float f)
    {
        if (type == ProgressType.GRID_SUDDEN)
            return notfullColor;
        // The inverse grid mirrors the blend: a segment 0.25 filled shows 0.75 of its own colour.
        // Callers have checked that the colours exist.
        return Color.Lerp(notfullColor, imageColors![i], inverseImageListAlpha ? 1f - f : f);
    }

    /// <summary>Animates from the fraction last shown to <paramref name="p"/>, wrapping through full when forced forward.</summary>
    protected void AnimateTo(float p)
    {
        // A newer value replaces a wrap still waiting, whose callbacks would otherwise jump to
        // empty and then show the older value.
        forceFwdTween?.Kill();
        forceFwdTween = null;
        if (forceForward && _lastPercentage >= 0f && p < _lastPercentage)
        {
            // Time to fill the rest plus a short hold at full: from 0.7 at speed 2 over the whole
            // range, 0.3 / 2 + 0.25 / 2 = 0.275 seconds.
            var wait = MathF.Abs(1f - Fix(_lastPercentage)) / subProgressSpeed + 0.25f / subProgressSpeed;
            forceFwdTween = Tweens.Sequence()
                .AppendCallback(() => Change(1f))
                .AppendInterval(wait)
                .AppendCallback(() =>
                {
                    forceFwdTween = null;
                    Jump(0f, 0f);
                    Change(p);
                })
                .SetTarget(this);
            return;
        }
        Change(p);
    }

    private void Change(float p)
    {
        KillTweens();
        tempTweenTime = -1f;
        var e = Fix(p);
        var l = Fix(_lastPercentage);
        // The length follows the drawn distance: from 0.2 to 0.8 at speed 2 takes 0.3 seconds. The
        // start is the last target, even when its animation was cut short.
        var d = MathF.Abs(e - l) / subProgressSpeed;
        // Equal drawn fractions animate nothing, though the earlier tweens are already stopped.
        if (e != l)
        {
            switch (type)
            {
                case ProgressType.SLICE:
                    ChangeSlice(e, l, d);
                    break;
                case ProgressType.SIZE:
                    ChangeSize(e, l, d);
                    break;
                default:
                    ChangeSegments(e, l);
                    break;
            }
        }
        _lastPercentage = p;
    }

    /// <summary>
    /// Registers a tween so that KillTweens can stop it. The time is only recorded and does not set
    /// the tween's length; callers passing tempTweenTime leave it unchanged.
    /// </summary>
    private Tween Keep(Tween t, float d)
    {
        tempTweenTime = d;
        t.SetTarget(this);
        tweens.Add(t);
        return t;
    }

    private void ChangeSlice(float e, float l, float d)
    {
        if (progress is null)
            return;
        if (e > l)
        {
            progress.fillAmount = l;
            Keep(progress.TweenFillAmount(e, d).SetEase(Ease.InOutSine).SetDelay(subProgressDelay), d);
            Flash(progress, addForeColor, progressColor);
            if (sub_progress is not null)
            {
                sub_progress.color = addBackColor;
                sub_progress.fillAmount = e;
            }
            return;
        }
        progress.fillAmount = e;
        if (sub_progress is not null)
        {
            // A trail still shrinking from an earlier drop goes on from where it is: if it stands
            // at 0.7 when the bar falls from 0.5 to 0.3, it starts at 0.7, not 0.5.
            sub_progress.fillAmount = Math.Max(l, sub_progress.fillAmount);
            sub_progress.color = minusBackColor;
            Keep(sub_progress.TweenFillAmount(e, d).SetEase(Ease.InSine).SetDelay(subProgressDelay), d);
        }
        Flash(progress, minusForeColor, progressColor);
    }

    private void ChangeSize(float e, float l, float d)
    {
        if (progress is null)
            return;
        if (e > l)
        {
            Place(progress, l);
            Flash(progress, addForeColor, progressColor);
            var bar = progress;
            // With kept borders each step must go through Place, since the sprite depends on the
            // width; otherwise the size alone can be tweened.
            if (fixBorder)
                Keep(Tweens.To(() => l, v => Place(bar, v), e, d).SetEase(Ease.InSine).SetDelay(subProgressDelay), d);
            else
                Keep(bar.rectTransform.TweenSizeDelta(new Vector2(e * baseWidth.X, baseWidth.Y), d).SetEase(Ease.InOutSine).SetDelay(subProgressDelay), d);
            if (sub_progress is not null)
            {
                Place(sub_progress, e);
                sub_progress.color = addBackColor;
            }
            return;
        }
        Place(progress, e);
        Flash(progress, minusForeColor, progressColor);
        if (sub_progress is not { } trail)
            return;
        if (fixBorder)
        {
            Place(trail, l);
            Keep(Tweens.To(() => l, v => Place(trail, v), e, d).SetEase(Ease.InSine).SetDelay(subProgressDelay), d);
        }
        else
        {
            var rt = trail.rectTransform;
            // Keeps the wider of the trail's present width and the old value's, so a second drop
            // does not pull the trail in early.
            rt.sizeDelta = new Vector2(Math.Max(rt.sizeDelta.X, l * baseWidth.X), baseWidth.Y);
            Keep(rt.TweenSizeDelta(new Vector2(e * baseWidth.X, baseWidth.Y), d).SetEase(Ease.InSine).SetDelay(subProgressDelay), d);
        }
        trail.color = minusBackColor;
    }

    private void ChangeSegments(float e, float l)
    {
        if (imageColors is null || states is null)
            return;
        var n = imageList.Length;
        for (var i = 0; i < n && i < imageColors.Count; i++)
        {
            float hi = (i + 1f) / n, lo = (float)i / n;
            if (e >= hi || e <= lo)
            {
                // Past a segment's upper end it fills; below its lower end it empties; the inverse swaps the two.
                if ((e >= hi) == inverseImageListAlpha)
                {
                    // A segment already hidden does not play its exit again.
                    if (states[i] != -1)
                        HideSegment(i);
                    states[i] = -1;
                }
                else
                {
                    if (states[i] == -1)
                        ShowSegment(i);
                    else if (states[i] == 0)
                        FlashSegment(i, addBackColor, imageColors[i]);
                    // Set after the flash, because FlashSegment marks the segment as partly
                    // filled.
                    states[i] = 1;
                }
                continue;
            }
            var target = PartialColor(i, (e - lo) / (hi - lo));
            if (states[i] == -1)
            {
                if (type == ProgressType.GRID_SUDDEN)
                    Debug.Log("1");
                Appear(i, addForeColor, addForeColor.a, target);
            }
            else
            {
                if (type == ProgressType.GRID_SUDDEN)
                    Debug.Log("2");
                // On an inverse grid a rising value takes segments away, so the colours for gain
                // and loss swap.
                FlashSegment(i, (e > l) != inverseImageListAlpha ? addBackColor : minusBackColor, target);
            }
            states[i] = 0;
        }
    }

    private void Flash(Graphic image, Color from, Color to)
    {
        image.color = from;
        Keep(image.TweenColor(to, flashTime), tempTweenTime);
    }

    private void FlashSegment(int i, Color from, Color to)
    {
        states![i] = 0;
        // A pop that was cut short may have left the segment small, so its own scale is put back.
        imageList[i].transform.localScale = imageScales![i];
        Flash(imageList[i], from, to);
    }

    /// <summary>
    /// Shrinks the segment at once and lets it grow back while it fades out between 0.05 and 0.15
    /// seconds, so it ends invisible at its own scale. The tint leaves alpha alone, or it would
    /// fight the fade.
    /// </summary>
    private void HideSegment(int i)
    {
        var image = imageList[i];
        var own = imageScales![i];
        image.transform.localScale = own * SegmentPopScale;
        var seq = Tweens.Sequence()
            .Append(image.transform.TweenScale(own, 0.12f).SetEase(Ease.OutQuad))
            .Insert(0.05f, image.TweenFade(0f, 0.1f))
            .Insert(0.05f, TweenTint(image, minusForeColor, 0.05f).SetEase(Ease.Linear));
        Keep(seq, tempTweenTime);
    }

    private void ShowSegment(int i) => Appear(i, addForeColor, 0.5f, imageColors![i]);

    /// <summary>
    /// Used for whole and partly filled segments, which differ in starting alpha and final colour.
    /// The change to the final colour starts at 0.05 seconds, just before the fade ends, and
    /// finishes at 0.25.
    /// </summary>
    private void Appear(int i, Color start, float alpha, Color to)
    {
        var image = imageList[i];
        var own = imageScales![i];
        image.color = start with { a = alpha };
        image.transform.localScale = own * SegmentPopScale;
        var seq = Tweens.Sequence()
            .Append(image.TweenFade(1f, 0.06f))
            .Join(image.transform.TweenScale(own, 0.12f).SetEase(Ease.OutQuad))
            .Insert(0.05f, image.TweenColor(to, 0.2f).SetEase(Ease.InOutSine));
        Keep(seq, tempTweenTime);
    }

    // Turns red, green and blue only, so a fade running beside it keeps the alpha.
    private static Tween TweenTint(Graphic g, Color to, float d) =>
        Tweens.To(() => g.color, c => g.color = c with { a = g.color.a }, to, d).SetTarget(g);

    /// <summary>Sizes a bar at a fraction of the full width: through the border-keeping width with <see cref="fixBorder"/>, plainly otherwise.</summary>
    private void Place(Image? image, float fraction)
    {
        if (image is null)
            return;
        if (fixBorder)
            BorderWidth(image, fraction);
        else
            image.rectTransform.sizeDelta = new Vector2(fraction * baseWidth.X, baseWidth.Y);
    }

    /// <summary>
    /// Sizes the image at fraction <paramref name="p"/> of the full width; at or below the shown
    /// range's start it swaps in a sprite whose side borders shrink with the width, so the ends stay whole.
    /// </summary>
    protected void BorderWidth(Image image, float p)
    {
        var a = baseWidth.X * p;
        // Reads the image's own sprite, not the override, so repeated calls do not shrink borders
        // that are already shrunk.
        if (p <= clamp.X && image.sprite is { } s)
        {
            var sides = s.border.X + s.border.Z;
            // Converts the width to sprite pixels and shares it between the sides in proportion:
            // borders of 30 and 10 at a width of 20 pixels become 15 and 5. The cap keeps them
            // within the sprite.
            var pixels = Math.Min(Math.Max(a, 0f) * s.pixelsPerUnit / UIUtil.PixelPerUnit, s.rect.width);
            // Without side borders both stay 0 rather than splitting by 0 / 0.
            var left = sides > 0f ? pixels * s.border.X / sides : 0f;
            var right = sides > 0f ? pixels * s.border.Z / sides : 0f;
            image.overrideSprite = Sprite.Create(s.texture, s.rect, s.pivot, s.pixelsPerUnit, UIUtil.DefaultExcute, SpriteMeshType.FullRect,
                new Vector4(left, s.border.Y, right, s.border.W));
        }
        else
        {
            // Wide enough for its borders again, the image goes back to its own sprite.
            image.overrideSprite = null;
        }
        image.rectTransform.sizeDelta = new Vector2(a, baseWidth.Y);
    }
}
