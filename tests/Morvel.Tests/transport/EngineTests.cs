using morvel.net;
using Morvel.Tests.util;

namespace Morvel.Tests.transport;

[Collection(TraceCollection.Name)]
public class EngineTests : NetFixture
{
    [Fact]
    public Task State_errors_and_reopening() => Watchdog.Run(() =>
    {
        var e = Assert.Throws<InvalidOperationException>(() => Engine.open(1, 1, 4));
        Assert.Equal("engine is not closed!", e.Message);
        var first = Engine.getApplicationExecutor();

        Bounded.Run(Engine.close);
        Assert.Equal("engine is not running!", Assert.Throws<InvalidOperationException>(Engine.close).Message);
        var listener = NewListener();
        Assert.Equal("engine is not running!",
            Assert.Throws<InvalidOperationException>(() => Engine.add(NewConfig(), listener, null)).Message);
        Assert.Empty(listener.Events);

        Engine.open(1, 3, 5);
        Assert.NotSame(first, Engine.getApplicationExecutor());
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
        Assert.True(Engine.remove(c));
        Engine.add(c);
        Assert.Throws<ArgumentException>(() => Engine.add(c));
        Bounded.Run(Engine.close);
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

    [Fact]
    public Task Closeable_that_throws_before_its_remove_does_not_hang_the_close() => Watchdog.Run(() =>
    {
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
        wrapper.inner = m;
        using var conn = peer.Accept();
        listener.WaitFor("added");
        Assert.True(Engine.contains(wrapper));
        Assert.Same(wrapper, listener.added!.getManager());

        Bounded.Run(Engine.close);

        Assert.Equal(1, wrapper.works);
        Assert.Equal(["init", "added", "removed", "uninit"], listener.Events);
    });

    [Fact]
    public Task Manager_that_ends_during_creation_is_not_registered_and_still_ends_for_its_listener() => Watchdog.Run(() =>
    {
        var listener = NewListener();
        var config = NewConfig();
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
        public volatile bool finished;

        public void close()
        {
            if (Engine.remove(this))
                return;
            Interlocked.Increment(ref works);
            workThread = Environment.CurrentManagedThreadId;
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
