/*
 * Checks how ProgressEx turns values into fill, size, segment colours and label text, and how it
 * moves between values over time. Bar and Labelled build a bar, hand it its images or label, and
 * only then call Wake. A test applies data, checks what shows at once, lets game time pass with
 * Seconds and checks again. The first data after waking jumps into place, so tests of movement
 * apply a starting value first. The timer tests also need a TimeTicker in the scene.
 */
using System.Numerics;
using Platform;
using Platform.Quorv;
using Platform.UI;
using Vantor.Tests.core;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>A progress bar whose protected state the tests can read.</summary>
public sealed class OpenProgress : ProgressEx
{
    public float Last => _lastPercentage;
    public TickItem? Ticker => timeUpdater;
    /// <summary>
    /// The catch-up tween counts as running while the field is set, so these tests also require the
    /// bar to clear it at the end.
    /// </summary>
    public bool CatchingUp => timerTween is not null;
    public List<int>? States => states;
    public float TweenTime => tempTweenTime;
}

// Frames of 10 ms on the game clock.
public sealed class ProgressExTests : VantorEngineTestBase
{
    private readonly CultureScope _culture;
    private readonly GameObject _canvas;

    public ProgressExTests()
        : base(0.01)
    {
        // Expected labels such as "100.0%" depend on the culture, so it is fixed here and put back
        // in Dispose.
        _culture = new("en-US");
        _canvas = NewCanvas();
    }

    /// <summary>
    /// One pure colour channel each, so a single channel tells which colour, or which mix of two,
    /// is showing.
    /// </summary>
    private static readonly Color Own = new(0f, 0f, 1f);
    private static readonly Color NotFull = new(1f, 0f, 0f);
    private static readonly Color AddFore = new(0f, 1f, 0f);

    public override void Dispose()
    {
        _culture.Dispose();
        base.Dispose();
    }

