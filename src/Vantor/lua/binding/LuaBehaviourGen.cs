using Platform;
using Platform.EventSystems;
using Scripting;

namespace VantorLib;

/// <summary>The callback shapes into which the binding layer must convert script functions.</summary>
public static class LuaBehaviourGen
{
    /// <summary>The delegate types, in order.</summary>
    public static readonly List<Type> CSharpCallLua =
    [
        typeof(Action<LuaTable>),
        typeof(Action<LuaTable, Collision>),
        typeof(Action<LuaTable, Collider>),
        typeof(Action<LuaTable, bool>),
        typeof(Action<LuaTable, PointerEventData>),
        typeof(Action<LuaTable, float>),
        typeof(Action<LuaTable, AnimationEvent>),
        typeof(Action<LuaTable, GameObject>),
        typeof(Action<PointerEventData>),
        typeof(Func<LuaTable, int, RectTransform>),
        typeof(Action<LuaTable, RectTransform, int>),
        typeof(Action<LuaTable, int>),
        typeof(Action<LuaTable, string>),
    ];
}
