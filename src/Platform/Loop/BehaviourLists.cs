/*
 * Decides which behaviours get their start and per-frame calls, and runs them. Register queues an
 * unstarted behaviour; RunPendingStarts starts it and enlists it in a SlotList for each callback
 * it overrides, while a behaviour already started is enlisted directly. Each list stores a
 * behaviour's slot in an index field on the behaviour itself, negative when unlisted, which makes
 * removal quick and repeated adds harmless.
 */
namespace Platform;

/// <summary>
/// The behaviours that get per-frame calls, in the order they first started. Only types that
/// override a callback are listed for it, so idle components cost nothing per frame.
/// </summary>
internal sealed class BehaviourLists
{
    private readonly List<MonoBehaviour> _pendingStart = new();
    /// <summary>
    /// Each list is given a way to reach its own index field by reference, so the four share one
    /// implementation.
    /// </summary>
    private readonly SlotList _update = new(static b => ref b.UpdateIndex);
    private readonly SlotList _fixedUpdate = new(static b => ref b.FixedUpdateIndex);
    private readonly SlotList _lateUpdate = new(static b => ref b.LateUpdateIndex);
    private readonly SlotList _gui = new(static b => ref b.GuiIndex);

    public int UpdateCount => _update.Count;

    public void Register(MonoBehaviour b)
    {
        if (!b.Started)
        {
            if (!b.StartQueued)
            {
                b.StartQueued = true;
                _pendingStart.Add(b);
            }
            return;
        }
        Enlist(b);
    }

    /// <summary>
    /// The start queue is left alone; RunPendingStarts passes over a behaviour that is no longer
    /// running.
    /// </summary>
    public void Unregister(MonoBehaviour b)
    {
        _update.Remove(b);
        _fixedUpdate.Remove(b);
        _lateUpdate.Remove(b);
        _gui.Remove(b);
    }

    private void Enlist(MonoBehaviour b)
    {
        if (b.Callbacks.Update)
            _update.Add(b);
        if (b.Callbacks.FixedUpdate)
            _fixedUpdate.Add(b);
        if (b.Callbacks.LateUpdate)
            _lateUpdate.Add(b);
        if (b.Callbacks.OnGUI)
            _gui.Add(b);
    }

    /// <summary>Starts every behaviour waiting for its first update, including ones added by a start.</summary>
    public void RunPendingStarts()
    {
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Cleared before the check, so a behaviour skipped because it is not running can be
            // queued again by a later Register.
            b.StartQueued = false;
            if (b.Started || !b.IsRunning)
                continue;
            b.RunStart();
            // Its own start may have stopped or destroyed it, so both are checked again before it
            // is enlisted.
            if (b.IsRunning && !b.Destroyed)
                Enlist(b);
        }
        _pendingStart.Clear();
    }

    public void RunUpdate() => _update.Run(static b => b.RunUpdate());

    public void RunFixedUpdate() => _fixedUpdate.Run(static b => b.RunFixedUpdate());

    public void RunLateUpdate() => _lateUpdate.Run(static b => b.RunLateUpdate());

    public void RunGui() => _gui.Run(static b => b.RunGui());

    private delegate ref int IndexOf(MonoBehaviour b);

    /// <summary>A list whose removals leave holes until the pass ends, so callbacks may add and remove freely.</summary>
    private sealed class SlotList(IndexOf indexOf)
    {
        private MonoBehaviour?[] _items = new MonoBehaviour?[64];
        private int _count;
        private int _holes;
        private bool _running;

        public int Count => _count - _holes;

        public void Add(MonoBehaviour b)
        {
            ref var index = ref indexOf(b);
            if (index >= 0)
                return;
            if (_count == _items.Length)
                Array.Resize(ref _items, _items.Length * 2);
            index = _count;
            _items[_count++] = b;
        }

        public void Remove(MonoBehaviour b)
        {
            ref var index = ref indexOf(b);
            if (index < 0)
                return;
            // The slot is emptied rather than closed up, since moving later items during a pass
            // would make the loop skip one.
            _items[index] = null;
            index = -1;
            _holes++;
            if (!_running)
                Compact();
        }

        public void Run(Action<MonoBehaviour> call)
        {
            _running = true;
            // Behaviours added during the pass wait for the next frame.
            var end = _count;
            // The array is read afresh at each step because an add during the pass may replace it
            // with a larger one. A failing callback is logged and the rest still run.
            for (var i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null)
                    continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            _running = false;
            if (_holes > 0)
                Compact();
        }

        /// <summary>
        /// Closes the holes while keeping the order and rewrites the stored slots: [A, null, C]
        /// becomes [A, C], and C's index goes from 2 to 1.
        /// </summary>
        private void Compact()
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
            {
                var b = _items[r];
                if (b is null)
                    continue;
                _items[w] = b;
                indexOf(b) = w;
                w++;
            }
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
    }
}
