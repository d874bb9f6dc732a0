/*
 * Exercises the bridge between host code and Lua: functions turned into delegates, tables turned
 * into interfaces, destroyed engine objects, stack height, threads and garbage. The constructor
 * registers the fixture and platform assemblies and binds the global Calc, and the test framework
 * builds a new instance per test, so globals do not carry over. Tests run chunks through DoString
 * or Eval and compare the results, the Lua globals or the host objects the chunk touched. The
 * thread that runs the test owns the state; OnOtherThread supplies a foreign thread, and work
 * queued from there waits until the owner calls Tick or RunPosted.
 */
using Platform;
using Quellar.Testing;
using Scripting.Tests.Fixtures;

namespace Scripting.Tests;

/// <summary>Delegates and interfaces from Lua, destroyed objects, stack balance and thread ownership.</summary>
[Collection("lua")]
public sealed class BridgeTests : IDisposable
{
    /// <summary>
    /// Field initializers run in order, so the host exists before the state; Dispose takes them
    /// down in the reverse order.
    /// </summary>
    private readonly HeadlessTestHost _host = new(1.0 / 60.0);
    private readonly LuaState _lua = new();

    public BridgeTests()
    {
        // Registration comes first because the chunk below looks Calc up by its full name.
        _lua.RegisterAssembly(typeof(Calc).Assembly);
        _lua.RegisterAssembly(typeof(GameObject).Assembly);
        _lua.DoString("Calc = Scripting.Tests.Fixtures.Calc");
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Takes the first result, so the expression must yield at least one value. Lua integers arrive
    /// as long and floats as double, which is why the tests expect 12L and not 12.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    [Fact]
    public void LuaFunctions_BecomeDelegatesOfAnyType()
    {
        Assert.Equal(12L, Eval("Calc():Apply(function(a, b) return a * b end, 3, 4)"));
        Assert.Equal("HI", Eval("Calc():Run(function(s) return s:upper() end, 'hi')"));
        // One Lua function is converted to two delegate types, and the delegate's signature
        // decides how its result is read: 8 - 3 as int gives 5, 1 - 0.5 as double gives 0.5.
        var f = _lua.DoString("return function(a, b) return a - b end")[0] as LuaFunction;
        Assert.NotNull(f);
        var combine = f.ToDelegate<Combine>();
        Assert.Equal(5, combine(8, 3));
        var func = f.ToDelegate<Func<double, double, double>>();
        Assert.Equal(0.5, func(1, 0.5));
        // A missing result reads as default.
        var none = ((LuaFunction)_lua.DoString("return function() end")[0]!).ToDelegate<Func<int>>();
        Assert.Equal(0, none());
    }

    [Fact]
    public void DelegateFieldsAndEvents_AreSetFromLua()
    {
        var c = new Calc();
        _lua.SetGlobal("c", c);
        // OnEvent is a plain delegate field, so assigning replaces what it held; Changed is an
        // event, so the chunk further down subscribes through its add_Changed accessor.
        _lua.DoString("got = {} c.OnEvent = function(s) got[#got + 1] = s end");
        c.Fire("a");
        // This text is 3 UTF-16 units but 6 UTF-8 bytes, and the emoji is a surrogate pair, so a
        // conversion that mixed up the two lengths would cut or garble it.
        c.Fire("ü😀");
        Assert.Equal(2L, Eval("#got"));
        Assert.Equal("ü😀", Eval("got[2]"));
        _lua.DoString("sum = 0 local h = function(v) sum = sum + v end c:add_Changed(h) c:Raise(4) c:Raise(5)");
        Assert.Equal(9L, Eval("sum"));
        // A host delegate read back from Lua is callable.
        Assert.Equal(true, Eval("(function() local d = c.OnEvent d('z') return got[3] == 'z' end)()"));
    }

    [Fact]
    public void ErrorsInsideDelegates_ReachTheHostCaller()
    {
        // Level 0 makes error add no chunk position, so the message can be compared for equality
        // on both routes.
        var f = (LuaFunction)_lua.DoString("return function(a, b) error('inside', 0) end")[0]!;
        var e = Assert.Throws<LuaException>(() => f.ToDelegate<Combine>()(1, 2));
        Assert.Equal("inside", e.Message);
        // Through a host method called from Lua the same text comes back as the Lua error.
        Assert.Equal("inside", Assert.Throws<LuaException>(() => _lua.DoString("Calc():Apply(function() error('inside', 0) end, 1, 2)")).Message);
    }

    [Fact]
    public void Tables_BecomeInterfaces()
    {
        // The colon form gives Greet the table as self, so the proxy has to pass the table before
        // the arguments; Count and Title are plain fields that answer the property getters.
        _lua.DoString("""
            G = { Count = 4, Title = 'T' }
            function G:Greet(who) return 'hello ' .. who .. ' #' .. self.Count end
            """);
        Assert.Equal("hello bob #4", Eval("Calc():Ask(G, 'bob')"));
        var g = _lua.GetGlobal<LuaTable>("G")!.ToInterface<IGreeter>();
        Assert.Equal("hello ann #4", g.Greet("ann"));
        Assert.Equal(4, g.Count);
        Assert.Equal("T", g.Title);
        // Inherited through a metatable, as script classes are.
        _lua.DoString("H = setmetatable({}, { __index = G })");
        // GetGlobal with an interface type converts the table directly, without a separate
        // ToInterface call. H has no fields of its own, so the answer proves that lookups honour
        // __index.
        var h = _lua.GetGlobal<IGreeter>("H")!;
        Assert.Equal("hello x #4", h.Greet("x"));
    }

    [Fact]
    public void MissingInterfaceMembers_AnswerDefaultsOrNoSuchFunction()
    {
        // An empty table converts without complaint, and gaps show up at the call: a missing
        // method throws, while a missing property reads as the default of its type, 0 or null.
        _lua.DoString("E = {}");
        var e = _lua.GetGlobal<IGreeter>("E")!;
        Assert.Equal("no such function Notify", Assert.Throws<LuaException>(() => e.Notify("m")).Message);
        Assert.Equal(0, e.Count);
        Assert.Null(e.Title);
        // Inside Lua the same text is the Lua error.
        var r = _lua.DoString("return pcall(function() return Calc():Ask(E, 'x') end)");
        Assert.Equal(new object?[] { false, "no such function Greet" }, r);
    }

    [Fact]
    public void DestroyedObjects_GiveLuaErrorsNotCrashes()
    {
        var go = new GameObject("doomed");
        _lua.SetGlobal("go", go);
        Assert.Equal(false, Eval("go:IsNull()"));
        // The Lua global still refers to the host object after this, so the checks below reach a
        // destroyed object and not nil.
        EngineObject.DestroyImmediate(go);
        Assert.Equal(true, Eval("go:IsNull()"));
        Assert.Equal(false, Eval("go.IsAlive"));
        Assert.Equal("null", Eval("tostring(go)"));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("local n = go.name return n"));
        Assert.Contains("(the GameObject was destroyed)", e.Message);
        e = Assert.Throws<LuaException>(() => _lua.DoString("local n = go:GetInstanceID() return n"));
        Assert.Contains("bad self to 'GameObject.GetInstanceID' (the GameObject was destroyed)", e.Message);
        e = Assert.Throws<LuaException>(() => _lua.DoString("go.name = 'x'"));
        Assert.Contains("destroyed", e.Message);
        // Liveness is the one thing a destroyed object answers, and it cannot be written.
        e = Assert.Throws<LuaException>(() => _lua.DoString("go.IsAlive = true"));
        Assert.Contains("IsAlive", e.Message);
    }

