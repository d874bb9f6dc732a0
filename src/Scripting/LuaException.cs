namespace Scripting;

/// <summary>A Lua error seen from the host: <see cref="Exception.Message"/> is the Lua error text exactly.</summary>
/// <remarks>Every failure of the binding that reaches host code is one, a script's misuse of a host member included.</remarks>
public class LuaException : Exception
{
    /// <summary>Creates the exception from a Lua error text and the Lua traceback, if one was taken.</summary>
    public LuaException(string message, string? luaTraceback = null)
        : base(message)
    {
        LuaTraceback = luaTraceback;
    }

    /// <summary>The Lua stack traceback at the point of the error, or null.</summary>
    public string? LuaTraceback { get; }
}
