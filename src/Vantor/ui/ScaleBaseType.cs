namespace VantorLib.UI;

/// <summary>The reference rectangle of a <see cref="UIScaler"/>.</summary>
public enum ScaleBaseType
{
    self = 0,
    parent = 1,
    root = 2,
}
