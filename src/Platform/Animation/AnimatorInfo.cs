namespace Platform;

/// <summary>A clip playing on a layer and its weight.</summary>
public readonly record struct AnimatorClipInfo(AnimationClip clip, float weight);

/// <summary>The state a layer is in (or entering).</summary>
public readonly record struct AnimatorStateInfo(int shortNameHash, int fullPathHash, float normalizedTime, float length, bool loop, int tagHash)
{
    public bool IsName(string name) => Animator.StringToHash(name) == shortNameHash || Animator.StringToHash(name) == fullPathHash;

    public bool IsTag(string tag) => Animator.StringToHash(tag) == tagHash;

    public int nameHash => fullPathHash;
}
