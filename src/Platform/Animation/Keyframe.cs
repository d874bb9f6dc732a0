namespace Platform;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a time, a value, the slopes on either side and the
/// weights of those slopes.
/// </summary>
/// <remarks>The weights are carried for callers that author weighted keys; the curve evaluates with the tangents alone.</remarks>
public struct Keyframe : ITimedKey
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent, float inWeight, float outWeight)
        : this(time, value, inTangent, outTangent)
    {
        this.inWeight = inWeight;
        this.outWeight = outWeight;
    }

    public float time { get; set; }

    public float value { get; set; }

    public float inTangent { get; set; }

    public float outTangent { get; set; }

    /// <summary>The weight of the slope arriving at the key.</summary>
    public float inWeight { get; set; }

    /// <summary>The weight of the slope leaving the key.</summary>
    public float outWeight { get; set; }

    readonly float ITimedKey.Time => time;
}
