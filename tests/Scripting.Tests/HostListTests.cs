/*
 * Checks how host arrays and lists behave in Lua, how sequences and out or ref parameters cross
 * the bridge, and which chunks scripts may load. Each test gets its own LuaState and Shelf; the
 * shelf is the global s and its type the global Shelf. A chunk changes the shelf through s, and
 * the test then reads the same object through _shelf. Failures are compared by message text, so
 * the wording of the errors is part of what is tested.
 */
using Scripting.Tests.Fixtures;

namespace Scripting.Tests;

/// <summary>Host arrays and lists from Lua, out and ref parameters, text-only chunks and what host code catches.</summary>
[Collection("lua")]
public sealed class HostListTests : IDisposable
{
    private readonly LuaState _lua = new();
    private readonly Shelf _shelf = new();

    public HostListTests()
    {
        _lua.RegisterAssembly(typeof(Shelf).Assembly);
        // The instance itself is exposed, so writes made in Lua are visible in _shelf.
        _lua.SetGlobal("s", _shelf);
        _lua.DoString("Shelf = Scripting.Tests.Fixtures.Shelf");
    }

    public void Dispose() => _lua.Dispose();

    private object?[] Run(string chunk) => _lua.DoString(chunk);

    /// <summary>
    /// Only the first result is returned; tests that need several values use Run.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    [Fact]
    public void Arrays_ReadWithZeroBasedIndicesAndTheirLength()
    {
        // Indices follow the host and start at 0, and # gives the full length, so the last element
        // is at #a - 1 and not at #a as in a Lua table.
        Assert.Equal(new object?[] { 10L, 30L, 3L, 3L }, Run("local a = s.Numbers return a[0], a[2], #a, a.Length"));
        Assert.Equal(new object?[] { "a", "c", true, false, 1.5 }, Run("return s.Names[0], s.Names[2], s.Flags[0], s.Flags[1], s.Ratios[1]"));
        // Enum elements read as their numbers: Auto is 7 and On is 1.
        Assert.Equal(new object?[] { 2L, 7L, 1L }, Run("return s.Calcs[1].Value, s.Modes[1], s.Modes[0]"));
        Assert.Equal(0L, Eval("#s.Empty"));
        // Float keys with an integer value index as the integer.
        Assert.Equal(20L, Eval("s.Numbers[1.0]"));
        // Members still read by name.
        Assert.Equal(true, Eval("s.Numbers:GetValue(0) == 10"));
        Assert.Equal(5L, Eval("s.Untyped:GetValue(1)"));
    }

    [Fact]
    public void HostList_WalksWithIndicesAndPairs()
    {
        // Both ways of walking start at 0. The numeric loop has to stop at #a - 1, and pairs
        // yields the host index, so its first entry is 0=10.
        var r = Run("""
            local out = {}
            local a = s.Names
            for i = 0, #a - 1 do out[#out + 1] = a[i] end
            for i, v in pairs(s.Numbers) do out[#out + 1] = i .. '=' .. v end
            return table.concat(out, ',')
            """);
        Assert.Equal("a,b,c,0=10,1=20,2=30", r[0]);
    }

    [Fact]
    public void Elements_AreWritable()
    {
        // A value is converted to the element type: nil becomes null in a string array, and 'Off'
        // is looked up as an enum name. Assigning one Calc element to another stores the same
        // object.
        Run("s.Numbers[1] = 21 s.Names[0] = 'z' s.Names[1] = nil s.Flags[1] = true s.List[2] = 33 s.Calcs[0] = s.Calcs[1] s.Modes[0] = 'Off'");
        Assert.Equal([10, 21, 30], _shelf.Numbers);
        Assert.Equal(new string?[] { "z", null, "c" }, _shelf.Names);
        Assert.True(_shelf.Flags[1]);
        Assert.Equal([1, 2, 33], _shelf.List);
        Assert.Same(_shelf.Calcs[1], _shelf.Calcs[0]);
        Assert.Equal(Mode.Off, _shelf.Modes[0]);
    }

    [Fact]
    public void Lists_IndexLikeArrays()
    {
        Assert.Equal(new object?[] { 1L, 3L, 3L, 3L }, Run("local l = s.List return l[0], l[2], #l, l.Count"));
        // The field is declared as a read-only interface, yet it can be indexed and measured like
        // the other lists.
        Assert.Equal(new object?[] { "y", 2L }, Run("return s.Fixed[1], #s.Fixed"));
        // The length is read from the live list, so it is 4 right after the Add.
        Run("s.List:Add(4)");
        Assert.Equal(4L, Eval("#s.List"));
    }

