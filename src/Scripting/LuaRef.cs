using Scripting.Binding;

namespace Scripting;

/// <summary>A host handle on a Lua value, kept in the registry until released.</summary>
/// <remarks>
/// Dispose on the owner thread releases at once; a finalizer or another thread only queues the reference,
/// and the state's <see cref="LuaState.Tick"/> releases it on the owner thread.
/// </remarks>
public abstract class LuaRef : IDisposable
{
    private int _ref;

    internal LuaRef(LuaState state, int reference)
    {
        State = state;
        _ref = reference;
    }

    ~LuaRef()
    {
        if (_ref > 0)
            State.QueueRelease(_ref);
    }

    /// <summary>The state the value lives in.</summary>
    public LuaState State { get; }

    internal int Reference => _ref;

    internal void PushTo(nint L, LuaState s)
    {
        if (!ReferenceEquals(s, State))
            throw new InvalidOperationException("A Lua value cannot cross into another Lua state.");
        ObjectDisposedException.ThrowIf(_ref <= 0, this);
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, _ref);
    }

    /// <summary>Releases the reference.</summary>
    public void Dispose()
    {
        var r = _ref;
        _ref = 0;
        if (r > 0)
            State.ReleaseRef(r);
        GC.SuppressFinalize(this);
    }
}