    /// <summary>
    /// Mixes calls that succeed with failures of different kinds: a host exception, a bad argument,
    /// an unknown member, a missing module, an error value that is not text, and a chunk that does
    /// not compile.
    /// </summary>
    public static TheoryData<string> CallPaths => new()
    {
        "Calc():Add(1, 2)",
        "Calc():Add(nil, 2)",
        "Calc():Throw('x')",
        "Calc(3).Value",
        "Calc().Nope",
        "Calc():Pick(1.5)",
        "Calc():Apply(function(a, b) return a + b end, 1, 2)",
        "Calc():Ask({}, 'x')",
        "require 'nothing'",
        "error({})",
        "x = = 1",
    };

    [Theory]
    [MemberData(nameof(CallPaths))]
    public void Stack_StaysBalanced(string chunk)
    {
        // The height is taken before any chunk runs and compared again after each half, so one
        // value left behind on any path fails the test.
        var before = StackTop();
        try
        {
            // A bare expression such as Calc(3).Value is not a Lua statement, so it gets "local r
            // = " in front. Entries with an equals sign, or starting with require or error, run as
            // they stand.
            _lua.DoString(chunk.Contains('=') || chunk.StartsWith("require") || chunk.StartsWith("error") ? chunk : "local r = " + chunk);
        }
        catch (LuaException)
        {
        }
        Assert.Equal(before, StackTop());

        var f = (LuaFunction)_lua.DoString("return function(a, b) return a + b end")[0]!;
        f.ToDelegate<Combine>()(1, 2);
        // Adding "a" and "b" is an arithmetic error in Lua, so this takes the failing path through
        // a delegate whose arguments were already pushed.
        Assert.Throws<LuaException>(() => f.ToDelegate<Func<string, string, int>>()("a", "b"));
        f.Call(1, 2);
        // The table and the function are still held when the height is checked below, so a live
        // reference must not occupy a stack slot.
        using var t = _lua.NewTable();
        t.Get<object>("x");
        Assert.Throws<LuaException>(() => t.ToInterface<IGreeter>().Notify("x"));
        _lua.GetGlobal<object>("a.b.c");
        Assert.Equal(before, StackTop());
    }

