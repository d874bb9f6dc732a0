using System.Runtime.CompilerServices;

namespace Scripting.Binding;

/// <summary>
/// A Lua function behind a host delegate of up to <see cref="MaxArity"/> parameters. The delegate is bound to the
/// typed Invoke of a closed subclass, so a call pushes its arguments without boxing or a closure lookup.
/// </summary>
/// <remarks>Invoked on another thread, a delegate without result is posted to the owner thread; one with a result throws.</remarks>
internal abstract class DelegateInvoker(LuaFunction fn, Type delegateType, ArgInfo result)
{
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

    [MethodImpl(MethodImplOptions.NoInlining)]
    protected T ThrowOffThread<T>() => throw DelegateFactory.OffThread(delegateType);
}

internal sealed class ActionInvoker(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke()
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            _fn.Post([]);
            return;
        }
        var top = _fn.BeginCall();
        try
        {
            _fn.Invoke(top, 0, 0);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class ActionInvoker<T1>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            _fn.Post([a1]);
            return;
        }
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            _fn.Invoke(top, 1, 0);
        }
        finally
        {
            _fn.EndCall(top);
        }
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
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            _fn.Invoke(top, 2, 0);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class ActionInvoker<T1, T2, T3>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public void Invoke(T1 a1, T2 a2, T3 a3)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
        {
            _fn.Post([a1, a2, a3]);
            return;
        }
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            LuaValue<T3>.Push(L, state, a3);
            _fn.Invoke(top, 3, 0);
        }
        finally
        {
            _fn.EndCall(top);
        }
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
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            LuaValue<T3>.Push(L, state, a3);
            LuaValue<T4>.Push(L, state, a4);
            _fn.Invoke(top, 4, 0);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class FuncInvoker<TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke()
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            _fn.Invoke(top, 0, 1);
            return LuaValue<TResult>.Result(L, state, _result);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class FuncInvoker<T1, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            _fn.Invoke(top, 1, 1);
            return LuaValue<TResult>.Result(L, state, _result);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class FuncInvoker<T1, T2, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            _fn.Invoke(top, 2, 1);
            return LuaValue<TResult>.Result(L, state, _result);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class FuncInvoker<T1, T2, T3, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2, T3 a3)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            LuaValue<T3>.Push(L, state, a3);
            _fn.Invoke(top, 3, 1);
            return LuaValue<TResult>.Result(L, state, _result);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}

internal sealed class FuncInvoker<T1, T2, T3, T4, TResult>(LuaFunction fn, Type delegateType, ArgInfo result) : DelegateInvoker(fn, delegateType, result)
{
    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var state = _fn.State;
        if (!state.IsOwnerThread)
            return ThrowOffThread<TResult>();
        var top = _fn.BeginCall();
        var L = state.MainL;
        try
        {
            LuaValue<T1>.Push(L, state, a1);
            LuaValue<T2>.Push(L, state, a2);
            LuaValue<T3>.Push(L, state, a3);
            LuaValue<T4>.Push(L, state, a4);
            _fn.Invoke(top, 4, 1);
            return LuaValue<TResult>.Result(L, state, _result);
        }
        finally
        {
            _fn.EndCall(top);
        }
    }
}
