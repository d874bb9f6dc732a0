using Platform;

namespace VantorLib;

/// <summary>One entry of the seconds ticker: runs <see cref="action"/> every <see cref="time"/> ticks while its owner lives.</summary>
/// <remarks>Main thread only.</remarks>
public class TickItem
{
    /// <summary>The period in ticks (one a second); 1, 0 or below runs at every tick.</summary>
    public int time;

    public Action? action;

    /// <summary>Ticks counted since the last run.</summary>
    public int count;

    public bool cancel;

    /// <summary>The owner: the item is dropped at the first tick after it is gone.</summary>
    public EngineObject? obj;

    /// <summary>Marks the item; the ticker drops it at its next tick.</summary>
    public void Cancel() => cancel = true;
}
