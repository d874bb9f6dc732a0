using Platform;
using Scripting;

namespace VantorLib;

/// <summary>Methods the scripts call on engine objects.</summary>
public static class Extension4Lua
{
    /// <summary>The same as <see cref="LuaBehaviourProxy.Bind"/>, called as a method of the object.</summary>
    public static void Bind(this GameObject go, LuaTable self) => LuaBehaviourProxy.Bind(go, self);

    /// <summary>True when the object is null or destroyed.</summary>
    public static bool IsNull(this EngineObject? self) => self is null || !self.IsAlive;
}
