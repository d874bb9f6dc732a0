/*
 * Checks how the static Engine opens, registers closeables and closes. The inherited fixture opens
 * it with (1, 1, 4) before each test and closes it afterwards, accepting an engine that is closed
 * already, so a test may close or reopen it itself. The nested closeables call Engine.remove first
 * in their close and work only when it returns false, which lets the tests count the work and see
 * which thread did it. Calls that could hang run under Bounded or Watchdog.
 */
using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

[Collection(TraceCollection.Name)]
public class EngineTests : NetFixture
{
    [Fact]
    public Task State_errors_and_reopening() => Watchdog.Run(() =>
    {
        // The fixture has opened the engine already, so this second open must be refused.
        var e = Assert.Throws<InvalidOperationException>(() => Engine.open(1, 1, 4));
        Assert.Equal("engine is not closed!", e.Message);
        var first = Engine.getApplicationExecutor();

        Bounded.Run(Engine.close);
        Assert.Equal("engine is not running!", Assert.Throws<InvalidOperationException>(Engine.close).Message);
        var listener = NewListener();
        Assert.Equal("engine is not running!",
            Assert.Throws<InvalidOperationException>(() => Engine.add(NewConfig(), listener, null)).Message);
        // The refused add has to fail before the listener hears anything, even init.
        Assert.Empty(listener.Events);

        Engine.open(1, 3, 5);
        Assert.NotSame(first, Engine.getApplicationExecutor());
        // Lane counts come out as powers of two: the 5 asked for gives 8 here, and the 3 gives 4
        // below.
        Assert.Equal(8, Engine.getApplicationExecutor()!.laneCount);
        Assert.Equal(4, Engine.getProtocolExecutor()!.laneCount);
        Assert.Same(Engine.getProtocolExecutor(), Engine.getProtocolScheduler());
    });

    [Fact]
    public void Lanes_of_the_game_configuration()
    {
        Assert.Equal(4, Engine.getApplicationExecutor()!.laneCount);
        Assert.Equal(1, Engine.getProtocolExecutor()!.laneCount);
    }

    [Fact]
    public Task Remove_of_an_unknown_object_returns_true_and_duplicates_are_refused() => Watchdog.Run(() =>
    {
        var c = new ProtocolCloseable();
        // True tells a closeable's close to return without working, so closing an object that was
        // never added does nothing.
        Assert.True(Engine.remove(c));
        Engine.add(c);
        Assert.Throws<ArgumentException>(() => Engine.add(c));
        Bounded.Run(Engine.close);
        // The refused duplicate leaves the first registration in place, so the close still does
        // the work, and only once.
        Assert.Equal(1, c.works);
    });