    private static GameObject NewCanvas()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    private Image NewImage(string name, Vector2 size, Color color)
    {
        var go = new GameObject(name, typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        var image = go.AddComponent<Image>();
        image.rectTransform.sizeDelta = size;
        image.color = color;
        return image;
    }

    private OpenProgress Bar(ProgressType type, Action<OpenProgress>? setup = null)
    {
        var go = new GameObject("bar", typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        var bar = go.AddComponent<OpenProgress>();
        bar.type = type;
        // Grid bars get no images here; their setup must fill imageList instead.
        if (type is ProgressType.SLICE or ProgressType.SIZE)
        {
            bar.progress = NewImage("fill", new Vector2(200, 20), Own);
            bar.sub_progress = NewImage("trail", new Vector2(200, 20), Color.white);
            // A slice bar moves by fillAmount, which only a filled image draws. A size bar changes
            // its width, so it is sliced to keep its borders undistorted.
            bar.progress.type = type == ProgressType.SLICE ? Image.Type.Filled : Image.Type.Sliced;
        }
        setup?.Invoke(bar);
        // Wake comes after the setup because it reads the images, sprite borders and label given
        // there. Called earlier, it would find none of them.
        bar.Wake();
        return bar;
    }

    /// <summary>
    /// Rounded, not cut off: a quotient such as 0.07 / 0.01 can fall just below 7 in floats and
    /// would lose a frame.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Round(s / 0.01f));

    [Fact]
    public void A_slice_bar_jumps_first_then_fills_with_a_flash_and_the_trail_ahead()
    {
        var bar = Bar(ProgressType.SLICE, b => b.addForeColor = AddFore);
        // The first data has no earlier value to move from, so bar and trail both stand at 0.3 at
        // once.
        bar.ApplyData(100f, 30f);
        Assert.Equal(0.3f, bar.progress!.fillAmount, 4);
        Assert.Equal(0.3f, bar.sub_progress!.fillAmount, 4);

        bar.ApplyData(100f, 60f);
        // On a rise the trail jumps to the target and the bar follows in the flash colour, here
        // 0.3 in 0.15 s. Seven frames later it is under way, and after 17 frames it has arrived
        // with its own colour back.
        Assert.Equal(0.3f, bar.progress.fillAmount, 4);
        Assert.Equal(0.6f, bar.sub_progress.fillAmount, 4);
        Assert.Equal(AddFore, bar.progress.color);
        Assert.Equal(0.15f, bar.TweenTime, 4);
        Seconds(0.07f);
        Assert.InRange(bar.progress.fillAmount, 0.35f, 0.55f);
        Seconds(0.1f);
        Assert.Equal(0.6f, bar.progress.fillAmount, 3);
        Assert.Equal(Own, bar.progress.color);
        Assert.Equal(0.6f, bar.percentage, 4);
    }

    [Fact]
    public void A_decrease_sets_the_bar_at_once_and_lowers_the_trail()
    {
        var bar = Bar(ProgressType.SLICE, b => b.minusBackColor = NotFull);
        bar.ApplyData(0.8f);
        bar.ApplyData(0.4f);
        // A fall works the other way round: the bar jumps to 0.4 while the trail starts from 0.8
        // in minusBackColor and comes down after it.
        Assert.Equal(0.4f, bar.progress!.fillAmount, 4);
        Assert.Equal(0.8f, bar.sub_progress!.fillAmount, 4);
        Assert.Equal(NotFull, bar.sub_progress.color);
        Seconds(0.25f);
        Assert.Equal(0.4f, bar.sub_progress.fillAmount, 3);
    }

    [Fact]
    public void A_forced_forward_decrease_runs_through_full_and_restarts_from_empty()
    {
        var bar = Bar(ProgressType.SLICE, b => b.forceForward = true);
        bar.ApplyData(0.8f);
        bar.ApplyData(0.2f);
        // With forceForward a fall from 0.8 to 0.2 is shown as a rise: up to 1, a short stay
        // there, a jump to 0, then up to 0.2. The checks fall at 0.12, 0.21, 0.24 and 0.39 s.
        Assert.Equal(0.8f, bar.progress!.fillAmount, 4);
        Seconds(0.12f);
        Assert.Equal(1f, bar.progress.fillAmount, 3);
        Seconds(0.09f);
        Assert.Equal(1f, bar.progress.fillAmount, 3);
        Seconds(0.03f);
        // Jumped to empty at 0.225 s and rising again towards 0.2.
        Assert.InRange(bar.progress.fillAmount, 0f, 0.05f);
        Seconds(0.15f);
        Assert.Equal(0.2f, bar.progress.fillAmount, 3);
        Assert.Equal(0.2f, bar.Last, 4);
    }

    [Fact]
    public void Minimum_maximum_and_current_give_the_fraction_and_keep_the_current_value()
    {
        var bar = Bar(ProgressType.SLICE);
        // The arguments are minimum, maximum and current: (15 - 10) / (20 - 10) = 0.5.
        bar.ApplyData(10f, 20f, 15f);
        Assert.Equal(0.5f, bar.percentage, 4);
        Assert.Equal(15f, bar.currValue, 4);
        Assert.Equal(0.5f, bar.progress!.fillAmount, 4);

        bar.ResetToUninit();
        // The reset keeps the current value 15 and the minimum 10, so the new maximum gives 5 / 20
        // = 0.25. As the bar counts as uninitialised again, the fill jumps there instead of
        // gliding.
        bar.maxValue = 30f;
        Assert.Equal(0.25f, bar.percentage, 4);
        Assert.Equal(0.25f, bar.progress.fillAmount, 4);
    }

    /// <summary>
    /// 0.6 of four segments is 2.4: two full, the third filled to 0.4, the fourth empty. The
    /// inverse row swaps visible and hidden, in the states as well as in the alphas, and only the
    /// partial state 0 stays the same.
    /// </summary>
    public static TheoryData<ProgressType, bool, float[], int[]> Grids => new()
    {
        // type, inverse alpha, alpha of the four segments at 0.6 (−1: partial), states
        { ProgressType.GRID_GRADIENT, false, [1f, 1f, -1f, 0f], [1, 1, 0, -1] },
        { ProgressType.GRID_GRADIENT, true, [0f, 0f, -1f, 1f], [-1, -1, 0, 1] },
        { ProgressType.GRID_SUDDEN, false, [1f, 1f, -1f, 0f], [1, 1, 0, -1] },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_of_four_at_three_fifths_shows_two_full_one_partial_and_one_hidden(ProgressType type, bool inverse, float[] alphas, int[] states)
    {
        var bar = Bar(type, b =>
        {
            b.imageList = Enumerable.Range(0, 4).Select(i => NewImage("seg" + i, new Vector2(20, 20), Own)).ToArray();
            b.notfullColor = NotFull;
            b.inverseImageListAlpha = inverse;
        });
        bar.ApplyData(0.6f);
        Assert.Equal(states, bar.States);
        for (var i = 0; i < 4; i++)
        {
            var c = bar.imageList[i].color;
            if (alphas[i] >= 0f)
            {
                Assert.Equal(Own with { a = alphas[i] }, c);
                continue;
            }
            // The partial segment is 0.4 full, or 1 - 0.4 = 0.6 when inverted. A gradient grid
            // mixes the two colours by that share, giving red 0.6 and blue 0.4 in the plain case;
            // a sudden grid shows notfullColor unmixed.
            var f = inverse ? 0.6f : 0.4f;
            var expected = type == ProgressType.GRID_SUDDEN ? NotFull : Color.Lerp(NotFull, Own, f);
            Assert.Equal(expected.r, c.r, 3);
            Assert.Equal(expected.b, c.b, 3);
        }
    }

    [Fact]
    public void Grid_segments_pop_in_and_out_as_the_fraction_moves()
    {
        var bar = Bar(ProgressType.GRID_SUDDEN, b =>
        {
            b.imageList = Enumerable.Range(0, 4).Select(i => NewImage("seg" + i, new Vector2(20, 20), Own)).ToArray();
            b.addForeColor = AddFore;
        });
        // 0.3 of four is 1.2, so segment 1 is partial and 2 hidden. The next value gives 2.4,
        // which makes 1 full and 2 partial.
        bar.ApplyData(0.3f);
        bar.ApplyData(0.6f);
        Assert.Equal([1, 1, 0, -1], bar.States);
        // The partial segment 2 comes back from hidden with the appear effect; 1 was partial and only flashes.
        Assert.Equal(0.618f, bar.imageList[2].transform.localScale.X, 3);
        Assert.Equal(1f, bar.imageList[1].transform.localScale.X, 3);
        Assert.Equal(["1"], Messages.Where(m => m is "1" or "2"));
        // 3.6 and then 3.2 both leave segment 3 partial. The rise adds a second "1" to the
        // messages, the fall a "2".
        bar.ApplyData(0.9f);
        bar.ApplyData(0.8f);
        Assert.Equal(["1", "1", "2"], Messages.Where(m => m is "1" or "2"));
        Seconds(0.3f);
        Assert.Equal(1f, bar.imageList[3].transform.localScale.X, 3);
        Assert.Equal(1f, bar.imageList[2].color.a, 3);

        // 0.1 of four is 0.4: only segment 0 is still partly filled. The states change at once,
        // the alphas fade, so the colour is read after 0.3 s.
        bar.ApplyData(0.1f);
        Seconds(0.3f);
        Assert.Equal([0, -1, -1, -1], bar.States);
        Assert.Equal(0f, bar.imageList[3].color.a, 3);
    }

    /// <summary>
    /// The border runs left, bottom, right, top; the tests vary only the side borders, and 4 stays
    /// fixed above and below.
    /// </summary>
    private static Sprite Bordered(float left, float right) =>
        Sprite.Create(new Texture2D(64, 16), new Rect(0, 0, 64, 16), new Vector2(0.5f, 0.5f), 100f, 0, SpriteMeshType.FullRect, new Vector4(left, 4, right, 4));

    [Fact]
    public void A_size_bar_keeps_room_for_its_borders()
    {
        var bar = Bar(ProgressType.SIZE, b => b.progress!.sprite = Bordered(10, 10));
        // Both side borders need 10 + 10 of the 200 width, so the smallest fraction is 0.1. A
        // value of 0 therefore still leaves the bar 20 wide.
        Assert.Equal(0.1f, bar.clamp.X, 4);
        bar.ApplyData(0f);
        Assert.Equal(new Vector2(20, 20), bar.progress!.rectTransform.sizeDelta);
        bar.ApplyData(1f);
        Seconds(0.6f);
        Assert.Equal(200f, bar.progress.rectTransform.sizeDelta.X, 2);
    }

    /// <summary>
    /// The first row is 0.1 * 200 = 20 wide but its borders need 40, so both are halved to 5 and
    /// 15. The second is 10 wide with borders of 20, halved to 5 and 5. The last has no borders to
    /// share out, and they must stay 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Borders => new()
    {
        // sprite's left and right borders, fraction, override's left and right
        { 10f, 30f, 0.1f, 5f, 15f },
        { 10f, 10f, 0.05f, 5f, 5f },
        { 0f, 0f, 0.1f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Borders))]
    public void A_narrow_border_keeping_bar_shrinks_its_side_borders_in_proportion(float left, float right, float p, float l, float r)
    {
        var bar = Bar(ProgressType.SIZE, b =>
        {
            b.fixBorder = true;
            b.clamp = new Vector2(0.2f, 1f);
            b.progress!.sprite = Bordered(left, right);
        });
        bar.ApplyData(p);
        var over = bar.progress!.overrideSprite;
        Assert.NotNull(over);
        Assert.Equal(new Vector4(l, 4, r, 4), over.border);
        Assert.Equal(SpriteMeshType.FullRect, over.meshType);
        Assert.Equal(UIUtil.DefaultExcute, over.extrude);
        // The width follows the fraction exactly, even below the 0.2 in clamp: at 0.1 it is 20,
        // not 40.
        Assert.Equal(p * 200f, bar.progress.rectTransform.sizeDelta.X, 3);

        // At 0.5 the bar is 100 wide and has room for the sprite's own borders. The narrow
        // override must be replaced or dropped on the way and be gone at the end.
        bar.ApplyData(0.5f);
        Seconds(0.1f);
        Assert.NotSame(over, bar.progress.overrideSprite);
        Seconds(0.3f);
        Assert.Null(bar.progress.overrideSprite);
        Assert.Equal(100f, bar.progress.rectTransform.sizeDelta.X, 2);
    }

    [Fact]
    public void A_timer_shows_the_time_passed_glides_when_behind_and_leaves_the_ticker_after_the_end()
    {
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        var bar = Bar(ProgressType.SLICE);
        // Started 10 s ago and lasting 40 s, so 10 / 40 = 0.25. Being the first data it is shown
        // at once, without a catch-up. Two decimals leave room for the clock moving on.
        bar.ApplyDataAsTime(TimeExtension.CurrentServerTimeMillis - 10_000, 40_000);
        Assert.Equal(0.25f, bar.progress!.fillAmount, 2);
        Assert.NotNull(bar.Ticker);
        Assert.False(bar.CatchingUp);

        var behind = Bar(ProgressType.SLICE);
        // This earlier value makes the timer start behind its true 0.25, so it glides there
        // instead of jumping.
        behind.ApplyData(0.1f);
        behind.ApplyDataAsTime(TimeExtension.CurrentServerTimeMillis - 10_000, 40_000);
        Assert.True(behind.CatchingUp);
        Assert.Equal(0.1f, behind.progress!.fillAmount, 2);
        Seconds(0.3f);
        Assert.InRange(behind.progress.fillAmount, 0.15f, 0.245f);
        Seconds(0.45f);
        Assert.False(behind.CatchingUp);
        Assert.Equal(0.25f, behind.progress.fillAmount, 2);

        // Kept in a variable because the bar drops its own reference, and the test has to see that
        // the item was cancelled as well.
        var ticker = bar.Ticker!;
        // 50 s of 40 lie past the end, so the fraction is held at exactly 1. The ticker is dropped
        // at the next refresh, once the catch-up has finished.
        bar.startTime = TimeExtension.CurrentServerTimeMillis - 50_000;
        Assert.True(bar.CatchingUp);
        Seconds(0.75f);
        Assert.Equal(1f, bar.progress.fillAmount);
        bar.RefreshAsTimer();
        Assert.Null(bar.Ticker);
        Assert.True(ticker.cancel);
    }

    [Fact]
    public void A_timer_with_a_sub_duration_trails_behind_it()
    {
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        var bar = Bar(ProgressType.SLICE);
        bar.ApplyDataAsTime(TimeExtension.CurrentServerTimeMillis - 10_000, 40_000, 20_000);
        // The main bar stands at 10 / 40 = 0.25, and the sub bar is expected half a bar ahead of
        // it at 0.75.
        Assert.Equal(0.25f, bar.progress!.fillAmount, 2);
        Assert.Equal(0.75f, bar.sub_progress!.fillAmount, 2);
    }

    private (OpenProgress Bar, QuorvText Text) Labelled(ProgressTextType textType, bool limit = false)
    {
        var go = new GameObject("label", typeof(RectTransform));
        go.transform.SetParent(_canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(300, 40);
        var text = go.AddComponent<QuorvText>();
        var ex = go.AddComponent<QuorvEx>();
        // The label and its type are set before Wake, which creates the label's parameters: one
        // for a percentage, three for a division.
        var bar = Bar(ProgressType.SLICE, b =>
        {
            b.textEx = ex;
            b.textType = textType;
            b.txtLimit = limit;
        });
        return (bar, text);
    }

    /// <summary>
    /// Strips colour and link tags, so labels are compared by their visible characters only.
    /// </summary>
    private static string Plain(string t) => System.Text.RegularExpressions.Regex.Replace(t, "<[^<>]*>", "");

    [Fact]
    public void The_label_shows_the_clamped_fraction_the_division_and_the_clamped_number()
    {
        var (percent, percentText) = Labelled(ProgressTextType.PERCENT);
        Assert.Single(percent.textEx!.paramDatas);
        // Above the whole range: the label stops at 100 percent.
        percent.percentage = 1.3f;
        Assert.Equal("100.0%", Plain(percentText.text));

        var (division, divisionText) = Labelled(ProgressTextType.DIVISION);
        Assert.Equal(3, division.textEx!.paramDatas.Count);
        // The maximum comes first and the current value second, the reverse of the order in the
        // label.
        division.ApplyData(200f, 150f);
        Assert.Equal("150/200", Plain(divisionText.text));

        var (number, numberText) = Labelled(ProgressTextType.NUMBER);
        number.ApplyData(100f, 150f);
        // The second write rolls the number down from the unclamped first one.
        Seconds(0.5f);
        Assert.Equal("100", Plain(numberText.text));
        var (unlimited, unlimitedText) = Labelled(ProgressTextType.NUMBER, limit: true);
        // With txtLimit set the number is not held to the maximum, so 150 of 100 stays 150; with
        // it unset the label above ends at 100.
        unlimited.ApplyData(100f, 150f);
        Seconds(0.5f);
        Assert.Equal("150", Plain(unlimitedText.text));
    }

    [Fact]
    public void A_timer_label_counts_down_to_the_end()
    {
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        var (bar, text) = Labelled(ProgressTextType.TIMER);
        Assert.Equal(TextFormatType.TIME, bar.textEx!.paramDatas[0].formatType);
        bar.ApplyDataAsTime(TimeExtension.CurrentServerTimeMillis - 10_000, 40_000);
        // A count-down shows from the next ticker second.
        Seconds(1.05f);
        // 30 s remain at the start and about 29 when it is read; the neighbouring seconds allow
        // for rounding and for where the tick falls.
        Assert.Matches("^00:00:(28|29|30)$", Plain(text.text));
    }
}
