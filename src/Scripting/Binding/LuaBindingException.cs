namespace Scripting.Binding;

/// <summary>A script's misuse of a host member (bad argument, bad self, no overload); its text is final.</summary>
internal sealed class LuaBindingException(string message) : Exception(message);