    [Fact]
    public Task Close_hands_each_closeable_to_the_pool_once_and_waits_for_the_work() => Watchdog.Run(() =>
    {
        var items = Enumerable.Range(0, 5).Select(_ => new ProtocolCloseable()).ToList();
        items.ForEach(Engine.add);
        var caller = Environment.CurrentManagedThreadId;

        // The first close from anywhere hands the work over and returns once the pool has taken it.
        Assert.True(Bounded.Run(() => { items[0].close(); return true; }));
        Bounded.Run(Engine.close);

        Assert.All(items, c => Assert.Equal(1, c.works));
        Assert.All(items, c => Assert.NotEqual(caller, c.workThread));
        Assert.All(items, c => Assert.True(c.finished));
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public Task A_close_while_the_pool_takes_the_work_over_waits_and_leaves_the_work_to_the_pool(bool engineClose) => Watchdog.Run(() =>
    {
        // The pool thread sets taken from inside close, ahead of its remove, then blocks on
        // release while the second close is tried.
        using var taken = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var c = new ProtocolCloseable
        {
            beforeRemoveOnPool = () =>
            {
                taken.Set();
                Assert.True(release.Wait(Bounded.Timeout));
            },
        };
        Engine.add(c);
        Task first, second;
        try
        {
            // LongRunning gives this close a dedicated thread. On a pool thread, ProtocolCloseable
            // would mistake the caller for the pool's own call and run the hook here.
            first = Task.Factory.StartNew(c.close, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            Bounded.Wait(taken);

            // Another close now, as the main thread's or the engine's own: doing the work there would wait for
            // the main thread on itself, or hold the engine lock against the work's own remove.
            Action again = engineClose ? Engine.close : c.close;
            second = Task.Factory.StartNew(again, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            Assert.True(Bounded.StillRunningAfterAWhile(second), "the second close did not wait for the pool");
        }
        finally
        {
            // Released even when an assertion above fails, or the pool thread would stay blocked
            // in the hook and hold up the fixture's close.
            release.Set();
        }
        Bounded.Completes(first);
        Bounded.Completes(second);
        // The closes return once the pool has taken the work; the engine's close waits for the work itself.
        if (!engineClose)
            Bounded.Run(Engine.close);

        Assert.Equal(1, c.works);
        Assert.True(c.workOnPool);
        Assert.True(c.finished);
    });

    [Fact]
    public Task Closeable_that_throws_before_its_remove_does_not_hang_the_close() => Watchdog.Run(() =>
    {
        // Throwing never reaches Engine.remove, so the close cannot count on that call to learn
        // that the closeable is done.
        Engine.add(new Throwing());
        Bounded.Run(Engine.close);
        Assert.Contains(trace.Texts, l => l.StartsWith("Engine.close ", StringComparison.Ordinal));
    });

    [Fact]
    public Task Wrapped_manager_is_closed_by_its_wrapper() => Watchdog.Run(() =>
    {
        using var peer = new TestPeer();
        var listener = NewListener();
        var wrapper = new Wrapper();
        var m = Engine.add(NewConfig(peer), listener, wrapper);
        // The inner manager exists only once add returns, so it is set here, before anything can
        // close the wrapper.
        wrapper.inner = m;
        using var conn = peer.Accept();
        listener.WaitFor("added");
        // With a wrapper given, the wrapper is what the engine registers and what the transport
        // reports as its manager.
        Assert.True(Engine.contains(wrapper));
        Assert.Same(wrapper, listener.added!.getManager());

        Bounded.Run(Engine.close);

        Assert.Equal(1, wrapper.works);
        // The last two events show that the wrapper's close went on to the inner manager.
        Assert.Equal(["init", "added", "removed", "uninit"], listener.Events);
    });

    [Fact]
    public Task Manager_that_ends_during_creation_is_not_registered_and_still_ends_for_its_listener() => Watchdog.Run(() =>
    {
        var listener = NewListener();
        var config = NewConfig();
        // The negative size makes creation fail, so the listener gets abort without ever seeing
        // added.
        config.inputBufferSize = -1;

        var m = Engine.add(config, listener, null);

        Assert.Equal(["init", "abort(none)", "uninit"], listener.WaitFor("uninit"));
        Assert.False(Engine.contains(m));
        Assert.Contains(trace.Texts, l => l.StartsWith("morvel.net.ClientManagerImpl doConnect\r\n", StringComparison.Ordinal));
    });

    /// <summary>Follows the close protocol: remove first, real work only when that says so.</summary>
    private sealed class ProtocolCloseable : Closeable
    {
        public int works;
        public int workThread;
        public volatile bool workOnPool;
        public volatile bool finished;

        // Runs on the pool's call before its remove: the object is marked closing but still registered.
        public Action? beforeRemoveOnPool;

        public void close()
        {
            // Only the pool's call runs the hook, and the exchange clears it first so that it runs
            // at most once.
            if (Thread.CurrentThread.IsThreadPoolThread)
                Interlocked.Exchange(ref beforeRemoveOnPool, null)?.Invoke();
            // True means there is nothing to do in this call: the object is unknown or the pool
            // has taken it over. False means this call must do the work.
            if (Engine.remove(this))
                return;
            Interlocked.Increment(ref works);
            workThread = Environment.CurrentManagedThreadId;
            workOnPool = Thread.CurrentThread.IsThreadPoolThread;
            // The pause leaves time for a close that does not wait to return early, when finished
            // would still be false.
            Thread.Sleep(5);
            finished = true;
        }
    }

    private sealed class Throwing : Closeable
    {
        public void close() => throw new InvalidOperationException("cannot close");
    }

    private sealed class Wrapper : Manager
    {
        public Manager? inner;
        public int works;

        public void close()
        {
            // The wrapper is the registered object, so it removes itself and closes the inner
            // manager only when told to do the work.
            if (Engine.remove(this))
                return;
            works++;
            inner!.close();
        }

        public void close(Transport transport) => inner!.close(transport);

        public Listener getListener() => inner!.getListener();

        public Manager? getWrapperManager() => null;
    }
}
