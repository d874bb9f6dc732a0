/*
 * Checks the conversion of JSON text into Lua tables along two paths: JsonHelper.JsonAsync called
 * from a script, and FillTable called directly on a parsed value. The asynchronous tests make a
 * request, run engine frames until a callback or a log entry shows up, and then inspect the
 * outcome. Both paths leave their table in the Lua global "got", so the same Lua expressions can
 * examine either one. The globals "text" and "calls" carry the input and the number of callbacks.
 */
using morvel.codec;
using Platform;
using Scripting;
using VantorLib;

namespace Vantor.Tests.core;

public sealed class JsonHelperTests : VantorEngineTestBase
{
    private readonly LuaState _lua = new();

    public JsonHelperTests()
    {
        new GameObject("ThreadHelper").AddComponent<ThreadHelper>();
        _lua.SetGlobalClass("JsonHelper", typeof(JsonHelper));
        // The test framework builds a new instance for each test, so "calls" starts at 0 every
        // time and a wait for "calls > 0" cannot be satisfied by an earlier test.
        _lua.DoString("calls = 0; function onJson(t) calls = calls + 1; got = t end");
    }

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Only the first returned value is kept. A Lua integer arrives as a boxed long, hence the 0L
    /// and 1L literals and the casts to long in this class.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    private void JsonAsync(string? text)
    {
        // Passing the text through a global rather than splicing it into the script means quotes
        // and line breaks need no escaping, and a null text can be sent too.
        _lua.SetGlobal("text", text);
        _lua.DoString("JsonHelper.JsonAsync(text, onJson)");
    }

    private void FramesUntil(Func<bool> done) => TestHost.FramesUntil(done, "the JSON request");

    private void WaitForCallback() => FramesUntil(() => (long)Eval("calls")! > 0);

    /// <summary>Fills a fresh table's "data" field directly, as the main-thread step does.</summary>
    private LuaTable Fill(string text)
    {
        // The caller owns the returned table and has to keep it in a using variable while the Lua
        // expressions run.
        var table = _lua.NewTable();
        JsonHelper.FillTable(table, "data", JSON.parse(text)!);
        _lua.SetGlobal("got", table);
        return table;
    }

    [Fact]
    public void The_callback_gets_a_data_table_with_integers_floats_texts_booleans_and_no_nulls()
    {
        JsonAsync("""{"i": 7, "f": 2.5, "s": "héllo \"q\"", "b": true, "no": false, "n": null, "a": [1, null, 3], "1": "one"}""");
        Assert.Equal(0L, Eval("calls")); // never within the call itself
        WaitForCallback();

        Assert.Equal(1L, Eval("calls"));
        Assert.Equal("integer", Eval("math.type(got.data.i)"));
        Assert.Equal(7L, Eval("got.data.i"));
        Assert.Equal("float", Eval("math.type(got.data.f)"));
        Assert.Equal(2.5, Eval("got.data.f"));
        Assert.Equal("héllo \"q\"", Eval("got.data.s"));
        Assert.Equal(true, Eval("got.data.b"));
        Assert.Equal(false, Eval("got.data.no"));
        Assert.Equal(true, Eval("got.data.n == nil and rawget(got.data, 'n') == nil"));
        // A null element leaves its index unset; the next one keeps its position.
        Assert.Equal(true, Eval("got.data.a[1] == 1 and got.data.a[2] == nil and got.data.a[3] == 3"));
        // A member named by a digit is a text key, never the integer key.
        Assert.Equal(true, Eval("got.data['1'] == 'one' and got.data[1] == nil"));
        Assert.DoesNotContain(Logs, l => l.Type != LogType.Log);
    }

    /// <summary>
    /// The spelling decides the kind: a point or an exponent gives a float even for a whole number,
    /// so 1e3 reads 1000.0, and other numbers become integers. 9007199254740993 is 2^53 + 1, which
    /// a double cannot hold, so a detour through double would show up as a changed last digit. The
    /// two longest rows are the limits of a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("7", "integer", "7")]
    [InlineData("-0", "integer", "0")]
    [InlineData("9007199254740993", "integer", "9007199254740993")]
    [InlineData("-9223372036854775808", "integer", "-9223372036854775808")]
    [InlineData("9223372036854775807", "integer", "9223372036854775807")]
    [InlineData("2.5", "float", "2.5")]
    [InlineData("1.0", "float", "1.0")]
    [InlineData("1e3", "float", "1000.0")]
    [InlineData("-1.5E-2", "float", "-0.015")]
    public void Numbers_keep_their_kind(string number, string kind, string luaText)
    {
        using var _ = Fill("[" + number + "]");
        Assert.Equal(kind, Eval("math.type(got.data[1])"));
        // Lua prints a whole float with ".0", so the text comparison checks the value and the kind
        // together.
        Assert.Equal(luaText, Eval("tostring(got.data[1])"));
    }

    [Theory]
    [InlineData("\"x\"", "string")]
    [InlineData("5", "number")]
    [InlineData("false", "boolean")]
    [InlineData("[]", "table")]
    [InlineData("{}", "table")]
    [InlineData("null", "nil")]
    public void A_top_level_value_of_any_kind_goes_under_data(string text, string luaType)
    {
        using var _ = Fill(text);
        Assert.Equal(luaType, Eval("type(got.data)"));
    }

