namespace Platform;

/// <summary>Waits for a span of game (scaled) time; one instance may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for a span of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after this frame's late updates (here: with the other coroutines of the next frame).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
