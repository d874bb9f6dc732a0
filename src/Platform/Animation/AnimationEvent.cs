namespace Platform;

/// <summary>A call at a time of a clip, delivered by method name to the components of the animator's object.</summary>
public sealed class AnimationEvent
{
    public float time { get; set; }

    public string functionName { get; set; } = string.Empty;

    public int intParameter { get; set; }

    public float floatParameter { get; set; }

    public string stringParameter { get; set; } = string.Empty;

    public EngineObject? objectReferenceParameter { get; set; }

    /// <summary>The clip that fired the event and its weight at that moment.</summary>
    public AnimatorClipInfo animatorClipInfo { get; internal set; }

    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    public bool isFiredByAnimator { get; internal set; }

    internal AnimationEvent FiredFrom(AnimatorClipInfo clip, AnimatorStateInfo state) => new()
    {
        time = time,
        functionName = functionName,
        intParameter = intParameter,
        floatParameter = floatParameter,
        stringParameter = stringParameter,
        objectReferenceParameter = objectReferenceParameter,
        animatorClipInfo = clip,
        animatorStateInfo = state,
        isFiredByAnimator = true,
    };
}
