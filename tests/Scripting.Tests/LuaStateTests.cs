/*
 * Checks the bridge between Lua and host objects by running short chunks and comparing their
 * results, or the exact text of their errors, with what is expected. A new instance is made for
 * each test case, so each starts with its own headless host and LuaState. The constructor
 * registers the fixture and engine assemblies, then binds the global Calc that most chunks use.
 * Single expressions go through Eval, while chunks with several results or statements go straight
 * to DoString. Globals, tables and module loaders are also tried from the host side.
 */
using Quellar.Testing;
using Scripting.Tests.Fixtures;

namespace Scripting.Tests;

// Engine objects are process-wide, so these tests run one at a time.
[CollectionDefinition("lua", DisableParallelization = true)]
public sealed class LuaCollection;

[Collection("lua")]
public sealed class LuaStateTests : IDisposable
{
    // Some chunks make engine objects, which live in a running host.
    private readonly HeadlessTestHost _host = new(1.0 / 60.0);
    private readonly LuaState _lua = new();

    public LuaStateTests()
    {
        _lua.RegisterAssembly(typeof(Calc).Assembly);
        _lua.RegisterAssembly(typeof(Platform.GameObject).Assembly);
        // The full dotted name resolves once its assembly is registered, so this line must come
        // last. It gives chunks the short name Calc.
        _lua.DoString("Calc = Scripting.Tests.Fixtures.Calc");
    }

    public void Dispose()
    {
        // The state goes first, while the host that its engine objects live in is still running.
        _lua.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Takes an expression, not statements, because "return " is put in front of it; statements
    /// need a wrapper such as (function() ... end)(). Further results are dropped. Lua integers
    /// come back as long, hence expected values such as 5L.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    [Fact]
    public void Chunks_RunAndReturnTheirResults()
    {
        // 1 + 2 stays a Lua integer and arrives as long, while / is float division, so 5 / 2
        // arrives as the double 2.5. The trailing nil must keep its place as a null element.
        Assert.Equal(new object?[] { 3L, 2.5, "x", true, null }, _lua.DoString("return 1 + 2, 5 / 2, 'x', true, nil"));
    }

    [Fact]
    public void LuaErrors_BecomeExceptionsWithTheExactText()
    {
        var e = Assert.Throws<LuaException>(() => _lua.DoString("error('boom')", "mychunk"));
        Assert.Equal("[string \"mychunk\"]:1: boom", e.Message);
        Assert.Contains("stack traceback", e.LuaTraceback);
        var syntax = Assert.Throws<LuaException>(() => _lua.DoString("x = = 1"));
        Assert.StartsWith("[string \"chunk\"]:1:", syntax.Message);
        // Level 0 tells Lua's error to add no position, so the message is the bare text.
        Assert.Equal("plain", Assert.Throws<LuaException>(() => _lua.DoString("error('plain', 0)")).Message);
    }

    [Fact]
    public void HostMembers_AreReachedByFullName()
    {
        Assert.Equal(5L, Eval("Calc():Add(2, 3)"));
        Assert.Equal(7L, Eval("Calc(7).Value"));
        Assert.Equal("calc", Eval("Calc().Name"));
        Assert.Equal(99L, Eval("Calc.Limit"));
        Assert.Equal("1.0", Eval("Calc.Version"));
        Assert.Equal(8L, Eval("Calc.Twice(4)"));
        Assert.Equal("inner", Eval("Calc.Inner():Hello()"));
        Assert.Equal(7L, Eval("Scripting.Tests.Fixtures.Mode.Auto"));
        Assert.Equal("inherited", Eval("Calc():Inherited()"));
        Assert.Equal(new object?[] { 12L, 4L, "base static", null }, _lua.DoString("return Calc.BaseLimit, Calc.BaseCount, Calc.BaseName(), Calc.Last"));
        Assert.Equal("calc", Eval("Calc():Who()"));
        Assert.Equal(6L, Eval("Calc()[3]"));
        Assert.Equal("v5", Eval("Calc(5):Describe('v')"));
        // An unknown name under a known namespace reads as nil instead of raising an error.
        Assert.Null(Eval("Scripting.Tests.Fixtures.Nope"));
        Assert.Equal("x", Eval("Platform.GameObject('x').name"));
    }

    [Fact]
    public void FieldsAndProperties_AreWritable()
    {
        Assert.Equal(42L, Eval("(function() local c = Calc() c.Value = 42 return c.Value end)()"));
        Assert.Equal("n", Eval("(function() local c = Calc() c.Name = 'n' return c.Name end)()"));
        Assert.Equal(5L, Eval("(function() Calc.Created = 5 return Calc.Created end)()"));
        // The enum property is written as the integer 1 and reads back in a form ModeName accepts,
        // so the conversion is checked in both directions.
        Assert.Equal("On", Eval("(function() local c = Calc() c.Mode = 1 return c:ModeName(c.Mode) end)()"));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("Calc().Fixed = 1"));
        Assert.Contains("cannot set 'Calc.Fixed'", e.Message);
    }

