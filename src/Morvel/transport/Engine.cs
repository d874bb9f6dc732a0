using morvel.util;

namespace morvel.net;

/// <summary>
/// The registry of everything open in the network framework, its executors, and the close protocol that
/// runs every registered object's close work on the engine's pool.
/// </summary>
/// <remarks>
/// The thread that runs a session's executor must not create managers; closing from it only waits until
/// the pool has taken the close over.
/// </remarks>
public static class Engine
{
    internal const string MainThreadCloseText =
        "the engine cannot close on the thread that drains the main-thread queue: its sessions wait for that thread; use Endpoint.closeEngine";

    // Its monitor is the engine lock; true = open, false = closing.
    private static readonly Dictionary<Closeable, bool> s_closeables = new(ReferenceEqualityComparer.Instance);
    private static readonly Dispatcher s_engineExecutor = new(static r =>
        ThreadPool.UnsafeQueueUserWorkItem(static a => a(), r, preferLocal: false));
    private static HashExecutor? s_applicationExecutor;
    private static HashExecutor? s_protocolExecutor;
    private static bool s_closed = true;

    // From the start of a close until it has finished: nothing may register meanwhile.
    private static bool s_closing;

    // The object whose close work this pool thread has taken over; only its own remove is told to do the work.
    [ThreadStatic]
    private static Closeable? t_closingHere;

    /// <summary>Opens the engine with fresh executors; <paramref name="netProcessors"/> is not used.</summary>
    /// <exception cref="InvalidOperationException">"engine is not closed!"</exception>
    public static void open(int netProcessors, int protocolSchedulers, int applicationExecutors)
    {
        lock (s_closeables)
        {
            if (!s_closed)
                throw new InvalidOperationException("engine is not closed!");
            s_applicationExecutor = new HashExecutor(applicationExecutors);
            s_protocolExecutor = new HashExecutor(protocolSchedulers);
            s_closed = false;
        }
    }

    /// <summary>Closes everything registered (wrapped managers through their wrappers) and waits for the close work.</summary>
    /// <exception cref="InvalidOperationException">
    /// "engine is not running!"; or the caller drains the main-thread queue, which the close work waits for.
    /// </exception>
    public static void close()
    {
        lock (s_closeables)
        {
            if (s_closed)
                throw new InvalidOperationException("engine is not running!");
            if (Utils.isUiThread())
                throw new InvalidOperationException(MainThreadCloseText);
            s_closing = true;
            var toClose = new List<Closeable>();
            foreach (var c in s_closeables.Keys)
            {
                if (c is not Manager { } m || m.getWrapperManager() is null)
                    toClose.Add(c);
            }
            foreach (var c in toClose)
            {
                try
                {
                    c.close();
                }
                catch (Exception e)
                {
                    Trace.error("Engine.close " + c, e);
                    Unregister(c);
                }
            }
            while (s_closeables.Count > 0)
                Monitor.Wait(s_closeables);
        }
        s_engineExecutor.@await();
        lock (s_closeables)
        {
            s_closed = true;
            s_closing = false;
        }
    }

    /// <summary>Registers <paramref name="c"/> as open; a second registration fails.</summary>
    public static void add(Closeable c)
    {
        ArgumentNullException.ThrowIfNull(c);
        lock (s_closeables)
            s_closeables.Add(c, true);
    }

    /// <summary>
    /// Creates a client manager: tells the listener it is up (on its executor, while this thread waits),
    /// starts the connect and registers the manager and its wrapper.
    /// </summary>
    /// <exception cref="InvalidOperationException">"engine is not running!"</exception>
    /// <remarks>Never call it on the thread that runs the configuration's executor.</remarks>
    public static Manager add(ClientManagerConfig config, ClientListener listener, Manager? wrapper)
    {
        lock (s_closeables)
        {
            if (s_closed || s_closing)
                throw new InvalidOperationException("engine is not running!");
        }
        // Built and told outside the engine lock: the executor's thread may be closing another session meanwhile.
        var m = new ClientManagerImpl(config, listener, wrapper);
        m.Initialize();
        m.Start();
        bool engineClosed = false, ended = false;
        lock (s_closeables)
        {
            // A close under way has already chosen what it closes: a late manager would stay connected.
            if (s_closed || s_closing)
            {
                engineClosed = true;
            }
            else if (m.state == ClientManagerImpl.State.CLOSE)
            {
                ended = true;
            }
            else
            {
                s_closeables.Add(m, true);
                if (wrapper is not null)
                    s_closeables.TryAdd(wrapper, true);
            }
        }
        if (engineClosed || ended)
        {
            // Never registered: the close work is ours, and the listener still hears the end.
            m.CloseWork();
            if (engineClosed)
                throw new InvalidOperationException("engine is not running!");
        }
        return m;
    }

    /// <summary>
    /// The first step of every registered object's close: true when the caller is done (not registered, or the
    /// work has been handed to the pool), false when the caller is the pool's own call and must do the work.
    /// </summary>
    public static bool remove(Closeable c)
    {
        ArgumentNullException.ThrowIfNull(c);
        lock (s_closeables)
        {
            if (!s_closeables.TryGetValue(c, out var open))
                return true;
            if (!open && ReferenceEquals(t_closingHere, c))
            {
                s_closeables.Remove(c);
                Monitor.PulseAll(s_closeables);
                return false;
            }
            // A caller that comes while the pool is taking the work over waits like the first: doing the work
            // itself would run it on the main thread, which the listener calls wait for, or under the engine lock.
            if (open)
                s_engineExecutor.execute(() => CloseOnPool(c));
            while (s_closeables.ContainsKey(c))
                Monitor.Wait(s_closeables);
            return true;
        }
    }

    /// <summary>Whether <paramref name="manager"/> is registered, open or closing.</summary>
    public static bool contains(Manager manager)
    {
        lock (s_closeables)
            return s_closeables.ContainsKey(manager);
    }

    public static HashExecutor? getApplicationExecutor() => s_applicationExecutor;

    public static HashExecutor? getProtocolExecutor() => s_protocolExecutor;

    public static HashExecutor? getProtocolScheduler() => s_protocolExecutor;

    private static void CloseOnPool(Closeable c)
    {
        lock (s_closeables)
        {
            if (!s_closeables.TryGetValue(c, out var open) || !open)
                return;
            s_closeables[c] = false;
        }
        var outer = t_closingHere;
        t_closingHere = c;
        try
        {
            c.close();
        }
        catch (Exception e)
        {
            Trace.error("Engine.close " + c, e);
        }
        finally
        {
            t_closingHere = outer;
            // A close that failed before its own remove must not leave waiters on the registry for ever.
            Unregister(c);
        }
    }

    /// <summary>Forgets <paramref name="c"/> without waiting: for an object whose close has already run.</summary>
    internal static void Unregister(Closeable c)
    {
        lock (s_closeables)
        {
            if (s_closeables.Remove(c))
                Monitor.PulseAll(s_closeables);
        }
    }
}
