using Scripting;

namespace VantorLib.SQLite3;

public partial class SQLResult
{
    /// <summary>The rows as a Lua array of tables keyed by column name; nil when there are no rows.</summary>
    /// <remarks>Main thread only: builds in the host's Lua state.</remarks>
    /// <exception cref="InvalidOperationException">No Lua state is running.</exception>
    public LuaTable? ToLuaTable() => ToLuaTable(JsonHelper.RequireState("SQLResult.ToLuaTable"));

    /// <summary>The rows as a Lua array of tables in <paramref name="state"/>; null when there are no rows.</summary>
    internal LuaTable? ToLuaTable(LuaState state)
    {
        // A failed run, or a reply whose "r" is not an array, has no rows.
        if (result is null || !result.isArray())
            return null;
        var rows = state.NewTable();
        try
        {
            var items = result.ToArray();
            for (var i = 0; i < items.Length; i++)
                JsonHelper.FillTable(rows, i + 1, items[i]);
        }
        catch
        {
            rows.Dispose();
            throw;
        }
        return rows;
    }
}
