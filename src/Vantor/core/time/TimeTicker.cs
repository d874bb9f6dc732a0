using Platform;

namespace VantorLib;

/// <summary>The one-second ticker on the game clock; widgets, effects and the network engine count seconds with it.</summary>
/// <remarks>Main thread only; cancelling only marks an item, so no action changes the list a tick walks.</remarks>
public sealed class TimeTicker : MSingleton<TimeTicker>
{
    private const string TickMethod = nameof(Tick);

    private readonly List<TickItem> tickers = new();

    /// <summary>Runs <paramref name="action"/> every <paramref name="seconds"/> ticks while <paramref name="obj"/> lives.</summary>
    /// <exception cref="InvalidOperationException">No ticker has been created yet.</exception>
    public static TickItem Add(Action action, int seconds, EngineObject? obj) => Require()._Add(action, seconds, obj);

    /// <summary>Runs <paramref name="action"/> every <paramref name="seconds"/> ticks until it is cancelled or the ticker is destroyed.</summary>
    /// <exception cref="InvalidOperationException">No ticker has been created yet.</exception>
    public static TickItem Add(Action action, int seconds)
    {
        var ticker = Require();
        return ticker._Add(action, seconds, ticker);
    }

    public TickItem _Add(Action action, int seconds, EngineObject? obj)
    {
        var item = new TickItem { time = seconds, action = action, obj = obj };
        tickers.Add(item);
        return item;
    }

    /// <summary>Number of live items, for diagnostics and tests.</summary>
    internal int Count => tickers.Count;

    public void StartTicking() => InvokeRepeating(TickMethod, 0f, 1f);

    public void StopTicking() => CancelInvoke(TickMethod);

    /// <summary>One tick: drops cancelled and orphaned items, then counts the rest and runs those that are due.</summary>
    public void Tick()
    {
        tickers.RemoveAll(static t => t.cancel);
        tickers.RemoveAll(static t => t.obj == null);
        // Items added by an action wait for the next tick; the bound also keeps the walk sound
        // if an action tears the ticker down and the list empties under it.
        var n = tickers.Count;
        for (var i = 0; i < n && i < tickers.Count; i++)
        {
            var item = tickers[i];
            item.count++;
            if (item.count >= item.time)
            {
                item.count = 0;
                item.action?.Invoke();
            }
        }
    }

    protected override void Awake()
    {
        Instance = this;
        StartTicking();
    }

    protected override void OnDestroy()
    {
        StopTicking();
        tickers.Clear();
    }

    private static TimeTicker Require() =>
        Instance ?? throw new InvalidOperationException("TimeTicker.Add needs the \"TimeTikcer\" object of the persistent root, which has not been created yet");
}