    /// <summary>
    /// The Lua number subtype decides along with the size. 1 is an integer that fits int; 2^40 is a
    /// float, since ^ yields floats, and so picks double although it is whole; math.tointeger makes
    /// it an integer again, too big for int, and so picks long.
    /// </summary>
    public static TheoryData<string, string> Overloads => new()
    {
        { "1", "int" },
        { "2^40", "double" },
        { "math.tointeger(2^40)", "long" },
        { "1.5", "double" },
        { "'s'", "string" },
        { "true", "bool" },
        { "Calc()", "calc" },
        { "Scripting.Tests.Fixtures.Base()", "base" },
    };

    [Theory]
    [MemberData(nameof(Overloads))]
    public void Overloads_PickTheMatchingMethod(string arg, string expected)
    {
        Assert.Equal(expected, Eval($"Calc():Pick({arg})"));
    }

    /// <summary>
    /// Messages are listed without the position, which the test puts in front. Argument numbers
    /// start at 1 and leave out self, so Add(1, nil) blames #2. Calc().Add(1, 2) uses a dot instead
    /// of a colon, so the 1 lands in the place of self and is reported as such.
    /// </summary>
    public static TheoryData<string, string> BadCalls => new()
    {
        { "Calc():Add(1, nil)", "bad argument #2 to 'Calc.Add' (integer expected, got nil)" },
        { "Calc():Add('x', 1)", "bad argument #1 to 'Calc.Add' (integer expected, got string)" },
        { "Calc():Add(1.5, 1)", "bad argument #1 to 'Calc.Add' (number has no integer representation)" },
        { "Calc():Add({}, 1)", "bad argument #1 to 'Calc.Add' (integer expected, got table)" },
        { "Calc():Narrow(300)", "bad argument #1 to 'Calc.Narrow' (value 300 out of range for Byte)" },
        { "Calc().Add(1, 2)", "bad self to 'Calc.Add' (Calc expected, got integer)" },
        { "Calc():Pick({})", "no overload of 'Calc.Pick' takes (table)" },
        { "Calc():Ambiguous(nil)", "ambiguous call to 'Calc.Ambiguous' with (nil)" },
        { "Calc():Throw('bad')", "Calc.Throw: InvalidOperationException: bad" },
        { "Calc('x')", "bad argument #1 to 'Calc.new' (integer expected, got string)" },
        { "Calc():ModeName('Nope')", "bad argument #1 to 'Calc.ModeName' (Mode expected, got string)" },
        { "Calc().Broken", "Calc.Broken: InvalidOperationException: broken" },
    };

    /// <summary>
    /// Both routes must give the same text, whether pcall catches the error or it reaches the host
    /// as an exception. The result goes through the local r because "return f()" is a tail call,
    /// which can drop the caller's frame and with it the position at the start of the message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCalls))]
    public void BadCalls_AreLuaErrors(string call, string message)
    {
        // Inside Lua the error is catchable, with the position of the caller.
        var caught = _lua.DoString($"local ok, e = pcall(function() local r = {call} return r end) return ok, e");
        Assert.Equal(false, caught[0]);
        Assert.Equal("[string \"chunk\"]:1: " + message, caught[1]);
        // Uncaught it reaches the host.
        var e = Assert.Throws<LuaException>(() => _lua.DoString($"local r = {call} return r"));
        Assert.Equal("[string \"chunk\"]:1: " + message, e.Message);
    }

    [Fact]
    public void Members_ReadTheSameOnFirstAndCachedAccess()
    {
        // Each name is read twice: once resolved by the host, once from the type's caches.
        var r = _lua.DoString("""
            local c = Calc(5)
            local a, b = c.Value, c.Value
            c.Value = 7
            local f1, f2 = Calc.Flag, Calc.Flag
            return a, b, c.Value, c.Nope, c.Nope, f1, f2, Calc.Limit, Calc.Limit, c:Add(1, 2), c:Add(2, 2), c.Name, c.Name
            """);
        // The third value is 7, not 5, so a cached name must lead to the member and not to the
        // value first read. The two Add calls likewise show that a cached method takes new
        // arguments.
        Assert.Equal(new object?[] { 5L, 5L, 7L, null, null, false, false, 99L, 99L, 3L, 4L, "calc", "calc" }, r);
    }

