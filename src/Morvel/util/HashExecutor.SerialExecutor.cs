namespace morvel.util;

public sealed partial class HashExecutor
{
    // The lane itself is the pool work item: at most one of its actions is on the pool at a time.
    private sealed class SerialExecutor : IThreadPoolWorkItem
    {
        private readonly object _lock = new();
        private readonly Queue<Action> _tasks = new();
        private Action? _active;

        public void execute(Action r)
        {
            ArgumentNullException.ThrowIfNull(r);
            lock (_lock)
            {
                _tasks.Enqueue(r);
                if (_active is null)
                    ScheduleNext();
            }
        }

        void IThreadPoolWorkItem.Execute()
        {
            // Set under the lock before the item went to the pool; nothing changes it until ScheduleNext.
            var r = Volatile.Read(ref _active)!;
            try
            {
                RunGuarded(r);
            }
            finally
            {
                lock (_lock)
                    ScheduleNext();
            }
        }

        private void ScheduleNext()
        {
            if (_tasks.TryDequeue(out var next))
            {
                _active = next;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
            else
            {
                _active = null;
            }
        }
    }
}
