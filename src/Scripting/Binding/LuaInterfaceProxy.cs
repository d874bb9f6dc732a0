using System.Reflection;

namespace Scripting.Binding;

/// <summary>A Lua table standing for a host interface.</summary>
/// <remarks>
/// A method looks its name up in the table (protected, metamethods honoured) and calls the function with the table
/// first; a missing function raises "no such function " + name. A property reads or writes the field of its name.
/// </remarks>
public class LuaInterfaceProxy : DispatchProxy
{
    private LuaTable? _table;

    /// <summary>The table behind the interface.</summary>
    public LuaTable Table => _table!;

    internal static object Create(Type iface, LuaTable table)
    {
        var proxy = DispatchProxy.Create(iface, typeof(LuaInterfaceProxy));
        ((LuaInterfaceProxy)proxy)._table = table;
        return proxy;
    }

    /// <inheritdoc />
    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(targetMethod);
        args ??= [];
        var name = targetMethod.Name;
        var table = Table;
        if (targetMethod.IsSpecialName && name.StartsWith("get_", StringComparison.Ordinal) && args.Length == 0)
            return table.GetField(name[4..], targetMethod.ReturnType);
        if (targetMethod.IsSpecialName && name.StartsWith("set_", StringComparison.Ordinal) && args.Length == 1)
        {
            table.Set(name[4..], args[0]);
            return null;
        }
        return table.CallMethod(name, args, targetMethod.ReturnType);
    }
}