    /// <summary>
    /// Reads the height of the main Lua thread's stack through the raw handle, since the tests need
    /// it without changing it.
    /// </summary>
    private int StackTop() => KeraLua.Lua.FromIntPtr(_lua.Globals.State.MainL).GetTop();

    [Fact]
    public void TypedDelegates_KeepTheStackOnEveryPath()
    {
        var before = StackTop();
        // The first argument picks the path: 'fail' raises, anything else returns the second
        // argument. Extra arguments fall into the varargs and are ignored.
        var f = (LuaFunction)_lua.DoString("return function(a, b, ...) if a == 'fail' then error('boom', 0) end return b end")[0]!;
        Assert.Equal(7L, f.ToDelegate<Func<long, long, long>>()(0, 7));
        Assert.Equal("x", f.ToDelegate<Func<string, string, string>>()("a", "x"));
        Assert.Null(f.ToDelegate<Func<string, string?, string?>>()("a", null));
        // With one argument b is nil, and a nil result reads as 0.
        Assert.Equal(0, f.ToDelegate<Func<int, int>>()(1));
        var c = new Calc();
        // A host object that passes through Lua comes back as the same instance, not a copy.
        Assert.Same(c, f.ToDelegate<Func<object, Calc, Calc>>()(1, c));
        Assert.Equal("boom", Assert.Throws<LuaException>(() => f.ToDelegate<Action<string, int>>()("fail", 1)).Message);
        Assert.Equal("boom", Assert.Throws<LuaException>(() => f.ToDelegate<Func<string, int, int>>()("fail", 1)).Message);
        // The call itself succeeds here and on the next line; reading the result as int fails,
        // once because "x" is not a number and once because long.MaxValue exceeds the int range.
        // The stack must be restored then too.
        Assert.Contains("bad result", Assert.ThrowsAny<Exception>(() => f.ToDelegate<Func<int, string, int>>()(1, "x")).Message);
        Assert.Contains("out of range", Assert.ThrowsAny<Exception>(() => f.ToDelegate<Func<int, long, int>>()(1, long.MaxValue)).Message);
        // Past the typed arities the compiled body runs.
        Assert.Equal(2L, f.ToDelegate<Func<int, long, int, int, int, long>>()(1, 2, 3, 4, 5));
        Assert.Equal(before, StackTop());
    }

    [Fact]
    public void LuaArrays_BecomeSetsListsAndArrays()
    {
        // The repeated 100 collapses in the set, and numbers mixes an integer, a float with an
        // integer value and a numeric text, which become the longs 1, 2 and 3.
        _lua.DoString("""
            L = {
                getProviders = function() return { 100, 7, 100 } end,
                names = function() return { 'a', 'b' } end,
                numbers = function() return { 1, 2.0, '3' } end,
                none = function() return {} end,
            }
            """);
        var p = _lua.GetGlobal<IProviders>("L")!;

        Assert.Equal(new HashSet<int> { 7, 100 }, p.getProviders());
        Assert.Equal(["a", "b"], p.names());
        Assert.Equal([1L, 2L, 3L], p.numbers());
        Assert.Empty(p.none());
        _lua.DoString("B = { getProviders = function() return { 1, 'x' } end }");
        // The conversion to the interface succeeds, because elements are converted when the method
        // returns; the error for 'x' therefore appears at the call.
        var bad = _lua.GetGlobal<IProviders>("B")!;
        Assert.Contains("integer", Assert.ThrowsAny<Exception>(() => bad.getProviders()).Message);
    }

