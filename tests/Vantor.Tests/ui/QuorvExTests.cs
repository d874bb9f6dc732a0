/*
 * Checks how QuorvEx expands a template and its parameters into tagged text, rolls numbers, runs
 * count-downs and passes link clicks on. Rich builds the component with its parameters, the first
 * being the template: "{n}" in it stands for entry n + 1 of paramDatas. RefreshData expands what
 * is there, while ApplyData first hands new items to the parameters and may start a roll-up or a
 * timer. Nothing shows before one of these calls or the first frame. Plain strips the tags where
 * only the visible characters matter.
 */
using System.Numerics;
using Platform;
using Platform.Quorv;
using Vantor.Tests.core;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

// Frames of 10 ms; tweens of the rich text run on unscaled time, which the headless clock moves alike.
public sealed class QuorvExTests() : VantorEngineTestBase(0.01)
{
    /// <summary>
    /// Numbers are expected with commas between the thousands, which depends on the culture.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");
    private static readonly DateTime s_now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    public override void Dispose()
    {
        _culture.Dispose();
        base.Dispose();
    }

    private (QuorvEx Ex, QuorvText Text) Rich(params TextFormat[] parameters)
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var go = new GameObject("rich", typeof(RectTransform));
        go.transform.SetParent(canvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new Vector2(600, 100);
        var text = go.AddComponent<QuorvText>();
        var ex = go.AddComponent<QuorvEx>();
        // The parameters go in after the component is added and before any frame, so its first
        // refresh already sees them.
        ex.paramDatas.AddRange(parameters);
        return (ex, text);
    }

    /// <summary>
    /// With keep set the entry is passed over when ApplyData hands out its items, so templates
    /// usually have it.
    /// </summary>
    private static TextFormat Str(string data, bool keep = false) => new() { formatType = TextFormatType.STRING, baseData = data, ignoreImportData = keep };

    private static TextFormat Num(string? data = null) => new() { formatType = TextFormatType.NUMBER, importData = data };

    private static string Plain(string t) => System.Text.RegularExpressions.Regex.Replace(t, "<[^<>]*>", "");

    [Fact]
    public void References_and_inline_tokens_expand_into_the_renderers_text()
    {
        var (none, noneText) = Rich();
        noneText.text = "kept as given";
        // Without parameters there is no template, and a refresh must not wipe the text already in
        // the renderer.
        none.RefreshData();
        Assert.Equal("kept as given", noneText.text);

        var (ex, text) = Rich(Str("{0}|{1}|{3}|{x}"), Str("one"), Str("two"));
        ex.RefreshData();
        // Only two entries follow the template, so "{3}" has no target, and "{x}" is no number:
        // both stay as written.
        Assert.Equal("one|two|{3}|{x}", text.text);
        // A refresh also tells each parameter its place in the list and its owner; the place
        // becomes its link id.
        Assert.Equal((1, 2), (ex.paramDatas[1].index, ex.paramDatas[2].index));
        Assert.Same(ex, ex.paramDatas[2].quorvEx);

        ex.paramDatas[0].baseData = "[/big=12000/]";
        // Links of inline tokens count from 50 in order of appearance, apart from the ids of the
        // parameters.
        ex.RefreshData();
        Assert.Equal("<color=#FFEE88><link=50>12K</link></color>", text.text);
        ex.paramDatas[0].baseData = "a [/big=1/] b [/comma=1234/] c [/pos=3,4/]";
        ex.RefreshData();
        Assert.Equal("a <color=#FFEE88><link=50>1</link></color> b <color=#FFEE88><link=51>1,234</link></color> c <color=#3399FF><link=52>X:3 Y:4</link></color>", text.text);
        // The type ends at the first "=", the value at the first "/]".
        ex.paramDatas[0].baseData = "[/per=1234/] [/a=b=c/] [/x=y/]/]";
        ex.RefreshData();
        // "a" and "x" are unknown types, so their bare values are shown: "b=c", and "y" followed
        // by the "/]" left over.
        Assert.Equal("<color=#FFEE88><link=50>12.34%</link></color> b=c y/]", text.text);
    }

    [Fact]
    public void A_long_text_of_unclosed_tokens_stays_as_written()
    {
        // Thousands of token starts without an end: a backtracking search would take minutes here.
        var unclosed = string.Concat(Enumerable.Repeat("[/=", 6000));
        var (ex, text) = Rich(Str("{0}", keep: true), Str(unclosed));
        ex.RefreshData();
        Assert.Equal(unclosed, text.text);
    }