    [Fact]
    public void NamesATypeLacks_StayNilWhileTextKeysStillReachAStringIndexer()
    {
        var map = new Dictionary<string, int> { ["gold"] = 7 };
        _lua.SetGlobal("map", map);
        _lua.SetGlobal("list", new List<int> { 4 });
        var r = _lua.DoString("""
            local c = Calc(5)
            local misses = { c.Nope, c.Nope, Calc.Nope, Calc.Nope, list.Nope, list.Nope }
            local before = pcall(function() return map.silver end)
            return #misses, before, map.gold, list[0], c:Add(1, 2), pcall(function() c.Nope = 1 end)
            """);
        // #misses is 0 because all six reads gave nil. The missing map key is an error instead, as
        // the text key goes on to the dictionary's indexer, which throws. The closing pcall is
        // last in the list and so yields two results, false and the message, which makes r seven
        // long.
        Assert.Equal(new object?[] { 0L, false, 7L, 4L, 3L, false }, r[..6]);
        Assert.Contains("Nope", (string)r[6]!, StringComparison.Ordinal);

        // A key the map gains later is read: text keys of a string-keyed indexer are never remembered as misses.
        map["silver"] = 3;
        Assert.Equal(3L, Eval("map.silver"));
    }

    [Fact]
    public void ManyErrorsInARow_DoNotCorruptTheProcess()
    {
        // Each pass fails in two ways: an exception thrown inside a host method, and an argument
        // refused before the method runs. n grows when both fail, so 2000 means that no error was
        // lost.
        var r = _lua.DoString("""
            local n = 0
            for i = 1, 2000 do
              local ok = pcall(function() Calc():Throw('x') end)
              local ok2 = pcall(function() Calc():Add(nil, 1) end)
              if not ok and not ok2 then n = n + 1 end
            end
            return n
            """);
        Assert.Equal(2000L, r[0]);
        GC.Collect();
        // After a full collection, an ordinary exception outside Lua must still be thrown and
        // caught as usual.
        Assert.Throws<InvalidOperationException>(() => new Calc().Throw("after"));
    }

    [Fact]
    public void OptionalAndParamsArguments_MayBeLeftOut()
    {
        // Without its second argument Opt answers 11 instead of failing, so a default is filled
        // in; with 2 given it answers 3. Sum accepts any count, none included.
        Assert.Equal("11", Eval("Calc():Opt(1)"));
        Assert.Equal("3", Eval("Calc():Opt(1, 2)"));
        Assert.Equal(6L, Eval("Calc():Sum(1, 2, 3)"));
        Assert.Equal(0L, Eval("Calc():Sum()"));
    }

    [Fact]
    public void Enums_CrossAsIntegersOrNames()
    {
        Assert.Equal("Auto", Eval("Calc():ModeName(7)"));
        Assert.Equal("On", Eval("Calc():ModeName('On')"));
    }

    /// <summary>
    /// Covers the empty string, characters of two, three and four UTF-8 bytes, surrogate pairs, and
    /// an embedded NUL that would cut the text short if it were read as zero-terminated.
    /// </summary>
    public static TheoryData<string> Texts => new() { "", "plain", "ünïcödé", "日本語", "emoji 😀 𝄞", "nul\0inside" };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Utf8_RoundTrips(string text)
    {
        _lua.SetGlobal("t", text);
        Assert.Equal(text + "|" + text.Length, Eval("Calc():Text(t)"));
        Assert.Equal(text, Eval("t"));
        // Lua's # counts bytes while string.Length counts UTF-16 units: "日本語" is 9 here and 3 in
        // the Calc check above.
        Assert.Equal((long)System.Text.Encoding.UTF8.GetByteCount(text), Eval("#t"));
        Assert.Equal(text, _lua.GetGlobal<string>("t"));
    }

    [Fact]
    public void Bytes_CrossAsLuaStrings()
    {
        Assert.Equal("cba", Eval("Calc():Bytes('abc')"));
    }

    [Fact]
    public void SameObject_IsTheSameUserdata()
    {
        var c = new Calc();
        _lua.SetGlobal("a", c);
        _lua.SetGlobal("b", c);
        // Passing one object twice must give userdata that compare equal, and reading it back must
        // give the same reference, not a copy.
        Assert.Equal(true, Eval("a == b"));
        Assert.Same(c, _lua.GetGlobal<Calc>("a"));
    }

    [Fact]
    public void MemoryKB_FollowsWhatLuaHolds()
    {
        Assert.True(_lua.MemoryKB > 1);
        // t is a global, so the thousand tables outlive the chunk and count in the reading taken
        // next. They become garbage when t is cleared.
        _lua.DoString("t = {} for i = 1, 1000 do t[i] = {} end");
        var before = _lua.MemoryKB;
        _lua.DoString("t = nil collectgarbage()");
        Assert.True(_lua.MemoryKB < before);
        _lua.Tick();
    }

