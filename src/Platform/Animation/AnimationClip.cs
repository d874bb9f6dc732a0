/*
 * Holds a clip's settings and keeps its events sorted by time after every change made through its
 * members.
 */
namespace Platform;

/// <summary>A timed clip: its length, whether it loops, and its events.</summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationEvent> _events = new();

    public float length { get; set; } = 1f;

    public bool isLooping { get; set; }

    public float frameRate { get; set; } = 30f;

    public AnimationEvent[] events
    {
        // A copy, so edits to the array reach the clip only when it is assigned back.
        get => _events.ToArray();
        set
        {
            _events.Clear();
            _events.AddRange(value);
            // List.Sort is not stable: events with equal times have no guaranteed order.
            _events.Sort(static (a, b) => a.time.CompareTo(b.time));
        }
    }

    internal List<AnimationEvent> EventList => _events;

    public void AddEvent(AnimationEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        _events.Add(evt);
        _events.Sort(static (a, b) => a.time.CompareTo(b.time));
    }
}
