namespace VantorLib.UI;

/// <summary>Which ratio a <see cref="UIScaler"/> scales by.</summary>
public enum UIScaleType
{
    no_bind = 0,
    x = 1,
    y = 2,
    mix = 3,
    base_mix_value = 4,
    max = 5,
    min = 6,
}