    [Fact]
    public void InterfaceCallsFromAnotherThread_RunOnTheOwnerThread()
    {
        // getProviders reports the current value of pings, so the later call with a result also
        // shows that the posted ping has run.
        _lua.DoString("pings = 0 P = { getProviders = function() return { pings } end, ping = function(self, n) pings = pings + n end }");
        var p = _lua.GetGlobal<IProviders>("P")!;

        // Without a result the call is posted and the caller goes on.
        Assert.Null(OnOtherThread(() => p.ping(2)));
        Assert.Equal(0L, Eval("pings"));
        _lua.Tick();
        Assert.Equal(2L, Eval("pings"));

        // With a result the caller waits until the owner thread has run it.
        ISet<int>? got = null;
        var caller = new Thread(() => got = p.getProviders());
        caller.Start();
        // The owner thread has to keep pumping while the caller waits, or neither would proceed.
        // The deadline turns a call that does not return into a failed assertion.
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (caller.IsAlive && DateTime.UtcNow < until)
        {
            _lua.RunPosted();
            Thread.Sleep(1);
        }
        Assert.True(caller.Join(TimeSpan.FromSeconds(10)));
        // Join has returned by now, so the value written by the other thread is visible here.
        Assert.Equal(new HashSet<int> { 2 }, got);
    }

    [Fact]
    public void CallsFromAnotherThread_AreRefused()
    {
        var f = (LuaFunction)_lua.DoString("return function() return 1 end")[0]!;
        var caught = OnOtherThread(() => _lua.DoString("return 1"));
        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("belongs to thread", caught!.Message);

        // Even reading MemoryKB is refused. In the last entry both the conversion and the call
        // happen on the foreign thread, unlike the OnEvent callback, whose delegate is made on the
        // owner thread when Lua assigns it.
        var others = new List<Action>
        {
            () => f.Call(),
            () => _lua.NewTable(),
            () => _ = _lua.MemoryKB,
            () => f.ToDelegate<Func<int>>()(),
        };
        foreach (var a in others)
            Assert.IsType<InvalidOperationException>(OnOtherThread(a));
    }

    /// <summary>
    /// Runs the action on a new thread and returns what it threw, or null if it completed. The
    /// catch is needed because an exception that escapes a thread ends the process.
    /// </summary>
    private static Exception? OnOtherThread(Action a)
    {
        Exception? caught = null;
        var t = new Thread(() =>
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        return caught;
    }

    [Fact]
    public void CallbacksInvokedOnAnotherThread_RunOnTheOwnerThread()
    {
        var c = new Calc();
        _lua.SetGlobal("c", c);
        _lua.DoString("hits = 0 c.OnEvent = function(s) hits = hits + #s end");
        // The call returns without error but only queues the callback: hits stays 0 until Tick,
        // then grows by the length of "abc".
        Assert.Null(OnOtherThread(() => c.Fire("abc")));
        Assert.Equal(0L, Eval("hits"));
        _lua.Tick();
        Assert.Equal(3L, Eval("hits"));

        var posted = new List<Action>();
        // With a poster set, the callback goes to it and not to the queue. Running the posted
        // action on this thread adds 2 to the 3, with no Tick.
        _lua.MainThreadPoster = posted.Add;
        Assert.Null(OnOtherThread(() => c.Fire("xy")));
        Assert.Single(posted);
        posted[0]();
        Assert.Equal(5L, Eval("hits"));
    }

    [Fact]
    public void ReferencesDroppedByFinalizers_AreReleasedAtTheTick()
    {
        // A first round lets memory settle before the baseline is taken. The second round makes
        // 200 tables with a 1000-byte text each, about 200 KB, so leaked references would far
        // exceed the 16 KB allowance.
        _lua.DoString("collectgarbage() collectgarbage()");
        MakeGarbageRefs(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The order matters: the host finalizers must have run before Tick can release the
        // references, and Lua can free the tables only after that.
        _lua.Tick();
        _lua.DoString("collectgarbage() collectgarbage()");
        var before = _lua.MemoryKB;
        MakeGarbageRefs(200);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _lua.Tick();
        _lua.DoString("collectgarbage() collectgarbage()");
        Assert.True(_lua.MemoryKB <= before + 16, $"{_lua.MemoryKB} vs {before}");
    }

    /// <summary>
    /// In a method of its own, so no local in the test's frame keeps the results reachable during
    /// the collection.
    /// </summary>
    private void MakeGarbageRefs(int n)
    {
        for (var i = 0; i < n; i++)
            _ = _lua.DoString("return { string.rep('x', 1000) }")[0];
    }

    [Fact]
    public void HostObjects_AreReleasedWhenLuaDropsThem()
    {
        var weak = MakeAndDrop();
        // Two Lua collections are needed: the first runs the finalizer of the dropped userdata,
        // the second frees its memory. The host collector follows, since the object is unreachable
        // only once Lua's side has let go.
        _lua.DoString("x = nil collectgarbage() collectgarbage()");
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// The strong reference ends with this frame; the caller gets a weak one and cannot keep the
    /// object alive itself.
    /// </summary>
    private WeakReference MakeAndDrop()
    {
        var c = new Calc();
        _lua.SetGlobal("x", c);
        return new WeakReference(c);
    }
}