    [Fact]
    public void Nested_objects_and_arrays_become_nested_tables()
    {
        using var _ = Fill("""{"a": {"b": [{"c": [[1, 2], []]}, "x"], "e": {}}, "z": [[["deep"]]]}""");
        // Lua indexes count from 1: this takes the first element of b, then the first array in c,
        // then its second number.
        Assert.Equal(2L, Eval("got.data.a.b[1].c[1][2]"));
        Assert.Equal(0L, Eval("#got.data.a.b[1].c[2]"));
        Assert.Equal("x", Eval("got.data.a.b[2]"));
        // next returns nil only for a table without entries, which proves emptiness for text keys
        // as well, where the # operator would not.
        Assert.Equal(true, Eval("next(got.data.a.e) == nil"));
        Assert.Equal("deep", Eval("got.data.z[1][1][1]"));
        Assert.Equal(2L, Eval("#got.data.a.b"));
    }

    [Fact]
    public void A_nesting_depth_of_1000_stops_with_an_error_and_stores_nothing()
    {
        // 999 levels is the deepest nesting that is still accepted.
        using var ok = Fill(new string('[', 999) + "1" + new string(']', 999));
        // got.data is level 1, so 998 steps lead to level 999, whose first element is the number.
        Assert.Equal(1L, Eval("(function() local t = got.data for i = 1, 998 do t = t[1] end return t[1] end)()"));

        using var table = _lua.NewTable();
        // Parsing 1000 levels succeeds; the refusal tested below comes from FillTable.
        var deep = JSON.parse(new string('[', 1000) + new string(']', 1000))!;
        var e = Assert.Throws<JSONException>(() => JsonHelper.FillTable(table, "data", deep));
        Assert.Contains("1000", e.Message);
        // The failed call must not leave a partly built tree under the key.
        Assert.Null(table["data"]);
    }

    /// <summary>
    /// The first depth is one past the limit. The second guards against unbounded recursion: a
    /// stack overflow would end the whole test process, since .NET code cannot catch it.
    /// </summary>
    [Theory]
    [InlineData(1000)]
    [InlineData(200_000)]
    public void JsonAsync_of_a_too_deep_text_logs_the_error_and_skips_the_callback(int depth)
    {
        JsonAsync(new string('[', depth) + new string(']', depth));
        FramesUntil(() => Messages.Any(m => m.Contains("too deep")));
        // The extra frames give a wrongly queued callback the chance to run before the count is
        // checked.
        Frames(3);
        Assert.Equal(0L, Eval("calls"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\": 1")]
    [InlineData("[1, 2")]
    [InlineData("\"cut")]
    [InlineData("tru")]
    [InlineData(null)]
    public void A_text_without_a_complete_value_is_logged_and_its_callback_skipped(string? text)
    {
        JsonAsync(text);
        FramesUntil(() => Logs.Any(l => l.Type == LogType.Error));
        var error = Assert.Single(Logs, l => l.Type == LogType.Error);
        Assert.Contains("no complete JSON value", error.Message);
        Frames(3);
        Assert.Equal(0L, Eval("calls"));
        // Nothing of it reached the main-thread drain.
        Assert.DoesNotContain(Logs, l => l.Type == LogType.Exception);

        // The same Lua state then serves a good request, so a rejected text does not block later
        // ones. "calls" is still 0 here, which lets the wait work.
        JsonAsync("[1]");
        WaitForCallback();
        Assert.Equal(1L, Eval("got.data[1]"));
    }

    [Fact]
    public void A_text_that_does_not_parse_is_logged_and_its_callback_skipped()
    {
        // A wrong character takes another route than a text cut short: the log shows a
        // JSONException instead of the message about an incomplete value.
        JsonAsync("{]");
        FramesUntil(() => Messages.Any(m => m.Contains("JSONException")));
        Frames(3);
        Assert.Equal(0L, Eval("calls"));
    }

    [Fact]
    public void A_Lua_error_in_the_callback_is_logged_and_later_requests_still_run()
    {
        // This callback never touches "calls", so the wait further down can end only through the
        // second request.
        _lua.DoString("function failing(t) error('script broke') end");
        _lua.SetGlobal("text", "{}");
        _lua.DoString("JsonHelper.JsonAsync(text, failing)");
        FramesUntil(() => Messages.Any(m => m.Contains("script broke")));

        JsonAsync("{\"k\": \"v\"}");
        WaitForCallback();
        Assert.Equal("v", Eval("got.data.k"));
    }

    [Fact]
    public void Requests_arrive_in_separate_tables_made_at_each_call()
    {
        // Every table is appended to a list, because a single global would keep just the last one
        // and hide a shared table.
        _lua.DoString("seen = {}; function collect(t) seen[#seen + 1] = t end");
        _lua.SetGlobal("text", "[1]");
        _lua.DoString("JsonHelper.JsonAsync(text, collect); JsonHelper.JsonAsync(text, collect)");
        FramesUntil(() => (long)Eval("#seen")! == 2);
        Assert.Equal(true, Eval("seen[1] ~= seen[2] and seen[1].data[1] == 1 and seen[2].data[1] == 1"));
    }

    [Fact]
    public void A_callback_that_is_no_function_is_a_clear_error_at_the_call()
    {
        _lua.SetGlobal("text", "[1]");
        // The check happens during the call, so the script that made the mistake gets the
        // exception itself, without any frame having to run.
        var e = Assert.Throws<LuaException>(() => _lua.DoString("JsonHelper.JsonAsync(text, nil)"));
        Assert.Contains("callback", e.Message);
    }
}
