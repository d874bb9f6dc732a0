/*
 * Checks the list of delegate types that a script function can be converted to. Each row is turned
 * into a delegate around one Lua function, cast to the expected C# type and called, and the Lua
 * side records how many arguments came through.
 */
using Platform;
using Platform.EventSystems;
using Scripting;
using VantorLib;

namespace Vantor.Tests.lua;

public sealed class LuaBehaviourGenTests : LuaBindingTestBase
{
    [Fact]
    public void Every_listed_callback_shape_converts_from_a_script_function_and_passes_its_arguments()
    {
        // select('#', ...) counts nil arguments too, so the null Collision of row 1 still counts
        // and gives 2.
        Run("got = {} function f(...) got[#got + 1] = select('#', ...) return nil end");
        var f = (LuaFunction)Eval("f")!;
        var go = new GameObject("g", typeof(RectTransform));
        var t = Owner("t");
        var data = new PointerEventData(EventSystem.current);
        // Pins the list's length, so a new row fails here until it gets its own call below. Order
        // matters as well, because each cast expects its type at a fixed index.
        Assert.Equal(13, LuaBehaviourGen.CSharpCallLua.Count);
        ((Action<LuaTable>)Convert(f, 0))(t);
        ((Action<LuaTable, Collision>)Convert(f, 1))(t, null!);
        ((Action<LuaTable, Collider>)Convert(f, 2))(t, go.AddComponent<BoxCollider>());
        ((Action<LuaTable, bool>)Convert(f, 3))(t, true);
        ((Action<LuaTable, PointerEventData>)Convert(f, 4))(t, data);
        ((Action<LuaTable, float>)Convert(f, 5))(t, 0.5f);
        ((Action<LuaTable, AnimationEvent>)Convert(f, 6))(t, new AnimationEvent());
        ((Action<LuaTable, GameObject>)Convert(f, 7))(t, go);
        ((Action<PointerEventData>)Convert(f, 8))(data);
        // The one row with a result: the script's nil must come back as null.
        Assert.Null(((Func<LuaTable, int, RectTransform>)Convert(f, 9))(t, 1));
        ((Action<LuaTable, RectTransform, int>)Convert(f, 10))(t, (RectTransform)go.transform, 2);
        ((Action<LuaTable, int>)Convert(f, 11))(t, 3);
        ((Action<LuaTable, string>)Convert(f, 12))(t, "x");
        Assert.Equal("1,2,2,2,2,2,2,2,1,2,3,2,2", Eval("table.concat(got, ',')"));
    }

    /// <summary>
    /// The delegate type is known only at run time, so the generic ToDelegate is closed over it by
    /// reflection.
    /// </summary>
    private static Delegate Convert(LuaFunction f, int row)
    {
        var type = LuaBehaviourGen.CSharpCallLua[row];
        var method = typeof(LuaFunction).GetMethod(nameof(LuaFunction.ToDelegate))!.MakeGenericMethod(type);
        return (Delegate)method.Invoke(f, null)!;
    }
}
