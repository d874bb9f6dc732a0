namespace morvel.util;

/// <summary>
/// Counts the actions handed to an executor and offers a blocking hand-over that waits for the action.
/// </summary>
/// <remarks>
/// Any thread may call <see cref="execute"/> and <see cref="run"/>. <see cref="run"/> and <see cref="await"/>
/// block, so they must not be called on the thread that runs the executor's queue.
/// </remarks>
public sealed class Dispatcher
{
    private readonly object _lock = new();
    private int _running;

    /// <summary>Keeps the executor; nothing is running yet.</summary>
    public Dispatcher(Executor executor)
    {
        ArgumentNullException.ThrowIfNull(executor);
        this.executor = executor;
    }

    /// <summary>Where the actions run.</summary>
    public Executor executor { get; }

    /// <summary>The number of actions handed over by <see cref="execute"/> that have not finished.</summary>
    public int running => Volatile.Read(ref _running);

    /// <summary>Counts the action and hands it to the executor.</summary>
    /// <remarks>An exception of the action continues to the executor's runner after the count has dropped.</remarks>
    public void execute(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        Interlocked.Increment(ref _running);
        var counted = new CountedAction(this, r);
        try
        {
            executor(counted.run);
        }
        catch
        {
            // The executor refused the action, or ran it inline and it threw: the count drops once either way.
            counted.Finished();
            throw;
        }
    }

    /// <summary>A counted hand-over of <paramref name="r"/> that is made once and then handed over any number of times.</summary>
    /// <remarks>For actions handed over per message: <see cref="Reused.execute"/> allocates nothing.</remarks>
    public Reused reuse(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new Reused(this, r);
    }

    /// <summary>Blocks until no action handed over by <see cref="execute"/> is running.</summary>
    public void @await()
    {
        lock (_lock)
        {
            while (Volatile.Read(ref _running) != 0)
                Monitor.Wait(_lock);
        }
    }

    /// <summary>
    /// Hands the action to the executor and blocks until it has run; returns what it threw, or null.
    /// </summary>
    /// <remarks>Throws only when the executor itself throws on hand-over.</remarks>
    public Exception? run(Action r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var wrapped = new WrappedAction(r);
        lock (wrapped)
        {
            executor(wrapped.run);
            // The lock is re-entrant: an inline executor has finished the action before this wait.
            while (!wrapped.done)
                Monitor.Wait(wrapped);
        }
        return wrapped.exception;
    }

    private void Finished()
    {
        if (Interlocked.Decrement(ref _running) == 0)
        {
            lock (_lock)
                Monitor.PulseAll(_lock);
        }
    }

    /// <summary>One action, counted like <see cref="execute"/> each time it is handed over.</summary>
    public sealed class Reused
    {
        // Runs of any reused action on this thread: tells an executor that ran the action inline and then
        // threw from one that refused it, so that the count drops once either way.
        [ThreadStatic]
        private static int t_runs;

        private readonly Dispatcher _owner;
        private readonly Action _r;
        private readonly Action _run;

        internal Reused(Dispatcher owner, Action r)
        {
            _owner = owner;
            _r = r;
            _run = Run;
        }

        /// <summary>Counts the action and hands it to the executor.</summary>
        public void execute()
        {
            Interlocked.Increment(ref _owner._running);
            int runs = t_runs;
            try
            {
                _owner.executor(_run);
            }
            catch
            {
                if (t_runs == runs)
                    _owner.Finished();
                throw;
            }
        }

        private void Run()
        {
            t_runs++;
            try
            {
                _r();
            }
            finally
            {
                _owner.Finished();
            }
        }
    }

    private sealed class CountedAction(Dispatcher owner, Action r)
    {
        private int _finished;

        public void run()
        {
            try
            {
                r();
            }
            finally
            {
                Finished();
            }
        }

        public void Finished()
        {
            if (Interlocked.Exchange(ref _finished, 1) != 0)
                return;
            owner.Finished();
        }
    }

    private sealed class WrappedAction(Action r)
    {
        private volatile bool _done;

        public Exception? exception;

        public bool done => _done;

        public void run()
        {
            lock (this)
            {
                try
                {
                    r();
                }
                catch (Exception e)
                {
                    exception = e;
                }
                _done = true;
                Monitor.Pulse(this);
            }
        }
    }
}