    [Fact]
    public void Globals_AreReachedByDottedPathAndThroughTables()
    {
        _lua.DoString("Wexul = { monoDriver = { n = 3, name = 'd' } }");
        Assert.Equal(3, _lua.GetGlobal<int>("Wexul.monoDriver.n"));
        // A path that breaks off midway gives null; the step after the missing part must not raise
        // an error.
        Assert.Null(_lua.GetGlobal<object>("Wexul.missing.deeper"));
        using var t = _lua.NewTable();
        t.Set("k", 5);
        t.Set(1, "one");
        _lua.SetGlobal("tt", t);
        Assert.Equal(5L, Eval("tt.k"));
        Assert.Equal("one", t.Get<string>(1));
        Assert.Equal(1, t.Length);
        using var driver = _lua.GetGlobal<LuaTable>("Wexul.monoDriver")!;
        Assert.Equal("d", driver.Get<string>("name"));
        // The metatable is set through the global tt but felt through the handle t, since both
        // refer to one table. An error raised in __index during Get must reach the host as a
        // LuaException.
        _lua.DoString("setmetatable(tt, { __index = function(t, k) error('no ' .. k) end })");
        Assert.Equal("[string \"chunk\"]:1: no zz", Assert.Throws<LuaException>(() => t.Get<object>("zz")).Message);
    }

    [Fact]
    public void HostModuleLoader_RunsBeforeLuasOwn()
    {
        var asked = new List<string>();
        _lua.AddLoader((ref string path) =>
        {
            asked.Add(path);
            return path == "ui.main" ? "return { v = 1 }"u8.ToArray() : null;
        });
        // The preloaded module would give v = 2, so the 1 below proves that the host loader is
        // asked before package.preload.
        _lua.DoString("package.preload['ui.main'] = function() return { v = 2 } end");
        Assert.Equal(1L, Eval("require('ui.main').v"));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("require 'absent'"));
        Assert.Contains("module 'absent' not found:", e.Message);
        Assert.Contains("no host module 'absent'", e.Message);
        // The loader sees each dotted name unchanged and once. Returning null for 'absent' passes
        // the search on, and the failure then lists the host's miss too.
        Assert.Equal(["ui.main", "absent"], asked);
    }

    [Fact]
    public void BrokenModuleText_IsALuaError()
    {
        _lua.AddLoader((ref string path) => "x = = 1"u8.ToArray());
        var e = Assert.Throws<LuaException>(() => _lua.DoString("require 'bad'"));
        // The loader leaves path as it was given, so the module name also stands as the file name.
        Assert.StartsWith("error loading module 'bad' from file 'bad':", e.Message);
    }

    [Fact]
    public void PrecompiledModules_AreRefused()
    {
        var dumped = (string)Eval("string.dump(function() return 1 end)")!;
        // Going through a string can alter bytecode bytes above 127, but the signature at its
        // start is ASCII and survives, and that is enough for the chunk to be recognised as
        // binary.
        _lua.AddLoader((ref string path) => System.Text.Encoding.UTF8.GetBytes(dumped));
        var e = Assert.Throws<LuaException>(() => _lua.DoString("require 'compiled'"));
        Assert.Contains("attempt to load a binary chunk", e.Message);
    }

    [Fact]
    public void Host_objects_show_scripts_no_metatable()
    {
        _lua.DoString("a = Calc(1)");

        // Scripts get false in place of the metatable, so the attempt to reach __gc through it
        // fails on indexing a boolean and the object stays usable.
        Assert.Equal(false, Eval("getmetatable(a)"));
        Assert.Contains("attempt to index", Assert.Throws<LuaException>(() => _lua.DoString("getmetatable(a).__gc(a)")).Message);
        Assert.Equal(1L, Eval("a.Value"));
    }

    [Fact]
    public void A_hand_called_collection_never_lets_the_object_answer_as_another()
    {
        // debug.getmetatable bypasses that guard, so the finaliser can be run by hand, here twice.
        // If the second run released the same entry again, b and c could end up sharing it.
        _lua.DoString("a = Calc(1) debug.getmetatable(a).__gc(a) debug.getmetatable(a).__gc(a) b = Calc(2) c = Calc(3)");

        Assert.Throws<LuaException>(() => _lua.DoString("return a.Value"));
        Assert.Equal((2L, 3L), (Eval("b.Value"), Eval("c.Value")));
        // Collecting the dead userdata can run its finaliser once more; d must not take the place
        // of b or c afterwards.
        _lua.DoString("a = nil collectgarbage() collectgarbage()");
        _lua.DoString("d = Calc(4)");
        Assert.Equal((2L, 3L, 4L), (Eval("b.Value"), Eval("c.Value"), Eval("d.Value")));
    }
}
