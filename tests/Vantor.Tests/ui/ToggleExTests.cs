/*
 * Checks that a tap flips a toggle, that its label follows the on and off colours, and that a
 * press which moves too far does nothing. Each test builds its widget with Toggle and drives it
 * with Tap, which sends pointer events at fixed coordinates.
 */
using Platform;
using Platform.Quorv;
using VantorLib.UI;

namespace Vantor.Tests.ui;

/// <summary>The extended toggle: the click rule of the extended button and the label coloured by state.</summary>
public sealed class ToggleExTests : ControlsTestBase
{
    private static readonly Color Off = new(0.5f, 0.5f, 0.5f);
    private static readonly Color On = new(1f, 0.8f, 0.2f);

    /// <summary>
    /// The object stays inactive until its colours and label are set, so code that runs on
    /// activation already finds them. The frame run afterwards lets start-up finish before a test
    /// looks at the label.
    /// </summary>
    private ToggleEx Toggle(bool withLabel)
    {
        var go = Widget("Toggle", 100, 100, 200, 100, active: false);
        var toggle = go.AddComponent<ToggleEx>();
        toggle.NormalColor = Off;
        toggle.OnSelectColor = On;
        if (withLabel)
            toggle.targetText = Widget("Label", 100, 100, 200, 100, go.transform).AddComponent<QuorvText>();
        go.SetActive(true);
        Host.RunFrame();
        return toggle;
    }

    /// <summary>
    /// The release comes back to the starting point, so dx strays only during the press: at 21 the
    /// pointer goes from x 150 to 171 and back, and the toggle must still stay off.
    /// </summary>
    private void Tap(float dx = 0f)
    {
        Pointer(150, 150, true);
        Pointer(150 + dx, 150, true);
        Pointer(150, 150, false);
    }

    [Fact]
    public void The_label_takes_the_colour_of_the_state_at_start_and_on_every_change()
    {
        var toggle = Toggle(withLabel: true);
        Assert.Equal(Off, toggle.targetText!.color);

        Tap();
        Assert.True(toggle.isOn);
        Assert.Equal(On, toggle.targetText.color);

        toggle.isOn = false;
        Assert.Equal(Off, toggle.targetText.color);
    }

    [Fact]
    public void Without_a_label_it_toggles_and_colours_nothing()
    {
        var toggle = Toggle(withLabel: false);
        Tap();
        Assert.True(toggle.isOn);
        Tap();
        Assert.False(toggle.isOn);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(21f, false)]
    public void A_press_that_strays_farther_than_its_distance_does_not_toggle(float distance, bool toggles)
    {
        var toggle = Toggle(withLabel: true);
        Tap(distance);

        Assert.Equal(toggles, toggle.isOn);
    }
}
