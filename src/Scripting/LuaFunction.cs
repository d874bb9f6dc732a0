using System.Runtime.CompilerServices;
using Scripting.Binding;

namespace Scripting;

/// <summary>A Lua function held by the host.</summary>
public sealed class LuaFunction : LuaRef
{
    internal LuaFunction(LuaState state, int reference)
        : base(state, reference)
    {
    }

    /// <summary>Calls the function with host values and returns all its results.</summary>
    /// <exception cref="LuaException">The function raised a Lua error.</exception>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        State.CheckThread();
        var L = State.MainL;
        var top = LuaNative.lua_gettop(L);
        try
        {
            var handler = State.PushHandler();
            PushTo(L, State);
            foreach (var a in args)
                LuaConvert.Push(L, State, a);
            State.Call(args.Length, -1, handler);
            var n = LuaNative.lua_gettop(L) - handler;
            var results = n == 0 ? [] : new object?[n];
            for (var i = 0; i < n; i++)
                results[i] = LuaConvert.ToObject(L, handler + 1 + i, State);
            return results;
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>The function as a host delegate of any delegate type.</summary>
    /// <remarks>Invoked on another thread, a delegate without result is posted to the owner thread; one with a result throws.</remarks>
    public T ToDelegate<T>() where T : Delegate => (T)DelegateFactory.Create(typeof(T), this);

    // ---- used by compiled delegates ----

    /// <summary>Pushes handler and function; the delegate has already checked the thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int BeginCall()
    {
        var state = State;
        ObjectDisposedException.ThrowIf(state.IsDisposed, state);
        var reference = Reference;
        ObjectDisposedException.ThrowIf(reference <= 0, this);
        var L = state.MainL;
        var top = LuaNative.lua_gettop(L);
        state.PushHandlerOnly();
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Invoke(int top, int nargs, int nresults) => State.Call(nargs, nresults, top + 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void EndCall(int top) => LuaNative.lua_settop_plain(State.MainL, top);

    // ---- used by typed invokers, which address the stack relative to its top: no stack query per call ----

    /// <summary>Pushes handler and function; the invoker has already checked the thread.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushForCall(nint L)
    {
        var state = State;
        ObjectDisposedException.ThrowIf(state.IsDisposed, state);
        var reference = Reference;
        ObjectDisposedException.ThrowIf(reference <= 0, this);
        state.PushHandlerOnly();
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, reference);
    }

    /// <summary>Calls the function under the handler below it; a Lua error pops the handler too before it throws.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void CallPushed(nint L, int nargs, int nresults)
    {
        if (LuaNative.PCall(L, nargs, nresults, -(nargs + 2)) != 0)
            State.ThrowCallError(-3);
    }

    internal void Post(object?[] args)
    {
        State.MainThreadPoster(() => Call(args));
    }
}
