/*
 * Pins down a fader's captured states, timing and easing on real objects under a canvas. Element()
 * builds canvas, panel and element, and returns an OpenFader that exposes the protected state. A
 * base state is captured from the element and an out state derived from it, by Init or by the
 * first fade, so settings have to be in place before that. Tests then either let frames run or
 * pass a start time with play set to false, which holds the sequences at an exact point.
 */
using System.Numerics;
using Platform;
using Platform.Tweening;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>A fader whose captured state the tests can read.</summary>
public sealed class OpenFader : Fader
{
    /// <summary>
    /// The base and out values mean something only once Init or a first fade has captured them.
    /// </summary>
    public Vector3 BasePos => basePos;
    public Vector3 OutPos => outPos;
    public Quaternion BaseRotation => baseRotation;
    public Quaternion OutRotation => outRotation;
    public float BaseAlpha => baseAlpha;
    public float OutAlpha => outAlpha;
    public Vector3 BaseScale => baseScale;
    public Vector3 OutScale => outScale;
    public Sequence? PosSeq => posSeq;
    public Sequence? ScaleSeq => scaleSeq;
    public Sequence? Parent => ParentSeq;
    /// <summary>
    /// Reads 1 once a fade-in has been asked for, and a reset does not change it.
    /// </summary>
    public int Direction => isInOut;
    public CanvasGroup? Group => cg;
}

// Frames of 10 ms on the game clock.
public sealed class FaderTests() : VantorEngineTestBase(0.01)
{
    /// <summary>
    /// Made by the first Element() call and reused by later ones; xUnit creates a new instance for
    /// each test case, so cases do not share it.
    /// </summary>
    private GameObject? _canvas;

