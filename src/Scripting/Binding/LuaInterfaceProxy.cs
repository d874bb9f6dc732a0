using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Scripting.Binding;

/// <summary>A Lua table standing for a host interface.</summary>
/// <remarks>
/// A method looks its name up in the table (protected, metamethods honoured) and calls the function with the table
/// first; a missing function raises "no such function " + name. A property reads or writes the field of its name.
/// A call from another thread is posted to the state's thread: a method without a result does not wait, one with a
/// result waits for it, bounded, and fails with a <see cref="TimeoutException"/> when the state's thread does not
/// get to it in time.
/// </remarks>
public class LuaInterfaceProxy : DispatchProxy
{
    private static readonly TimeSpan s_otherThreadWait = TimeSpan.FromSeconds(30);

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
        var state = Table.State;
        if (state.IsOwnerThread)
            return InvokeHere(targetMethod, args);
        if (targetMethod.ReturnType == typeof(void))
        {
            state.MainThreadPoster(() => InvokeHere(targetMethod, args));
            return null;
        }
        return InvokeOnOwnerThread(state, targetMethod, args);
    }

    private object? InvokeHere(MethodInfo targetMethod, object?[] args)
    {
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

    // The event is left to the collector: after a time-out the posted call may still run and set it.
    private object? InvokeOnOwnerThread(LuaState state, MethodInfo targetMethod, object?[] args)
    {
        object? result = null;
        ExceptionDispatchInfo? failure = null;
        var done = new ManualResetEventSlim();
        state.MainThreadPoster(() =>
        {
            try
            {
                result = InvokeHere(targetMethod, args);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(s_otherThreadWait))
            throw new TimeoutException("the Lua state's thread did not run " + targetMethod.Name + " in time");
        failure?.Throw();
        return result;
    }
}
