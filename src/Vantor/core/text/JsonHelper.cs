using morvel.codec;
using Platform;
using Scripting;

namespace VantorLib;

/// <summary>Turns JSON text into Lua tables for the scripts.</summary>
/// <remarks>Parsing runs on the thread pool; the Lua state is touched only on the main thread.</remarks>
public static class JsonHelper
{
    /// <summary>Objects and arrays nested this deep stop the conversion, so a hostile text cannot overflow the stack.</summary>
    internal const int MaxDepth = 1000;

    /// <summary>
    /// Where host code without a Lua caller of its own (<see cref="SQLite3.SQLResult.ToLuaTable()"/>) finds
    /// the one Lua state; the Lua host sets it when it starts the state and clears it when it disposes it.
    /// </summary>
    internal static Func<LuaState?>? StateProvider { get; set; }

    /// <summary>
    /// Parses <paramref name="jsonStr"/> on the thread pool, then on the main thread calls
    /// <paramref name="callback"/> with a table whose field "data" holds the value as Lua values.
    /// </summary>
    /// <remarks>
    /// Call on the main thread. A text that does not parse, holds no complete value or nests too deep is
    /// written to the engine log and the callback is not called.
    /// </remarks>
    /// <exception cref="ArgumentNullException">No callback.</exception>
    /// <exception cref="InvalidOperationException">No <see cref="ThreadHelper"/> exists yet.</exception>
    public static void JsonAsync(string jsonStr, LuaFunction callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var table = callback.State.NewTable();
        try
        {
            ThreadHelper.RunAsync(() => Parse(jsonStr, table, callback));
        }
        catch
        {
            table.Dispose();
            throw;
        }
    }

    /// <summary>Stores the Lua form of <paramref name="json"/> in <paramref name="table"/> under a text key; null and undefined store nothing.</summary>
    /// <exception cref="JSONException">Objects and arrays nest <see cref="MaxDepth"/> levels deep; nothing is stored.</exception>
    internal static void FillTable(LuaTable table, string key, JSON json) => Fill(table, key, json, 0);

    /// <summary>Stores the Lua form of <paramref name="json"/> in <paramref name="table"/> under an integer key; null and undefined store nothing.</summary>
    /// <exception cref="JSONException">Objects and arrays nest <see cref="MaxDepth"/> levels deep; nothing is stored.</exception>
    internal static void FillTable(LuaTable table, long key, JSON json) => Fill(table, key, json, 0);

    /// <summary>The state that <see cref="StateProvider"/> gives.</summary>
    /// <exception cref="InvalidOperationException">No Lua state is running.</exception>
    internal static LuaState RequireState(string caller)
    {
        var state = StateProvider?.Invoke();
        if (state is null || state.IsDisposed)
            throw new InvalidOperationException(caller + " needs the host's Lua state, and none is running");
        return state;
    }

    // Pool thread.
    private static void Parse(string? jsonStr, LuaTable table, LuaFunction callback)
    {
        JSON? json;
        try
        {
            json = jsonStr is null ? null : JSON.parse(jsonStr);
            if (json is not null)
                CheckDepth(json, 0);
        }
        catch
        {
            Release(table, callback);
            throw;
        }
        if (json is null)
        {
            // Reported here so that the main-thread drain never meets it.
            Release(table, callback);
            Debug.LogError("JsonAsync: the text holds no complete JSON value (" + (jsonStr?.Length ?? 0) + " characters); its callback is not called");
            return;
        }
        ThreadHelper.RunInMainThread(() => Deliver(table, callback, json));
    }

    // Main thread.
    private static void Deliver(LuaTable table, LuaFunction callback, JSON json)
    {
        if (callback.State.IsDisposed)
            return;
        try
        {
            FillTable(table, "data", json);
            callback.Call(table);
        }
        finally
        {
            Release(table, callback);
        }
    }

    private static void Release(LuaTable table, LuaFunction callback)
    {
        table.Dispose();
        callback.Dispose();
    }

    private static void Fill(LuaTable table, object key, JSON json, int depth)
    {
        if (json.isArray() || json.isObject())
        {
            depth = Deeper(depth);
            using var child = table.State.NewTable();
            if (json.isArray())
            {
                var items = json.ToArray();
                for (var i = 0; i < items.Length; i++)
                    Fill(child, (long)(i + 1), items[i], depth);
            }
            else
            {
                foreach (var name in json.keySet())
                    Fill(child, name, json.get(name), depth);
            }
            table.Set(key, child);
        }
        else if (json.isBoolean())
        {
            table.Set(key, json.booleanValue());
        }
        else if (json.isString())
        {
            table.Set(key, json.ToString());
        }
        else if (json.isLong())
        {
            table.Set(key, json.longValue());
        }
        else if (json.isDouble())
        {
            table.Set(key, json.doubleValue());
        }
        // null and undefined leave the key unset.
    }

    // The same limit as the conversion, checked on the pool thread so that a too deep text costs the main thread nothing.
    private static void CheckDepth(JSON json, int depth)
    {
        if (json.isArray())
        {
            depth = Deeper(depth);
            foreach (var item in json.ToArray())
                CheckDepth(item, depth);
        }
        else if (json.isObject())
        {
            depth = Deeper(depth);
            foreach (var name in json.keySet())
                CheckDepth(json.get(name), depth);
        }
    }

    private static int Deeper(int depth) =>
        ++depth < MaxDepth ? depth : throw new JSONException("JSON objects and arrays nested " + MaxDepth + " levels deep are too deep for a Lua table");
}
