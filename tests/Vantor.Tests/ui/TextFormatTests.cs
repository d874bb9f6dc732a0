/*
 * Checks how a TextFormat turns its data into display text, and how a changed number becomes a
 * timed roll-up. Of builds a format, resultText and resultData give its text without and with
 * colour, and ApplyData either stores new data at once and returns null or returns a roll-up that
 * writes it as its time is set. The tests share the language manager's table and the current
 * culture, which the constructor prepares and Dispose restores.
 */
using Vantor.Tests.core;
using VantorLib;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>
/// The texts live in a single shared LanguageManager; xUnit does not run tests of one collection in
/// parallel, so they cannot disturb each other's entries.
/// </summary>
[Collection("language")]
public sealed class TextFormatTests : IDisposable
{
    private readonly CultureScope _culture = new("en-US");

    /// <summary>
    /// xUnit makes a new instance for every test case, so the entries are added before each case
    /// and removed after it by Dispose.
    /// </summary>
    public TextFormatTests()
    {
        LanguageManager.Instance.texts["tf_k0"] = "Zero";
        LanguageManager.Instance.texts["tf_k1"] = "One";
        LanguageManager.Instance.texts["tf_k2"] = "Two";
        LanguageManager.Instance.texts["tf_pre_x"] = "Prefixed";
    }

    public void Dispose()
    {
        foreach (var k in new[] { "tf_k0", "tf_k1", "tf_k2", "tf_pre_x" })
            LanguageManager.Instance.texts.Remove(k);
        _culture.Dispose();
    }

    private static TextFormat Of(TextFormatType type, string? import, string? baseData = null) =>
        new() { formatType = type, importData = import, baseData = baseData };

    /// <summary>
    /// In a position the minus signs act as separators, so "-5 -7" gives 5 and 7. One number alone,
    /// or one too large for a 32-bit integer, gives -/-. A string keeps its braces unformatted, and
    /// a key without a text is shown as it stands.
    /// </summary>
    [Theory]
    [InlineData(TextFormatType.POSITION, "12,34", "<link=0>X:12 Y:34</link>")]
    [InlineData(TextFormatType.POSITION, "-5 -7", "<link=0>X:5 Y:7</link>")]
    [InlineData(TextFormatType.POSITION, "x12", "<link=0>-/-</link>")]
    [InlineData(TextFormatType.POSITION, "99999999999,1", "<link=0>-/-</link>")]
    [InlineData(TextFormatType.ROME_NUMBER, "3.5", "-")]
    [InlineData(TextFormatType.ROME_NUMBER, "4", "IV")]
    [InlineData(TextFormatType.NUMBER, "1234.5", "<link=0>1,234</link>")]
    [InlineData(TextFormatType.NUMBER, "lots", "<link=0>NaN</link>")]
    [InlineData(TextFormatType.STRING, "as is {0}", "as is {0}")]
    [InlineData(TextFormatType.DEFAULT, "tf_k1", "One")]
    [InlineData(TextFormatType.DEFAULT, "no_such_key", "no_such_key")]
    [InlineData(TextFormatType.TIME, "soon", "NaN")]
    public void Each_type_shows_its_data_and_numbers_and_positions_are_links(TextFormatType type, string data, string shown) =>
        Assert.Equal(shown, Of(type, data).resultText);

    /// <summary>
    /// With three keys the valid indices are 0 to 2: 7 is lowered to 2, -1 raised to 0, and data
    /// that is no number counts as 0.
    /// </summary>
    [Theory]
    [InlineData("7", "Two")]
    [InlineData("-1", "Zero")]
    [InlineData("a", "Zero")]
    [InlineData("1", "One")]
    public void A_text_array_picks_a_clamped_entry_of_its_keys(string import, string shown) =>
        Assert.Equal(shown, Of(TextFormatType.TEXT_ARRAY, import, "tf_k0;tf_k1;tf_k2").resultText);

    [Fact]
    public void Data_is_the_run_time_data_unless_empty_and_a_prefix_forms_the_key()
    {
        Assert.Equal("base", Of(TextFormatType.STRING, "", "base").anyData);
        Assert.Equal("base", Of(TextFormatType.STRING, null, "base").anyData);
        Assert.Equal("run", Of(TextFormatType.STRING, "run", "base").anyData);
        // The key looked up is prefix plus data, "tf_pre_" + "x"; without the prefix the bare "x"
        // would be used as key.
        var p = Of(TextFormatType.DEFAULT, "x");
        p.prefix = "tf_pre_";
        Assert.Equal("Prefixed", p.resultText);
    }