    /// <summary>
    /// Assignments are statements, so they are wrapped in a function that is called on the spot to
    /// fit the expression slot. 2^40 is a whole number that fits a long but not an Int32, while
    /// 2^63 is one above the largest long, hence the two different messages.
    /// </summary>
    public static TheoryData<string, string> BadElementUse => new()
    {
        { "s.Numbers[3]", "index 3 out of range for 'Int32[]' of length 3" },
        { "s.Numbers[-1]", "index -1 out of range for 'Int32[]' of length 3" },
        { "s.Empty[0]", "index 0 out of range for 'Int32[]' of length 0" },
        { "s.List[5]", "index 5 out of range for 'List<Int32>' of length 3" },
        { "s.Numbers[0.5]", "bad index 0.5 to 'Int32[]' (number has no integer representation)" },
        { "(function() s.Numbers[0] = 'x' end)()", "bad value for index 0 of 'Int32[]' (integer expected, got string)" },
        { "(function() s.Numbers[1] = nil end)()", "bad value for index 1 of 'Int32[]' (integer expected, got nil)" },
        { "(function() s.Numbers[1] = 1.5 end)()", "bad value for index 1 of 'Int32[]' (number has no integer representation)" },
        { "(function() s.Numbers[1] = 2^40 end)()", "bad value for index 1 of 'Int32[]' (value 1099511627776 out of range for Int32)" },
        { "(function() s.Numbers[1] = 2^63 end)()", "bad value for index 1 of 'Int32[]' (number has no integer representation)" },
        { "(function() s.Names[0] = {} end)()", "bad value for index 0 of 'String[]' (string expected, got table)" },
        { "(function() s.Flags[0] = 1 end)()", "bad value for index 0 of 'Boolean[]' (boolean expected, got integer)" },
        { "(function() s.Calcs[0] = s end)()", "bad value for index 0 of 'Calc[]' (Calc expected, got Shelf)" },
        { "(function() s.Numbers[3] = 1 end)()", "index 3 out of range for 'Int32[]' of length 3" },
        { "(function() s.Fixed[0] = 'q' end)()", "cannot set index 0 of 'ReadOnlyCollection<String>': it is read-only" },
    };

    [Theory]
    [MemberData(nameof(BadElementUse))]
    public void BadIndicesAndValues_AreLuaErrors(string expr, string message)
    {
        var caught = Run($"local ok, e = pcall(function() return {expr} end) return ok, e");
        Assert.Equal(false, caught[0]);
        Assert.Equal("[string \"chunk\"]:1: " + message, caught[1]);
        // A refused write must leave the array as it was.
        Assert.Equal([10, 20, 30], _shelf.Numbers);
    }

    [Fact]
    public void LuaSequences_PassAsArrayArgumentsElementByElement()
    {
        // Numbers become texts, as a single text argument would; the sequence ends at its border.
        Assert.Equal("3:a|7|2.5", Eval("Shelf.Join({ 'a', 7, 2.5 })"));
        // An empty table passes as an array of length 0, not as null.
        Assert.Equal("0:", Eval("Shelf.Join({})"));
        Assert.Equal("2:x|y", Eval("Shelf.Join({ 'x', 'y', name = 'ignored' })"));
        // The text '3' counts as an integer here, so the sum is 6.
        Assert.Equal(6L, Eval("Shelf.Sum({ 1, 2, '3' })"));
        // Names and numbers may be mixed for enum elements; 7 is Auto.
        Assert.Equal("Off,Auto", Eval("Shelf.Modes2({ 'Off', 7 })"));
        // A host array still passes as itself.
        Assert.Equal(60L, Eval("Shelf.Sum(s.Numbers)"));
    }

