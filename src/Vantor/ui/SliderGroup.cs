using System.Globalization;
using Platform.EventSystems;
using Platform.UI;

namespace VantorLib.UI;

/// <summary>
/// A slider with an add and a subtract <see cref="SliderButton"/> and a text input, kept showing the same
/// number: the slider's changes are written into the input, and the text typed is applied to the slider
/// when editing ends.
/// </summary>
/// <remarks>
/// Main thread only. The input is written and read in the current culture, so what it shows reads back.
/// A group needs all four of its references when it wakes.
/// </remarks>
public class SliderGroup : UIBehaviour
{
    public Slider? slider;

    public SliderButton? btnAdd;

    public SliderButton? btnSub;

    public InputFieldBase? input;

    /// <summary>Show the value as the nearest whole number.</summary>
    public bool isInt = true;

    /// <summary>What one step of the buttons adds.</summary>
    public float buttonGap;

    protected override void Awake()
    {
        if (btnAdd is not null)
        {
            btnAdd.group = this;
            btnAdd.focus = 1;
        }
        if (btnSub is not null)
        {
            btnSub.group = this;
            btnSub.focus = -1;
        }
        slider?.onValueChanged.AddListener(_ => ShowValue());
        input?.onEndEdit.AddListener(ApplyText);
        ShowValue();
    }

    /// <summary>Moves the slider by <see cref="buttonGap"/> × <paramref name="f"/>; the slider keeps it in its range.</summary>
    public void GappedChangeValue(int f)
    {
        if (slider is not null)
            slider.value += buttonGap * f;
    }

    public void ApplyData(float min, float curr, float max)
    {
        if (slider is null)
            return;
        slider.maxValue = max;
        slider.minValue = min;
        slider.value = curr;
        ShowValue();
    }

    public void ApplyData(float curr, float max)
    {
        if (slider is null)
            return;
        slider.maxValue = max;
        slider.value = curr;
        ShowValue();
    }

    /// <summary>A range of 0 to <paramref name="max"/> at 1 (0 when the maximum is below 1).</summary>
    /// <remarks>The value is set before the maximum, so the slider's previous range clamps it.</remarks>
    public void ApplyData(float max)
    {
        if (slider is null)
            return;
        slider.value = max > 0.999f ? 1f : 0f;
        slider.maxValue = max;
        ShowValue();
    }

    /// <summary>The text the input shows for <paramref name="value"/>: whole numbers round halves to even.</summary>
    public string DisplayText(float value)
    {
        // Adding 0 turns a rounded −0 into 0, which would otherwise show as "-0".
        var shown = isInt ? MathF.Round(value, MidpointRounding.ToEven) + 0f : value;
        return shown.ToString(CultureInfo.CurrentCulture);
    }

    private void ShowValue()
    {
        if (slider is not null && input is not null && input.IsAlive)
            input.text = DisplayText(slider.value);
    }

    // Text that is no number leaves the slider and the input as they are.
    private void ApplyText(string typed)
    {
        if (slider is null || !float.TryParse(typed, NumberStyles.Float, CultureInfo.CurrentCulture, out var v))
            return;
        if (float.IsNaN(v))
            v = 0f;
        if (v > slider.maxValue)
            v = slider.maxValue;
        slider.value = v;
        if (input is not null && input.IsAlive)
            input.text = v.ToString(CultureInfo.CurrentCulture);
    }
}
