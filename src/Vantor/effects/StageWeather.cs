using System.Numerics;
using Platform;

namespace VantorLib.Effects;

/// <summary>
/// One weather look of a stage: the air its materials show ("_Air", "_StartZ", "_Step") and the effect
/// instances that play while it is on. A value record: it is copied whenever it is passed or read from a list.
/// </summary>
/// <remarks><see cref="overlayColor"/>, <see cref="brightness"/>, <see cref="contrast"/>, <see cref="saturation"/> and <see cref="BloomParam"/> are carried for the scripts; no host operation reads them.</remarks>
[Serializable]
public struct StageWeather
{
    public Color airColor;
    public float airStartDist;
    public float airStep;
    public Color overlayColor;
    public float brightness;
    public float contrast;
    public float saturation;
    public Vector4 BloomParam;

    /// <summary>The stage's effect instances of this look; the list itself is shared by copies of the record.</summary>
    public List<EffectDict> effects;
}