    [Fact]
    public void Colours_wrap_the_link_tag_and_only_numbers_times_and_positions_have_one()
    {
        var pos = Of(TextFormatType.POSITION, "1 2");
        pos.index = 4;
        Assert.Equal("<color=#3399FF><link=4>X:1 Y:2</link></color>", pos.resultData);
        Assert.Equal(("#FFEE88", "#53FF32"), (Of(TextFormatType.NUMBER, "1").resultColor, Of(TextFormatType.TIME, "1").resultColor));
        Assert.Null(Of(TextFormatType.ROME_NUMBER, "1").resultColor);
        Assert.Equal("I", Of(TextFormatType.ROME_NUMBER, "1").resultData);
        // Colour and touch are separate: a time has a colour yet is not touchable. Empty data does
        // not change the answer, so it depends on the type.
        Assert.Equal((true, true, false), (Of(TextFormatType.NUMBER, "").touchable, Of(TextFormatType.POSITION, "").touchable, Of(TextFormatType.TIME, "").touchable));
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("1800000000000", true)]
    public void Only_a_count_down_with_a_time_needs_ticking(string data, bool tick)
    {
        var p = Of(TextFormatType.TIME, data);
        // Holds for all three data values, since the format is not a count-down until timetype is
        // set below; both "0" and "" then count as having no time.
        Assert.False(p.needTick);
        p.timeFormat.timetype = TimeFormat.TimeType.TIME_REMAIN;
        Assert.Equal(tick, p.needTick);
    }

    /// <summary>
    /// The length stays between 0.06 and 0.3 seconds. Changes of 3 and 0 both give the minimum, 787
    /// and 100000 both the maximum, and 10 lies between at about 0.104. Equal numbers still return
    /// a roll-up, not null.
    /// </summary>
    [Theory]
    [InlineData("0", "10", 0.3f * 0.345388f)]
    [InlineData("5", "2", 0.06f)]
    [InlineData("5", "5", 0.06f)]
    [InlineData("0", "787", 0.3f)]
    [InlineData("0", "100000", 0.3f)]
    public void A_number_with_earlier_data_gives_a_roll_up_whose_length_grows_with_the_change(string from, string to, float seconds)
    {
        var p = Of(TextFormatType.NUMBER, from);
        var roll = p.ApplyData(to);
        Assert.NotNull(roll);
        Assert.Equal(seconds, roll.maxTime, 4);
        Assert.Same(p, roll.format);
        // ApplyData leaves the old data in place; setting the roll-up's time is what writes it.
        Assert.Equal(from, p.importData);
        // The roll-up writes the data: eased halfway, and the target exactly at its end.
        roll.time = roll.maxTime / 2;
        Assert.Equal((float.Parse(from) + float.Parse(to)) / 2, float.Parse(p.importData!, System.Globalization.CultureInfo.InvariantCulture), 3);
        // A time far beyond maxTime must stop at the target and write it exactly as given, with no
        // rounding left from the easing.
        roll.time = 5f;
        Assert.Equal(to, p.importData);
    }

    /// <summary>
    /// Null from ApplyData means the data is already stored. Empty earlier data offers no number to
    /// start from, and a maxTweenTime of 0 leaves no time to roll.
    /// </summary>
    [Fact]
    public void A_first_number_a_zero_scale_and_other_types_take_the_data_at_once()
    {
        var first = Of(TextFormatType.NUMBER, "");
        Assert.Null(first.ApplyData("5"));
        Assert.Equal("5", first.importData);
        var still = Of(TextFormatType.NUMBER, "5");
        still.maxTweenTime = 0f;
        Assert.Null(still.ApplyData("9"));
        Assert.Equal("9", still.importData);
        var text = Of(TextFormatType.STRING, "a");
        Assert.Null(text.ApplyData("b"));
        Assert.Equal("b", text.importData);
    }

    /// <summary>
    /// Either side failing to parse throws before anything is stored, so the earlier data survives.
    /// </summary>
    [Theory]
    [InlineData("5", "many")]
    [InlineData("old", "5")]
    public void A_number_with_earlier_data_given_a_non_number_is_a_format_error(string from, string to)
    {
        var p = Of(TextFormatType.NUMBER, from);
        var e = Assert.Throws<FormatException>(() => p.ApplyData(to));
        Assert.Contains("NUMBER parameter", e.Message);
        Assert.Equal(from, p.importData);
    }

    [Fact]
    public void Numbers_are_read_culture_invariant_and_shown_with_the_cultures_separators()
    {
        // Disposed at the end of the method, before the class's own scope, so the cultures are
        // undone in reverse order.
        using var german = new CultureScope("de-DE");
        Assert.Equal("<link=0>1.234</link>", Of(TextFormatType.NUMBER, "1234.5").resultText);
        var p = Of(TextFormatType.NUMBER, "1.5");
        var roll = p.ApplyData("2.5")!;
        roll.time = 10f;
        // The finished roll-up stores "2.5" and not "2,5": stored data keeps the invariant form so
        // that it can be read back under any culture.
        Assert.Equal("2.5", p.importData);
    }
}