    [Fact]
    public void A_token_inside_a_localised_result_expands_but_a_reference_there_does_not()
    {
        var key = new TextFormat { formatType = TextFormatType.DEFAULT, baseData = "qx_power" };
        var (ex, text) = Rich(Str("Hero: {0}"), key);
        // The value of an unknown type is looked up as a language key and shown as it is if there
        // is no entry: "qx_word" gives "word", "plain" stays. The "{0}" here names the very
        // parameter being expanded, so following it would never end.
        LanguageManager.Instance.texts["qx_power"] = "power [/big=5000/] {0} [/qx_unknown=qx_word/] [/zz=plain/]";
        LanguageManager.Instance.texts["qx_word"] = "word";
        try
        {
            ex.RefreshData();
            Assert.Equal("Hero: power <color=#FFEE88><link=50>5K</link></color> {0} word plain", text.text);
        }
        finally
        {
            // The language table is shared through Instance, so the entries must go even when the
            // assertion fails.
            LanguageManager.Instance.texts.Remove("qx_power");
            LanguageManager.Instance.texts.Remove("qx_word");
        }
    }

    [Fact]
    public void Without_colour_change_the_links_stay_and_the_colours_go()
    {
        var (ex, text) = Rich(Str("{0} [/big=7/]"), new TextFormat { formatType = TextFormatType.POSITION, baseData = "1,2" });
        ex.useColorChange = false;
        ex.RefreshData();
        // The parameter's link takes its place in the list, 1, and the inline token takes 50.
        Assert.Equal("<link=1>X:1 Y:2</link> <link=50>7</link>", text.text);
    }

    [Fact]
    public void The_text_starts_at_the_first_frame_and_an_equal_text_is_not_set_again()
    {
        var (ex, text) = Rich(Str("hello"));
        Assert.Equal("", text.text);
        Frames(1);
        Assert.Equal("hello", text.text);
        text.text = "<b>hello</b>";
        ex.paramDatas[0].baseData = "<b>hello</b>";
        ex.RefreshData();
        Assert.Equal("<b>hello</b>", text.text);
    }

    [Fact]
    public void Items_go_to_the_parameters_in_order_past_those_that_keep_their_data()
    {
        var (ex, text) = Rich(Str("{0},{1},{2}", keep: true), Str("a"), Str("b", keep: true), Str("c"));
        // One item for two open parameters: the first takes it and the last keeps "c".
        ex.ApplyData(["x"]);
        Assert.Equal("x,b,c", text.text);
        // "z" passes over the kept "b" to the last parameter, and the surplus item is dropped
        // without an error.
        ex.ApplyData(["y", "z", "ignored"]);
        Assert.Equal("y,b,z", text.text);
        Assert.Throws<ArgumentNullException>(() => ex.ApplyData(null!));
    }

    [Fact]
    public void Changed_numbers_roll_up_together_each_for_its_own_length()
    {
        var (ex, text) = Rich(Str("{0}/{1}/{2}", keep: true), Num("100"), Num("100"), Num("0"));
        ex.ApplyData(["110", "103", "1000"]);
        // The length grows with the distance, but far less than in proportion: 3 takes 0.06 s, 10
        // about 0.10 s and 1000 takes 0.3 s. One tween runs them all, as long as the longest.
        Assert.Equal([0.1036f, 0.06f, 0.3f], ex.nths.Select(n => MathF.Round(n.maxTime, 4)));
        Assert.Equal(0.3f, ex.numberJumpTween!.Duration(), 4);
        // The numbers start from their old values; the data is what the roll-up writes.
        Assert.Equal("100/100/0", Plain(text.text));
        // After 0.08 s the second number, with its 0.06 s, has arrived while the third is still
        // rolling.
        Frames(8);
        var mid = Plain(text.text).Split('/');
        Assert.Equal("103", mid[1]);
        Assert.InRange(int.Parse(mid[2].Replace(",", "")), 1, 999);
        Frames(30);
        Assert.Equal("110/103/1,000", Plain(text.text));
        Assert.Equal(0.3f, ex.numberJumpTimer, 3);
    }

    [Fact]
    public void A_second_apply_during_a_roll_up_shows_the_earlier_targets_and_rolls_from_them()
    {
        var (ex, text) = Rich(Str("{0}", keep: true), Num("0"));
        ex.ApplyData(["1000"]);
        // Only 0.03 s have passed, so the number is still on its way to 1,000 when the next data
        // comes.
        Frames(3);
        Assert.NotEqual("1,000", Plain(text.text));
        ex.ApplyData(["2000"]);
        Assert.Equal("1,000", Plain(text.text));
        // The first roll-up is completed rather than dropped, so the second starts from its target
        // 1000 and not from the number last seen.
        Assert.Equal((1000f, 2000f), (ex.nths[0].startNumber, ex.nths[0].targetNumber));
        Frames(40);
        Assert.Equal("2,000", Plain(text.text));
    }

    [Fact]
    public void First_data_and_a_zero_tween_time_show_at_once()
    {
        var (ex, text) = Rich(Str("{0}", keep: true), Num());
        // The parameter has no number yet, so there is nothing to roll from and no tween is made.
        ex.ApplyData(["5"]);
        Assert.Equal("5", Plain(text.text));
        Assert.Null(ex.numberJumpTween);
        ex.SetTweenTime(0f);
        ex.ApplyData(["5000"]);
        Assert.Equal("5,000", Plain(text.text));
        Assert.Empty(ex.nths);
    }