    private OpenFader Element(Vector2 anchorMin, Vector2 anchorMax, bool withGroup = true)
    {
        _canvas ??= new GameObject("Canvas", typeof(RectTransform));
        if (_canvas.GetComponent<Canvas>() is null)
            _canvas.AddComponent<Canvas>();
        // The panel gives the element a parent of its own, which the parent bounce moves and the
        // sibling test fills.
        var panel = new GameObject("Panel", typeof(RectTransform));
        panel.transform.SetParent(_canvas.transform, false);
        var go = new GameObject("Element", typeof(RectTransform));
        go.transform.SetParent(panel.transform, false);
        var rect = (RectTransform)go.transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.sizeDelta = new Vector2(200, 100);
        rect.anchoredPosition = new Vector2(10, 20);
        if (withGroup)
            go.AddComponent<CanvasGroup>();
        // Added last, so that the anchors, size and optional group are already there when the
        // fader first looks at its object.
        return go.AddComponent<OpenFader>();
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    private static void Near(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // lets through a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// An element anchored to one side leaves through that side by its own size. One that is
    /// centred or stretched both ways has no side, so it moves 250 in depth and tilts about X
    /// instead.
    /// </summary>
    public static TheoryData<float, float, float, float, Vector3, Vector3, Vector3> Anchors => new()
    {
        // anchors x min, x max, y min, y max; focus; out offset from the base; auto rotation in degrees
        { 0f, 0.1f, 0.5f, 0.5f, new(-1, 0, 0), new(-200, 0, 0), new(0, 0, -10) },
        { 0.9f, 1f, 0.5f, 0.5f, new(1, 0, 0), new(200, 0, 0), new(0, 0, 10) },
        { 0.5f, 0.5f, 0f, 0.1f, new(0, -1, 0), new(0, -100, 0), new(0, 0, 0) },
        { 0.5f, 0.5f, 0.9f, 1f, new(0, 1, 0), new(0, 100, 0), new(0, 0, 0) },
        { 0.5f, 0.5f, 0.5f, 0.5f, new(0, 0, -1), new(0, 0, -250), new(15, 0, 0) },
        { 0f, 1f, 0f, 1f, new(0, 0, -1), new(0, 0, -250), new(15, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void The_out_state_follows_the_anchors(float xMin, float xMax, float yMin, float yMax, Vector3 focus, Vector3 offset, Vector3 rotation)
    {
        var fader = Element(new Vector2(xMin, yMin), new Vector2(xMax, yMax));
        fader.autoRotation = true;
        fader.Init(false);
        Assert.Equal(focus, fader.focus);
        // Split anchors add a share of the parent's size to sizeDelta, so the real width and
        // height replace the table's 200 and 100, which only give the direction. The depth is
        // compared as it stands.
        var size = ((RectTransform)fader.transform).rect.size;
        Assert.Equal(offset with { X = offset.X == 0 ? 0 : MathF.Sign(offset.X) * size.X, Y = offset.Y == 0 ? 0 : MathF.Sign(offset.Y) * size.Y }, fader.OutPos - fader.BasePos);
        Assert.Equal(rotation, fader.rotation);
        Near(EulerAngles.ToQuaternion(rotation), fader.OutRotation);
    }

    [Fact]
    public void Without_auto_rotation_the_out_rotation_is_the_base_one_and_the_depth_of_a_side_element_is_kept()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        // Set before Init so that it belongs to the captured base; a side element's offset has no
        // depth, so the 7 must reappear in the out position.
        fader.transform.localPosition = fader.transform.localPosition with { Z = 7 };
        fader.Init(false);
        Assert.Equal(7f, fader.OutPos.Z);
        Near(Quaternion.Identity, fader.OutRotation);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(0.5f, 0.8f, 0.4f)]
    public void The_out_alpha_removes_the_fade_alpha_share(float fadeAlpha, float baseAlpha, float outAlpha)
    {
        var fader = Element(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        fader.GetComponent<CanvasGroup>()!.alpha = baseAlpha;
        fader.fadeAlpha = fadeAlpha;
        fader.Init(false);
        // The out alpha is the base times (1 − fadeAlpha): 0.8 × 0.5 = 0.4, where a plain
        // subtraction would give 0.3.
        Assert.Equal(outAlpha, fader.OutAlpha, 5);
    }

    [Fact]
    public void Lengths_delays_and_the_delay_of_a_list_position()
    {
        var fader = Element(Vector2.Zero, Vector2.Zero);
        fader.delayAsCell = 0.1f;
        fader.delayIn = 0.05f;
        fader.AddDelayAsCell(3);
        // The second call replaces the first: 0.05 + 1 × 0.1 = 0.15. Had the positions added up,
        // the delay would be 0.45.
        fader.AddDelayAsCell(1);
        Assert.Equal(0.15f, fader.delayIn, 5);
        // The delay of 0.15 plus the 0.18 s that the fade-in itself takes.
        Assert.Equal(0.33f, fader.GetFadeInTime(), 5);

        // A negative edit value hands over to the automatic delay, giving 0.3 + 0.09 = 0.39. Zero
        // counts as a real value and wins, which leaves the bare 0.09.
        fader.delayOutEdit = -1f;
        fader.delayOutAuto = 0.3f;
        Assert.Equal(0.39f, fader.GetFadeOutTime(), 5);
        fader.delayOutEdit = 0f;
        Assert.Equal(0.09f, fader.fadeOutTime, 5);
        // The setter writes the automatic delay, but the getter still returns the edit value of 0,
        // so the 0.7 does not read back.
        fader.delayOut = 0.7f;
        Assert.Equal((0.7f, 0f), (fader.delayOutAuto, fader.delayOut));
    }

    [Fact]
    public void A_fader_on_an_element_without_a_canvas_group_adds_one()
    {
        var fader = Element(Vector2.Zero, Vector2.Zero, withGroup: false);
        // No Init call comes first: the fade prepares the fader by itself and adds the missing
        // group.
        fader.FadeOut(false);
        Assert.Same(fader.GetComponent<CanvasGroup>(), fader.Group);
    }

    [Fact]
    public void A_suicide_fade_out_destroys_the_object_after_its_length_and_a_tenth_even_when_a_fade_in_follows()
    {
        var fader = Element(Vector2.Zero, Vector2.Zero);
        // Held separately because it is asked about after the object has been destroyed.
        var go = fader.gameObject;
        Frames(1);
        fader.FadeOut(true);
        Frames(3);
        // Turns the direction round but does not call off the destruction, due 0.09 + 0.1 = 0.19 s
        // after the fade-out; the two checks lie on either side of that.
        fader.FadeIn();
        Assert.Equal(1, fader.Direction);
        Frames(14); // 0.17 s
        Assert.True(go.IsAlive);
        Frames(4); // 0.21 s
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_repeated_fade_out_only_seeks_the_sequences_of_the_first_build()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        fader.FadeOut(false, 0.05f, false);
        var first = fader.PosSeq!;
        var b = fader.BasePos;
        var o = fader.OutPos;
        Assert.False(first.IsPlaying());
        // With play set to false the element stands where the ease puts it: 0.05 of 0.09 s under
        // InSine is about 0.357 of the way out, and 0.08 is about 0.826.
        Near(Vector3.Lerp(b, o, EaseCurves.Evaluate(Ease.InSine, 0.05f / 0.09f)), fader.transform.localPosition);

        fader.FadeOut(false, 0.08f, false);
        Assert.Same(first, fader.PosSeq);
        Assert.False(first.IsPlaying());
        Near(Vector3.Lerp(b, o, EaseCurves.Evaluate(Ease.InSine, 0.08f / 0.09f)), fader.transform.localPosition);
        // The sequence is paused, so passing frames must not carry the element on from the point
        // sought.
        Frames(5);
        Near(Vector3.Lerp(b, o, EaseCurves.Evaluate(Ease.InSine, 0.08f / 0.09f)), fader.transform.localPosition);
    }

    [Fact]
    public void A_scale_sequence_is_built_only_when_the_out_scale_differs()
    {
        var fader = Element(Vector2.Zero, Vector2.Zero);
        fader.FadeIn();
        Assert.Null(fader.ScaleSeq);
        // Turns the direction, since a second fade-in in a row would be ignored. Init(true) then
        // captures again, because the new scale was set after the first capture.
        fader.FadeOut(false);
        fader.scale = new Vector3(0.5f, 0.5f, 1f);
        fader.Init(true);
        fader.FadeIn();
        Assert.NotNull(fader.ScaleSeq);
    }

    [Fact]
    public void The_parent_bounces_twice_after_the_fade_in_towards_the_out_offset()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        // Despite its name this counts bounces: 2 gives two of them, the second half as far and
        // 0.8 times as long.
        fader.parentShakeTime = 2;
        var parent = fader.transform.parent!;
        var a = parent.localPosition;
        fader.FadeIn();
        var bounce = fader.Parent!;
        var offset = fader.OutPos - fader.BasePos;
        Assert.Same(parent, fader.parent);
        // Waits delayIn + E (0.18 s); 5 % out in 0.12 s and back; then 2.5 % in 0.096 s and back.
        (float At, float Share)[] points = [(0.18f, 0f), (0.30f, 0.05f), (0.42f, 0f), (0.516f, 0.025f), (0.612f, 0f)];
        foreach (var (at, share) in points)
        {
            // Seeking by hand reads the parent exactly at each turning point, which frames of 10
            // ms would miss.
            bounce.Goto(at);
            Near(a + offset * share, parent.localPosition);
        }
        // The wait and both bounces there and back: 0.18 + 2 × 0.12 + 2 × 0.096 = 0.612.
        Assert.Equal(0.612f, bounce.duration, 4);
    }

    [Theory]
    [MemberData(nameof(EveryType))]
    public void Every_recipe_ends_exactly_in_the_out_state_and_back_in_the_base_state(AnimeType type)
    {
        var fader = Element(new Vector2(0.9f, 0.5f), new Vector2(1f, 0.5f));
        fader.animeInType = type;
        fader.animeOutType = type;
        fader.autoRotation = true;
        fader.scale = new Vector3(0.5f, 0.5f, 1f);
        // Leaves a quarter of the base alpha in the out state, so a recipe that simply ends at
        // zero fails.
        fader.fadeAlpha = 0.75f;
        Frames(1);
        var before = fader.transform.localScale;

        fader.FadeOut(false);
        // 1.5 s, far beyond the default lengths, so that each recipe has come to rest before its
        // end state is compared.
        Frames(150);
        Near(fader.OutPos, fader.transform.localPosition);
        Near(fader.OutRotation, fader.transform.localRotation);
        Assert.Equal(fader.OutAlpha, fader.Group!.alpha, 4);
        // The flicker leaves the scale alone on the way out.
        Near(type == AnimeType.FLASH ? before : fader.OutScale, fader.transform.localScale);

        fader.FadeIn();
        Frames(150);
        Near(fader.BasePos, fader.transform.localPosition);
        Near(fader.BaseRotation, fader.transform.localRotation);
        Assert.Equal(fader.BaseAlpha, fader.Group!.alpha, 4);
        Near(fader.BaseScale, fader.transform.localScale);
    }

    /// <summary>
    /// Taken from the enum itself, so a newly added type is tested without a change here.
    /// </summary>
    public static TheoryData<AnimeType> EveryType => new(Enum.GetValues<AnimeType>());

    [Fact]
    public void Auto_fade_in_starts_from_the_out_state_when_the_component_starts()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        // Set before the first frame, in which the component starts and reads it.
        fader.autoFadeIn = true;
        var home = fader.transform.localPosition;
        Frames(1);
        Assert.Equal(1, fader.Direction);
        // One frame into the fade the element must still be most of its width away, which shows
        // that it began from the out state.
        Assert.True(fader.transform.localPosition.X < home.X - 150f);
        Frames(30);
        Near(home, fader.transform.localPosition);
        Assert.Equal(1f, fader.Group!.alpha);
    }

    [Fact]
    public void Resets_and_clearing_keep_the_direction_so_a_second_fade_in_moves_nothing()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        fader.FadeIn();
        fader.ResetOut();
        Assert.Equal(1, fader.Direction);
        Near(fader.OutPos, fader.transform.localPosition);
        // The direction is still 1 from the first fade-in, so this call counts as a repeat and the
        // element stays out. A fade-out has to come between two fade-ins for the second to play.
        fader.FadeIn();
        Frames(30);
        Near(fader.OutPos, fader.transform.localPosition);
        fader.ResetIn();
        Near(fader.BasePos, fader.transform.localPosition);
    }

    [Theory]
    [InlineData(0.5f, 12, 2)]
    [InlineData(0f, 12, 12)]
    public void A_list_cell_fading_back_in_depth_moves_ten_places_down_among_its_siblings(float delayAsCell, int index, int after)
    {
        var fader = Element(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var parent = fader.transform.parent!;
        // Fourteen siblings make room for index 12 and for a move of ten places: 12 − 10 = 2. With
        // a zero cell delay the element keeps its place.
        for (var i = 0; i < 14; i++)
            new GameObject("sibling" + i, typeof(RectTransform)).transform.SetParent(parent, false);
        fader.transform.SetSiblingIndex(index);
        fader.delayAsCell = delayAsCell;
        fader.AddDelayAsCell(2);
        fader.FadeOut(false);
        Assert.Equal(after, fader.transform.GetSiblingIndex());
    }

    [Fact]
    public void Fades_run_on_the_game_clock()
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        fader.Init(false);
        var home = fader.transform.localPosition;
        Time.timeScale = 0f;
        try
        {
            fader.FadeOut(false);
            Frames(30);
            Near(home, fader.transform.localPosition);
        }
        finally
        {
            // The time scale is static, so it is restored even when the check fails; otherwise
            // later tests would run on a stopped clock. The waiting fade then plays to its end.
            Time.timeScale = 1f;
        }
        Frames(30);
        Near(fader.OutPos, fader.transform.localPosition);
    }

    [Theory]
    [InlineData(AnimeType.DEFAULT, false, 0.75f)]
    [InlineData(AnimeType.JUMP_BOUNCE, false, 0.75f)]
    [InlineData(AnimeType.OUT, false, 0.29289f)]
    [InlineData(AnimeType.LINER, false, 0.5f)]
    [InlineData(AnimeType.IN_OUT, false, 0.5f)]
    [InlineData(AnimeType.DEFAULT, true, 0.96875f)]
    [InlineData(AnimeType.CURVE, true, 0.96875f)]
    [InlineData(AnimeType.IN, true, 0.5f)]
    [InlineData(AnimeType.BOUNCE, true, 0.70711f)]
    public void Halfway_through_a_recipe_the_alpha_follows_its_ease(AnimeType type, bool fadingIn, float alpha)
    {
        var fader = Element(new Vector2(0f, 0.5f), new Vector2(0.1f, 0.5f));
        fader.animeInType = fader.animeOutType = type;
        var group = fader.GetComponent<CanvasGroup>()!;
        if (fadingIn)
        {
            // Puts the element in the out state without setting the direction to fading in, so the
            // next call still plays.
            fader.ResetOut();
            fader.FadeIn(0.09f, false);
        }
        else
        {
            fader.FadeOut(false, 0.045f, false);
        }
        // Both seeks are at half the length, 0.09 of 0.18 s in and 0.045 of 0.09 s out. Fading out
        // leaves 1 − ease, so 0.75 means an ease of 0.25; fading in shows the ease itself, as in 1
        // − 0.5⁵ = 0.96875.
        Assert.Equal(alpha, group.alpha, 4);
    }
}
