using Platform;

namespace VantorLib;

/// <summary>
/// The host's main-thread action queue: worker threads hand their results back through it, and
/// delayed actions wait on the game clock. Also starts work on the thread pool.
/// </summary>
/// <remarks>
/// The immediate forms may be called from any thread; the delayed forms read the game clock and
/// are main-thread operations. Each list is guarded by a lock on itself; the two locks are never
/// held together and no action runs under either.
/// </remarks>
public sealed class ThreadHelper : MSingleton<ThreadHelper>
{
    /// <summary>A delayed action and its due time on the game clock, in seconds.</summary>
    public struct DelayedQueueItem : IEquatable<DelayedQueueItem>
    {
        public float time;
        public Action action;

        public readonly bool Equals(DelayedQueueItem other) => time.Equals(other.time) && Equals(action, other.action);

        public override readonly bool Equals(object? obj) => obj is DelayedQueueItem other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(time, action);

        public static bool operator ==(DelayedQueueItem a, DelayedQueueItem b) => a.Equals(b);

        public static bool operator !=(DelayedQueueItem a, DelayedQueueItem b) => !a.Equals(b);
    }

    private readonly List<Action> actions = new();
    private readonly List<DelayedQueueItem> delayed = new();
    private readonly List<Action> currentActions = new();
    private readonly List<DelayedQueueItem> currentDelayed = new();
    private bool _draining;

    /// <summary>Queues <paramref name="action"/> for the next frame drain; dropped when no live queue exists.</summary>
    public static void RunInMainThread(Action action) => RunInMainThread(action, 0f);

    /// <summary>
    /// Queues <paramref name="action"/> to run on the main thread after <paramref name="time"/> seconds
    /// of game clock (0 or below: the next drain). Dropped, silently, when no live queue exists.
    /// </summary>
    /// <remarks>A positive delay reads the game clock: main thread only.</remarks>
    public static void RunInMainThread(Action action, float time)
    {
        var helper = Instance;
        if (helper == null)
            return;
        helper.Queue(action, time);
    }

    /// <summary>Runs <paramref name="action"/> on the thread pool; its exception goes to the engine log.</summary>
    /// <exception cref="InvalidOperationException">No queue has been created yet.</exception>
    public static void RunAsync(Action action) => Require()._RunAsync(action);

    /// <summary>Starts <paramref name="action"/> on the thread pool no earlier than <paramref name="time"/> seconds of game clock from now.</summary>
    /// <exception cref="InvalidOperationException">No queue has been created yet.</exception>
    public static void RunAsync(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        Require().Queue(() => RunAsync(action), time);
    }

    public void _RunAsync(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        ThreadPool.QueueUserWorkItem(RunAction, action);
    }

    /// <summary>Immediate plus delayed actions waiting.</summary>
    public int QueuedItemCount
    {
        get
        {
            int n;
            lock (actions)
                n = actions.Count;
            lock (delayed)
                n += delayed.Count;
            return n;
        }
    }

    /// <summary>Drops every queued action and logs how many went.</summary>
    public void Clear()
    {
        var n = QueuedItemCount;
        lock (actions)
            actions.Clear();
        lock (delayed)
            delayed.Clear();
        Debug.Log(n + " actions cleared from loomer.");
    }

    /// <summary>
    /// Runs the actions queued before this call, then the delayed ones that are due. The engine calls
    /// it once a frame; scripts may call it too. An action's exception is logged and the rest still run.
    /// </summary>
    /// <remarks>Main thread only.</remarks>
    public void Drain()
    {
        // A drain called from one of its own actions would refill the working lists under the walk.
        if (_draining)
            return;
        _draining = true;
        try
        {
            DrainQueues();
        }
        finally
        {
            _draining = false;
        }
    }

    private void DrainQueues()
    {
        lock (actions)
        {
            currentActions.Clear();
            currentActions.AddRange(actions);
            actions.Clear();
        }
        try
        {
            foreach (var action in currentActions)
                Run(action);
        }
        finally
        {
            currentActions.Clear();
        }

        var now = Time.time;
        lock (delayed)
        {
            currentDelayed.Clear();
            foreach (var item in delayed)
            {
                if (item.time <= now)
                    currentDelayed.Add(item);
            }
            // Every item equal to a due one is due itself, so this removes exactly the taken items. A loop, not
            // RemoveAll: a lambda over now would cost a closure on every frame.
            if (currentDelayed.Count > 0)
            {
                int kept = 0;
                for (int i = 0; i < delayed.Count; i++)
                {
                    if (!(delayed[i].time <= now))
                        delayed[kept++] = delayed[i];
                }
                delayed.RemoveRange(kept, delayed.Count - kept);
            }
        }
        try
        {
            foreach (var item in currentDelayed)
                Run(item.action);
        }
        finally
        {
            currentDelayed.Clear();
        }
    }

    protected override void Awake() => Instance = this;

    protected override void Update() => Drain();

    private void Queue(Action action, float time)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (time > 0f)
        {
            var item = new DelayedQueueItem { time = Time.time + time, action = action };
            lock (delayed)
                delayed.Add(item);
        }
        else
        {
            lock (actions)
                actions.Add(action);
        }
    }

    // Other subsystems' completions share a batch, so one failing action must not drop the rest.
    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void RunAction(object? state)
    {
        if (state is not Action action)
            return;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Debug.Log(e);
        }
    }

    private static ThreadHelper Require() =>
        Instance ?? throw new InvalidOperationException("ThreadHelper.RunAsync needs the \"ThreadHelper\" object of the persistent root, which has not been created yet");
}
