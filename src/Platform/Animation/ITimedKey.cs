namespace Platform;

/// <summary>A key placed at a time: curve and gradient keys, sorted by <see cref="TimedKeys"/>.</summary>
internal interface ITimedKey
{
    float Time { get; }
}
