/*
 * Tests how SliderGroup keeps a slider, two stepping buttons and a text input in agreement. Group
 * assembles the widgets under an inactive root and then activates it, at which point the group
 * links itself to its buttons and writes the first text. Input arrives by pointer presses on the
 * buttons, by Type for the text field, or by ApplyData, and each test then compares the slider's
 * value with the displayed text. The two may differ on purpose, since isInt rounds the display but
 * not the value.
 */
using System.Globalization;
using Platform;
using Platform.UI;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The slider group's stepping buttons, its text input and its data calls.</summary>
public sealed class SliderGroupTests : ControlsTestBase
{
    // Add button at (400, 100), subtract button at (100, 100), both 100 x 100.
    private const float AddX = 450, SubX = 150, ButtonY = 150;

    /// <summary>
    /// The root has to stay inactive until the slider, buttons and input are assigned, because the
    /// group wires them as it wakes.
    /// </summary>
    private SliderGroup Group(float max = 99f, float gap = 1f, bool isInt = true)
    {
        var root = Widget("Group", 0, 0, 640, 400, active: false);
        var slider = Widget("Slider", 0, 300, 640, 50, root.transform).AddComponent<Slider>();
        slider.maxValue = max;
        var group = root.AddComponent<SliderGroup>();
        group.slider = slider;
        group.btnAdd = Widget("Add", 400, 100, 100, 100, root.transform).AddComponent<SliderButton>();
        group.btnSub = Widget("Sub", 100, 100, 100, 100, root.transform).AddComponent<SliderButton>();
        group.input = Widget("Input", 200, 220, 240, 60, root.transform).AddComponent<InputField>();
        group.buttonGap = gap;
        group.isInt = isInt;
        root.SetActive(true);
        return group;
    }

    /// <summary>
    /// Plays a whole edit, since the slider is expected to have taken the text once the field is
    /// deactivated.
    /// </summary>
    private static void Type(SliderGroup group, string text)
    {
        var input = group.input!;
        input.ActivateInputField();
        input.text = text;
        input.DeactivateInputField();
    }

    [Fact]
    public void The_group_wires_its_buttons_and_shows_the_value_when_it_wakes()
    {
        var group = Group();

        Assert.Same(group, group.btnAdd!.group);
        Assert.Equal(1, group.btnAdd.focus);
        Assert.Same(group, group.btnSub!.group);
        Assert.Equal(-1, group.btnSub.focus);
        Assert.Equal("0", group.input!.text);
    }

    /// <summary>
    /// The 2.5 row runs with isInt on, so a step is not rounded; a gap of 0 makes the step
    /// harmless.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0f)]
    public void A_tap_steps_once_by_the_gap(float gap, float expected)
    {
        var group = Group(gap: gap);
        Pointer(AddX, ButtonY, true);
        Hold(AddX, ButtonY, 0.2f);
        Pointer(AddX, ButtonY, false);

        Assert.Equal(expected, group.slider!.value);
    }

    [Fact]
    public void Held_one_point_two_seconds_it_steps_five_times_and_the_release_adds_nothing()
    {
        var group = Group();
        Pointer(AddX, ButtonY, true);
        // Stops just short of 1.2 seconds so that a step due at that moment cannot blur the count.
        Hold(AddX, ButtonY, 1.18f);
        Assert.Equal(5f, group.slider!.value);

        Pointer(AddX, ButtonY, false);
        Assert.Equal(5f, group.slider.value);
        Assert.Equal("5", group.input!.text);
    }

    [Fact]
    public void The_subtract_button_steps_down_within_the_slider_range()
    {
        var group = Group();
        group.ApplyData(0, 3, 99);
        Pointer(SubX, ButtonY, true);
        // Two seconds is time for more than the three steps available, as 1.18 seconds already
        // gives five, so the slider's minimum has to stop the value at 0.
        Hold(SubX, ButtonY, 2f);
        Pointer(SubX, ButtonY, false);

        Assert.Equal(0f, group.slider!.value);
    }

