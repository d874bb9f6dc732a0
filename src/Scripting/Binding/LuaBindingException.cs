namespace Scripting.Binding;

/// <summary>A script's misuse of a host member (bad argument, bad self, no overload); its text is final.</summary>
/// <remarks>Raised in Lua at the caller's position; host code catches it as the <see cref="LuaException"/> it is.</remarks>
internal sealed class LuaBindingException(string message) : LuaException(message);