    /// <summary>
    /// The limit itself still waits: 0.0005 s refreshes inside the call, 0.001 s only by the next
    /// frame of 10 ms.
    /// </summary>
    [Theory]
    [InlineData(0.0005f, true)]
    [InlineData(0.001f, false)]
    public void A_delay_below_a_millisecond_refreshes_at_once(float delay, bool atOnce)
    {
        var (ex, text) = Rich(Str("{0}", keep: true), Str("old"));
        ex.RefreshData();
        ex.applyDataDelay = delay;
        ex.ApplyData(["new"]);
        Assert.Equal(atOnce ? "new" : "old", text.text);
        Frames(1);
        Assert.Equal("new", text.text);
    }

    [Fact]
    public void A_number_given_a_non_number_fails_after_completing_the_earlier_roll_up()
    {
        var (ex, text) = Rich(Str("{0} {1}", keep: true), Str("a"), Num("1"));
        ex.ApplyData(["b", "100"]);
        // The text item "c" is already stored when the number fails to parse. The number keeps
        // "100", the target of the roll-up that was completed first, and no tween is left behind.
        Assert.Throws<FormatException>(() => ex.ApplyData(["c", "many"]));
        Assert.Equal(("c", "100"), (ex.paramDatas[1].importData, ex.paramDatas[2].importData));
        Assert.Null(ex.numberJumpTween);
    }

    [Fact]
    public void A_count_down_shows_first_at_the_next_ticker_second_and_its_timer_stops_with_ClrTweens_and_destroy()
    {
        // Server time stands still, so an end 90 s ahead still reads 00:01:30 after a second of
        // frames. Only the ticker's second makes it appear.
        TestHooks.ServerNow = () => s_now;
        new GameObject("TimeTikcer").AddComponent<TimeTicker>();
        var remain = new TextFormat { formatType = TextFormatType.TIME };
        remain.timeFormat.timetype = TimeFormat.TimeType.TIME_REMAIN;
        remain.timeFormat.accuracy = TimeFormat.TimeAccuracy.SIMPLE;
        var (ex, text) = Rich(Str("left {0}", keep: true), remain);
        Frames(2);
        var end = new DateTimeOffset(s_now.AddSeconds(90)).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        ex.ApplyData([end]);
        Assert.True(ex.TimerOn);
        Assert.NotNull(ex.tickItem);
        Assert.DoesNotContain("00:01:30", text.text);
        // 101 frames are 1.01 s, just enough to pass a whole ticker second.
        Frames(101);
        Assert.Equal("left 00:01:30", Plain(text.text));

        ex.ClrTweens();
        Assert.False(ex.TimerOn);
        Assert.Null(ex.tickItem);

        // A refresh that expands a "time_remain" token turns the timer on again.
        ex.paramDatas[0].baseData = "[/time_remain=" + end + "/]";
        ex.RefreshData();
        Assert.True(ex.TimerOn);
        // Held here so that its cancel flag can be read after the component is destroyed.
        var item = ex.tickItem!;
        EngineObject.Destroy(ex.gameObject);
        Frames(1);
        Assert.True(item.cancel);
    }

    [Fact]
    public void Position_clicks_reach_the_registered_callback_with_the_raw_data_and_other_links_are_logged()
    {
        var received = new List<(string, QuorvEx)>();
        var pos = new TextFormat { formatType = TextFormatType.POSITION, baseData = "12,34" };
        var (ex, _) = Rich(Str("{0} {1}", keep: true), pos, Num("5"));
        ex.RefreshData();
        TextFormat.SetLuaCallback(null);
        // Without a callback a click on a position must pass without an exception.
        ex.ClickAtLink(1);
        Assert.Empty(received);
        TextFormat.SetLuaCallback(new Recorder(received));
        try
        {
            // Link 1 is the position parameter; the callback gets its data as written, not the "X:
            // Y:" form shown on screen.
            ex.ClickAtLink(1);
            Assert.Equal([("12,34", ex)], received);
            // Link 2 is a number, so its expanded text is logged and the callback is not called.
            ex.ClickAtLink(2);
            Assert.Contains("<color=#FFEE88><link=2>5</link></color>", Messages);
            // Neither id belongs to a parameter, so the list must still hold the one click from
            // before.
            ex.ClickAtLink(50);
            ex.ClickAtLink(-1);
            Assert.Single(received);
        }
        finally
        {
            // The callback is static and would otherwise receive clicks from later tests.
            TextFormat.SetLuaCallback(null);
        }
    }

    private sealed class Recorder(List<(string, QuorvEx)> into) : ILuaQuorvCallback
    {
        public void OnPosClick(string data, QuorvEx source) => into.Add((data, source));
    }
}