    [Theory]
    [InlineData("Shelf.Join({ 'a', {} })", "bad argument #1 to 'Shelf.Join' (string expected, got table)")]
    [InlineData("Shelf.Sum({ 1, 2.5 })", "bad argument #1 to 'Shelf.Sum' (number has no integer representation)")]
    [InlineData("Shelf.Sum({ 1, 'x' })", "bad argument #1 to 'Shelf.Sum' (integer expected, got string)")]
    public void SequenceElementsThatDoNotConvert_AreLuaErrors(string call, string message)
    {
        // The message names the argument that held the sequence, not the position of the bad
        // element inside it.
        var e = Assert.ThrowsAny<LuaException>(() => Run(call));
        // The second argument prints the actual message when the check fails.
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), e.Message);
    }

    [Fact]
    public void OutAndRefValues_ComeBackAfterTheResult()
    {
        // Lua does not pass the out parameter; its value follows the return value, so 10 gives
        // true and 5.
        Assert.Equal(new object?[] { true, 5L }, Run("return Shelf.TryHalf(10)"));
        Assert.Equal(new object?[] { false, 3L }, Run("return Shelf.TryHalf(7)"));
        // The method returns void, so the out values are the first results.
        Assert.Equal(new object?[] { "h", "ello" }, Run("return Shelf.Split('hello')"));
        // A ref parameter is passed in and also comes back: 10 + 2.5 is 12.5, which is above 10.
        Assert.Equal(new object?[] { true, 12.5 }, Run("return Shelf.Grow(2.5, 10)"));
        // The Calc argument selects the other Grow, and the new object it assigns comes back with
        // the value 5 + 2.
        Assert.Equal(new object?[] { "calc", 7L }, Run("local r, c = Shelf.Grow(2, Scripting.Tests.Fixtures.Calc(5)) return r, c.Value"));
        // An in parameter is passed by value from Lua's view, and nothing extra comes back.
        Assert.Equal(new object?[] { 9L }, Run("return Shelf.Read(3)"));
        Assert.Equal(new object?[] { true, 3L }, Run("return Shelf.Find('abcx')"));
        // The out parameter takes no place in the Lua argument list, so 1 is start. The search
        // skips the x at index 0 and gives -1.
        Assert.Equal(new object?[] { false, -1L }, Run("return Shelf.Find('xbc', 1)"));
        var e = Assert.Throws<LuaException>(() => Run("local ok, half = Shelf.TryHalf('q') return ok"));
        Assert.Equal("[string \"chunk\"]:1: bad argument #1 to 'Shelf.TryHalf' (integer expected, got string)", e.Message);
        var grow = Assert.Throws<LuaException>(() => Run("local r = Shelf.Grow(1, 'q') return r"));
        // The text fits neither the float nor the Calc overload, so the message lists the types
        // that were given instead of blaming one argument.
        Assert.Equal("[string \"chunk\"]:1: no overload of 'Shelf.Grow' takes (integer, string)", grow.Message);
    }

    [Fact]
    public void ChunksTheScriptsLoad_AreTextOnly()
    {
        // Covers a binary chunk with the default mode, one with 'b' asked for explicitly, and
        // plain text. The environment table must still be honoured: with x = 3 the text chunk
        // gives 5.
        var r = Run("""
            local f = function() return 1 end
            local bin = string.dump(f)
            local g, e = load(bin)
            local g2, e2 = load(bin, 'b', 'b', {})
            local ok = pcall(dofile, '/nonexistent/file.lua')
            local h = load('return 2 + x', 'txt', 't', { x = 3 })
            local h2 = load('return 4')
            return g, e, g2, e2, ok, h(), h2()
            """);
        Assert.Null(r[0]);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", (string)r[1]!);
        // The mode 'b' from the script does not lift the refusal.
        Assert.Null(r[2]);
        Assert.Contains("attempt to load a binary chunk", (string)r[3]!);
        // A missing file raises an ordinary error that pcall can catch.
        Assert.Equal(false, r[4]);
        Assert.Equal(5L, r[5]);
        Assert.Equal(4L, r[6]);
        var path = Path.Combine(Path.GetTempPath(), "quellar-bin-" + Guid.NewGuid().ToString("N") + ".luac");
        try
        {
            // Latin1 writes each character up to 255 as the one byte of that value, so the leading
            // escape character that marks a binary chunk reaches the file unchanged.
            File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes((string)Eval("string.dump(function() return 1 end)")!));
            // Passed as a global, so backslashes in the path need no escaping inside a chunk.
            _lua.SetGlobal("p", path);
            Assert.Contains("attempt to load a binary chunk", (string)Run("local f, e = loadfile(p) return e")[0]!);
            // loadfile returns nil and the message, while dofile raises it, so the two need
            // different checks.
            Assert.Contains("attempt to load a binary chunk", Assert.Throws<LuaException>(() => Run("dofile(p)")).Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ConversionFailures_ReachHostCodeAsLuaExceptions()
    {
        // The function runs without error; its table cannot be read as an int, so the failure
        // happens while the result is converted.
        var f = (LuaFunction)Eval("function() return {} end")!;
        // Host code catches them by the public type.
        var e = Assert.ThrowsAny<LuaException>(() => f.ToDelegate<Func<int>>()());
        Assert.Contains("integer expected, got table", e.Message);
        Run("flag = nil word = {}");
        // A nil global reads as the default, false, whereas the table in word is a value of the
        // wrong type and throws.
        Assert.False(_lua.GetGlobal<bool>("flag"));
        Assert.Contains("string expected, got table", Assert.ThrowsAny<LuaException>(() => _lua.GetGlobal<string>("word")).Message);
        using var t = (LuaTable)Eval("{ n = 'x' }")!;
        Assert.Contains("integer expected, got string", Assert.ThrowsAny<LuaException>(() => t.Get<int>("n")).Message);
        // The state is usable after each.
        Assert.Equal(3L, Eval("1 + 2"));
    }

    /// <summary>
    /// Tests the limit on bare numbers, so no huge text has to be allocated. The limit itself fits
    /// and one byte more does not. 3UL &lt;&lt; 30 is 3221225472, above the int range, so a plain
    /// cast to int would turn negative.
    /// </summary>
    [Theory]
    [InlineData(0UL, true)]
    [InlineData((ulong)Binding.LuaNative.MaxStringBytes, true)]
    [InlineData((ulong)Binding.LuaNative.MaxStringBytes + 1, false)]
    [InlineData(3UL << 30, false)]
    public void TextsTooLongForTheHostAreLuaErrors(ulong length, bool fits)
    {
        if (fits)
        {
            Assert.Equal((int)length, Binding.LuaNative.HostLength((nuint)length, Binding.LuaNative.MaxStringBytes, "string"));
            return;
        }
        var e = Assert.ThrowsAny<LuaException>(() => Binding.LuaNative.HostLength((nuint)length, Binding.LuaNative.MaxStringBytes, "string"));
        Assert.Contains($"a Lua string of {length} bytes is too long", e.Message);
    }
}
