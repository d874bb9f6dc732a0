/*
 * Calls a Lua function through typed Invoke methods, one sealed class per parameter count, with
 * and without a result. DelegateFactory picks the class through Definition, closes it over the
 * delegate's types and binds a delegate to its Invoke. On the owner thread every Invoke keeps one
 * order on the main Lua stack: PushForCall, the arguments from first to last, CallPushed with the
 * argument and result counts, then removal of what is left. The classes differ only in those
 * counts, so a change to the sequence belongs in all of them.
 */
using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>
/// A Lua function behind a host delegate of up to <see cref="MaxArity"/> parameters. The delegate is bound to the
/// typed Invoke of a closed subclass, so a call pushes its arguments without boxing or a closure lookup.
/// </summary>
/// <remarks>
/// Invoked on another thread, a delegate without result is posted to the owner thread; one with a result throws.
/// Invoke holds no try block, inside which the runtime would call each native function out of line: every step
/// that may throw restores the stack itself.
/// </remarks>
internal abstract class DelegateInvoker(LuaFunction fn, Type delegateType, ArgInfo result)
{
    /// <summary>
    /// Counts parameters without the result, so a delegate with four parameters and a result still
    /// fits, with five type arguments. Raising it needs new subclasses and new cases in Definition,
    /// which throws for any count it does not list.
    /// </summary>
    public const int MaxArity = 4;

    protected readonly LuaFunction _fn = fn;

    /// <summary>Names the delegate when its result does not convert.</summary>
    protected readonly ArgInfo _result = result;

    /// <summary>The generic definition for a parameter count, with or without a result.</summary>
    public static Type Definition(int arity, bool returns) => (returns, arity) switch
    {
        (false, 0) => typeof(ActionInvoker),
        (false, 1) => typeof(ActionInvoker<>),
        (false, 2) => typeof(ActionInvoker<,>),
        (false, 3) => typeof(ActionInvoker<,,>),
        (false, 4) => typeof(ActionInvoker<,,,>),
        (true, 0) => typeof(FuncInvoker<>),
        (true, 1) => typeof(FuncInvoker<,>),
        (true, 2) => typeof(FuncInvoker<,,>),
        (true, 3) => typeof(FuncInvoker<,,,>),
        (true, 4) => typeof(FuncInvoker<,,,,>),
        _ => throw new ArgumentOutOfRangeException(nameof(arity)),
    };

    /// <summary>
    /// Declared as returning T so that an Invoke can return it in one statement; it always throws.
    /// Kept out of line, it adds only a call to each Invoke.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    protected T ThrowOffThread<T>() => throw DelegateFactory.OffThread(delegateType);
}

/// <summary>
/// The only invoker that is not generic, having neither parameter nor result types, so
/// DelegateFactory uses it as it stands.
/// </summary>
internal sealed class ActionInvoker(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke()
    {
        var state = _fn.State;
        // This test comes before anything touches the Lua stack, which only the owner thread may
        // use.
        if (!state.IsOwnerThread)
        {
            // The caller returns at once, without waiting for the Lua function to run.
            _fn.Post([]);
            return;
        }
        var L = state.MainL;
        _fn.PushForCall(L);
        _fn.CallPushed(L, 0, 0);
        // A top of -2 drops one slot, the one that remains after a call without results. Left out,
        // every call would leave the main stack one value higher.
        LuaNative.lua_settop_plain(L, -2);
    }
}

internal sealed class ActionInvoker<T1>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            // Posting puts the argument in an object array, so a value type is boxed here, unlike
            // on the direct path below.
            _fn.Post([a1]);
            return;
        }
        var L = state.MainL;
        _fn.PushForCall(L);
        // The last argument is the parameter's position, counted from 1; it must match the order
        // of the pushes.
        LuaValue<T1>.Push(L, state, a1, 1);
        _fn.CallPushed(L, 1, 0);
        LuaNative.lua_settop_plain(L, -2);
    }
}

internal sealed class ActionInvoker<T1, T2>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1, T2 a2)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            _fn.Post([a1, a2]);
            return;
        }
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        // The 2 must equal the number of pushes since PushForCall, since Lua finds the function
        // just below that many arguments.
        _fn.CallPushed(L, 2, 0);
        LuaNative.lua_settop_plain(L, -2);
    }
}

internal sealed class ActionInvoker<T1, T2, T3>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1, T2 a2, T3 a3)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            // The array keeps the parameter order, as the direct path does with its pushes.
            _fn.Post([a1, a2, a3]);
            return;
        }
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        LuaValue<T3>.Push(L, state, a3, 3);
        _fn.CallPushed(L, 3, 0);
        LuaNative.lua_settop_plain(L, -2);
    }
}

internal sealed class ActionInvoker<T1, T2, T3, T4>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            _fn.Post([a1, a2, a3, a4]);
            return;
        }
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        LuaValue<T3>.Push(L, state, a3, 3);
        LuaValue<T4>.Push(L, state, a4, 4);
        // Four arguments and no result: the largest call without a result that Definition offers.
        _fn.CallPushed(L, 4, 0);
        LuaNative.lua_settop_plain(L, -2);
    }
}

/// <summary>
/// With a result, the single type argument is the result type, so a Func&lt;int&gt; binds to
/// FuncInvoker&lt;int&gt;.
/// </summary>
internal sealed class FuncInvoker<TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke()
    {
        var state = _fn.State;
        // A result cannot be delivered by a posted call, so the caller gets an exception instead
        // of a default value.
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var L = state.MainL;
        _fn.PushForCall(L);
        _fn.CallPushed(L, 0, 1);
        // There is no settop here as in the ActionInvoker classes: Result converts the value on
        // top and has to leave the stack balanced. _result supplies the error text if the
        // conversion fails.
        return LuaValue<TResult>.Result(L, state, _result);
    }
}

internal sealed class FuncInvoker<T1, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        // The first 1 counts arguments, the second asks for one result, which Result reads next.
        _fn.CallPushed(L, 1, 1);
        return LuaValue<TResult>.Result(L, state, _result);
    }
}

internal sealed class FuncInvoker<T1, T2, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        _fn.CallPushed(L, 2, 1);
        // The conversion follows the delegate's own result type, the last type argument, whatever
        // the types of the parameters are.
        return LuaValue<TResult>.Result(L, state, _result);
    }
}

internal sealed class FuncInvoker<T1, T2, T3, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2, T3 a3)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        LuaValue<T3>.Push(L, state, a3, 3);
        // Asking for exactly one result makes Lua drop extra return values and fill in nil when
        // the function returns none.
        _fn.CallPushed(L, 3, 1);
        return LuaValue<TResult>.Result(L, state, _result);
    }
}

internal sealed class FuncInvoker<T1, T2, T3, T4, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var L = state.MainL;
        _fn.PushForCall(L);
        LuaValue<T1>.Push(L, state, a1, 1);
        LuaValue<T2>.Push(L, state, a2, 2);
        LuaValue<T3>.Push(L, state, a3, 3);
        LuaValue<T4>.Push(L, state, a4, 4);
        // Four arguments and one result: a fifth parameter would send the delegate to
        // DelegateFactory.Compile instead.
        _fn.CallPushed(L, 4, 1);
        return LuaValue<TResult>.Result(L, state, _result);
    }
}
