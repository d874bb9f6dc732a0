/*
 * Checks how SQLResult turns a JSON reply into Lua tables, both in a state passed by the test and
 * in the host's own LuaRoot state. Results are stored as Lua globals and examined with small Lua
 * expressions, so types and values are judged as a script would see them.
 */
using Scripting;
using VantorLib;
using VantorLib.SQLite3;

namespace Vantor.Tests.storage;

// On the engine collection because the Lua state seam is process-wide.
public sealed class SQLResultTests : VantorEngineTestBase
{
    private readonly LuaState _lua = new();

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// DoString returns a list of results; the added "return" makes the expression's value its
    /// first item.
    /// </summary>
    private object? Eval(string expr) => _lua.DoString("return " + expr)[0];

    [Fact]
    public void ToLuaTable_builds_one_table_per_row_keyed_by_column()
    {
        using var tmp = new TempDb();
        using var conn = new SQLiteConnection(tmp.Path);
        conn.RunSQL("CREATE TABLE t(i INTEGER, f REAL, s TEXT, n); INSERT INTO t VALUES(7, 2.5, 'it''s ✓', NULL), (-1, 3.25, '', 5);");

        using var rows = conn.RunSQL("SELECT * FROM t ORDER BY rowid;").ToLuaTable(_lua)!;
        _lua.SetGlobal("rows", rows);
        // Lua integers arrive as long, hence 2L; an int 2 would not compare equal as an object.
        Assert.Equal(2L, Eval("#rows"));
        Assert.Equal(true, Eval("math.type(rows[1].i) == 'integer' and rows[1].i == 7"));
        Assert.Equal(true, Eval("math.type(rows[1].f) == 'float' and rows[1].f == 2.5"));
        Assert.Equal("it's ✓", Eval("rows[1].s"));
        // A NULL column reads as nil, which a script cannot tell from a column that is absent.
        Assert.Equal(true, Eval("rows[1].n == nil"));
        Assert.Equal(true, Eval("rows[2].i == -1 and math.type(rows[2].f) == 'float' and rows[2].s == '' and rows[2].n == 5"));
    }

    [Theory]
    [InlineData("{\"s\":0,\"e\":\"\",\"r\":[]}", "table")]
    [InlineData("{\"s\":1,\"e\":\"no such table: nope\",\"r\":[]}", "nil")]
    [InlineData("{\"s\":0,\"e\":\"\",\"r\":null}", "nil")]
    public void ToLuaTable_is_nil_without_rows(string reply, string luaType)
    {
        // An empty row array still gives a table of length 0, while an error status or a null "r"
        // gives nil.
        _lua.SetGlobal("rows", new SQLResult(reply).ToLuaTable(_lua));
        Assert.Equal(luaType, Eval("type(rows)"));
        if (luaType == "table")
            Assert.Equal(0L, Eval("#rows"));
    }

    [Fact]
    public void Scripts_reach_the_rows_through_the_host_state()
    {
        var result = new SQLResult("{\"s\":0,\"e\":\"\",\"r\":[{\"key\":\"k\",\"value\":\"v\"}]}");
        HostReset.ResetRun();
        // With the host's state disposed, the overload without an argument has no state to build
        // in and must throw.
        LuaRoot.LuaEnv.Dispose();
        var e = Assert.Throws<InvalidOperationException>(() => result.ToLuaTable());
        Assert.Contains("Lua state", e.Message);

        // The Lua host's own state, as the scripts run in it.
        HostReset.ResetRun();
        LuaRoot.LuaEnv.SetGlobal("result", result);
        // The colon call runs ToLuaTable from inside Lua, so the table is built in the state that
        // is running the script.
        Assert.Equal("v", LuaRoot.LuaEnv.DoString("return result:ToLuaTable()[1].value")[0]);
    }
}