    [Fact]
    public void While_the_game_is_paused_holding_steps_nothing()
    {
        var group = Group();
        AtTimeScale(0f, () =>
        {
            Pointer(AddX, ButtonY, true);
            Hold(AddX, ButtonY, 2f);
            Assert.Equal(0f, group.slider!.value);
        });
    }

    [Fact]
    public void The_one_value_form_sets_the_value_before_the_maximum()
    {
        var group = Group(max: 1f);
        group.slider!.value = 1f;
        // The value 5 meets the old maximum of 1 and is cut to 1, and only then does the maximum
        // rise to 5. The opposite order would leave the slider at 5.
        group.ApplyData(5f);
        Assert.Equal(1f, group.slider.value);
        Assert.Equal(5f, group.slider.maxValue);

        group.ApplyData(0.5f);
        Assert.Equal(0f, group.slider.value);
        Assert.Equal("0", group.input!.text);
    }

    [Fact]
    public void The_range_forms_set_range_and_value_and_show_it()
    {
        var group = Group();
        group.ApplyData(10f, 15f, 20f);
        Assert.Equal((10f, 15f, 20f), (group.slider!.minValue, group.slider.value, group.slider.maxValue));

        // Here the order matters the other way: 30 lies above the old maximum of 20 and survives
        // only because the maximum of 40 is in place first.
        group.ApplyData(30f, 40f);
        Assert.Equal((30f, 40f), (group.slider.value, group.slider.maxValue));
        Assert.Equal("30", group.input!.text);
    }

    /// <summary>
    /// The text is limited only by the maximum: 12 becomes 10 in both places, but -5 stays in the
    /// input while the slider stops at its own minimum, 0. NaN counts as 0, and 3.7 keeps its
    /// fraction despite isInt.
    /// </summary>
    [Theory]
    [InlineData("12", 10f, "10")]
    [InlineData("7", 7f, "7")]
    [InlineData("3.7", 3.7f, "3.7")]
    [InlineData("NaN", 0f, "0")]
    [InlineData("-5", 0f, "-5")]
    public void Typed_text_sets_the_slider_clamped_to_the_maximum_and_is_written_back_unrounded(string typed, float value, string shown)
    {
        var group = Group(max: 10f);
        // Starting from 2 makes the rows that expect 0 prove a real change.
        group.slider!.value = 2f;
        Type(group, typed);

        Assert.Equal(value, group.slider.value);
        Assert.Equal(shown, group.input!.text);
    }

    [Fact]
    public void Text_that_is_no_number_leaves_slider_and_input_as_they_are()
    {
        var group = Group(max: 10f);
        group.slider!.value = 4f;
        Type(group, "abc");

        Assert.Equal(4f, group.slider.value);
        Assert.Equal("abc", group.input!.text);
        Assert.DoesNotContain(Logs, l => l.Type is LogType.Error or LogType.Exception);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Rounding -0.4 yields
    /// negative zero, which .NET can print as "-0", so the plain "0" is a case of its own.
    /// </summary>
    [Theory]
    [InlineData(2.5f, true, "2")]
    [InlineData(3.5f, true, "4")]
    [InlineData(-2.5f, true, "-2")]
    [InlineData(-0.4f, true, "0")]
    [InlineData(7.6f, true, "8")]
    [InlineData(7.25f, false, "7.25")]
    public void The_display_is_the_nearest_whole_number_with_halves_to_even(float value, bool isInt, string shown)
    {
        var group = Group(isInt: isInt);

        Assert.Equal(shown, group.DisplayText(value));
    }

    [Fact]
    public void The_input_is_written_and_read_in_the_current_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var group = Group(isInt: false);
            group.slider!.value = 7.25f;
            Assert.Equal("7,25", group.input!.text);

            // Feeds the displayed text back in: a reader using the invariant culture could take
            // the comma for a group separator and get 725 instead of 7.25.
            Type(group, group.input.text);
            Assert.Equal(7.25f, group.slider.value);
            Assert.Equal("7,25", group.input.text);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails,
            // or later tests would format numbers the German way.
            CultureInfo.CurrentCulture = previous;
        }
    }
}
