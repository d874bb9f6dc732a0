using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using Scripting.Binding;

namespace Scripting;

/// <summary>The one Lua state with the standard libraries, and the binding of host types into it.</summary>
/// <remarks>
/// Only the thread that created the state may use it; any other thread gets an
/// <see cref="InvalidOperationException"/>. Work for the owner thread goes through <see cref="MainThreadPoster"/>.
/// </remarks>
public sealed partial class LuaState : IDisposable
{
    private readonly Lua _lua;
    [SuppressMessage("Style", "IDE1006", Justification = "L is the state pointer's name throughout Lua's C interface.")]
    private readonly nint _L;
    private readonly int _ownerThread;
    private readonly ConcurrentQueue<int> _releasedRefs = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<GCHandle> _handles = new();
    private GCHandle _selfHandle;
    private bool _disposed;
    private string? _lastTraceback;
    private int _handlerRef;

    /// <summary>Makes the state, opens the standard libraries and installs the host module searcher.</summary>
    public LuaState()
    {
        _lua = new Lua(openLibs: true);
        // KeraLua's finalizer would close the state on the finalizer thread.
        GC.SuppressFinalize(_lua);
        _lua.Encoding = Encoding.UTF8;
        _L = _lua.Handle;
        _ownerThread = Environment.CurrentManagedThreadId;
        MainThreadPoster = _posted.Enqueue;
        _selfHandle = GCHandle.Alloc(this);
        Objects = new ObjectTranslator(this);
        InstallHandler();
        Chunk = new BindingChunk(this, _L);
        Types = new TypeRegistry(this);
        Objects.Init(_L);
        InstallSearcher();
    }

    internal ObjectTranslator Objects { get; }

    /// <summary>The binding's Lua-side helpers.</summary>
    internal BindingChunk Chunk { get; }

    /// <summary>The host classes reachable by full name.</summary>
    internal TypeRegistry Types { get; }

    internal nint MainL => _L;

    internal nint SelfPointer => GCHandle.ToIntPtr(_selfHandle);

    /// <summary>Where Lua callbacks invoked on another thread are posted; by default a queue that <see cref="Tick"/> drains.</summary>
    public Action<Action> MainThreadPoster { get; set; }

    /// <summary>Whether the caller is the thread that owns the state.</summary>
    public bool IsOwnerThread => Environment.CurrentManagedThreadId == _ownerThread;

    /// <summary>Whether <see cref="Dispose"/> has run.</summary>
    public bool IsDisposed => _disposed;

    /// <summary>The memory in use by the state, in kilobytes.</summary>
    public double MemoryKB
    {
        get
        {
            CheckThread();
            return _lua.GarbageCollector(LuaGC.Count, 0) + _lua.GarbageCollector(LuaGC.Countb, 0) / 1024.0;
        }
    }

    /// <summary>Periodic housekeeping: releases references dropped by host wrappers, runs posted callbacks, steps the collector.</summary>
    public void Tick()
    {
        CheckThread();
        ReleaseQueuedRefs();
        RunPosted();
        _lua.GarbageCollector(LuaGC.Step, 0);
    }

    /// <summary>Runs the callbacks posted from other threads; <see cref="Tick"/> also does this.</summary>
    public void RunPosted()
    {
        CheckThread();
        // Only what was queued before this drain; callbacks may post again.
        for (var n = _posted.Count; n > 0 && _posted.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Platform.Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Makes every public class of the assembly reachable from Lua under its full name, from global root tables
    /// named after the first namespace segment; the classes themselves are bound on first access.
    /// Public static extension methods of the assembly become instance methods of the types they extend.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        CheckThread();
        Types.Register(assembly);
    }

    /// <summary>Runs a text chunk under a chunk name and returns its results.</summary>
    /// <exception cref="LuaException">The chunk failed to compile or raised a Lua error.</exception>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        CheckThread();
        var top = LuaNative.lua_gettop(_L);
        try
        {
            var handler = PushHandler();
            LoadChunk(_L, Encoding.UTF8.GetBytes(chunk), chunkName);
            Call(0, -1, handler);
            var n = LuaNative.lua_gettop(_L) - handler;
            var results = n == 0 ? [] : new object?[n];
            for (var i = 0; i < n; i++)
                results[i] = LuaConvert.ToObject(_L, handler + 1 + i, this);
            return results;
        }
        finally
        {
            LuaNative.lua_settop(_L, top);
        }
    }

    /// <summary>Closes the state. Must run on the owner thread, outside any call into the state.</summary>
    /// <exception cref="InvalidOperationException">
    /// The state is running a call (a script, or host code a script called): closing it would pull the
    /// state out from under the call on its return.
    /// </exception>
    public void Dispose()
    {
        if (_disposed)
            return;
        CheckThread();
        if (IsRunning())
            throw new InvalidOperationException(DisposeWhileRunningText);
        _disposed = true;
        _lua.Close();
        foreach (var h in _handles)
            h.Free();
        _handles.Clear();
        _selfHandle.Free();
        _releasedRefs.Clear();
    }

    internal const string DisposeWhileRunningText = "The Lua state cannot be disposed while it runs a call; dispose it once the call has returned.";

    // A coroutine runs under a resume on the main stack, so an empty main stack means nothing runs at all.
    private unsafe bool IsRunning()
    {
        var record = stackalloc byte[LuaNative.DebugRecordSize];
        return LuaNative.lua_getstack(_L, 0, record) != 0;
    }

    internal void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            ThrowWrongThread();
        ObjectDisposedException.ThrowIf(_disposed, this);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowWrongThread() =>
        throw new InvalidOperationException(
            $"The Lua state belongs to thread {_ownerThread}; it was used from thread {Environment.CurrentManagedThreadId}.");

    /// <summary>Keeps an object alive for as long as the state, for native upvalues.</summary>
    internal nint Pin(object o)
    {
        var h = GCHandle.Alloc(o);
        _handles.Add(h);
        return GCHandle.ToIntPtr(h);
    }

    /// <summary>Drops a registry reference now on the owner thread, else at the next tick.</summary>
    internal void ReleaseRef(int reference)
    {
        if (_disposed)
            return;
        if (IsOwnerThread)
            LuaNative.luaL_unref(_L, LuaNative.RegistryIndex, reference);
        else
            _releasedRefs.Enqueue(reference);
    }

    /// <summary>Queues a reference for release by the owner thread (from finalizers and other threads).</summary>
    internal void QueueRelease(int reference)
    {
        if (!_disposed)
            _releasedRefs.Enqueue(reference);
    }

    private void ReleaseQueuedRefs()
    {
        while (_releasedRefs.TryDequeue(out var r))
            LuaNative.luaL_unref(_L, LuaNative.RegistryIndex, r);
    }

    private unsafe void InstallHandler()
    {
        LuaNative.lua_pushlightuserdata(_L, SelfPointer);
        LuaNative.lua_pushcclosure(_L, &TracebackHandler, 1);
        _handlerRef = LuaNative.luaL_ref(_L, LuaNative.RegistryIndex);
    }

    /// <summary>Pushes the traceback handler; returns its stack index.</summary>
    internal int PushHandler()
    {
        PushHandlerOnly();
        return LuaNative.lua_gettop(_L);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void PushHandlerOnly() => LuaNative.lua_rawgeti(_L, LuaNative.RegistryIndex, _handlerRef);

    /// <summary>Protected call under the handler at <paramref name="handler"/>; a Lua error becomes a <see cref="LuaException"/>.</summary>
    internal void Call(int nargs, int nresults, int handler)
    {
        if (LuaNative.PCall(_L, nargs, nresults, handler) != 0)
            ThrowCallError(handler);
    }

    /// <summary>Throws the Lua error on top as a <see cref="LuaException"/>, the stack cut back to <paramref name="keep"/>.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void ThrowCallError(int keep)
    {
        var message = ErrorText(_L, -1);
        var traceback = _lastTraceback;
        _lastTraceback = null;
        LuaNative.lua_settop(_L, keep);
        throw new LuaException(message, traceback);
    }

    internal static string ErrorText(nint L, int idx)
    {
        var t = LuaNative.lua_type(L, idx);
        if (t is LuaNative.TString or LuaNative.TNumber)
            return LuaNative.ToStringOrNull(L, idx) ?? "";
        return $"(error object is a {LuaNative.TypeName(t)} value)";
    }

    /// <summary>Loads a text chunk onto the stack; a syntax error becomes a <see cref="LuaException"/>.</summary>
    internal unsafe void LoadChunk(nint L, byte[] bytes, string chunkName)
    {
        var name = Encoding.UTF8.GetBytes(chunkName + "\0");
        // Text only: precompiled chunks can crash the virtual machine.
        var mode = "t\0"u8;
        int status;
        fixed (byte* b = bytes)
        fixed (byte* n = name)
        fixed (byte* m = mode)
            status = LuaNative.luaL_loadbufferx(L, b, (nuint)bytes.Length, n, m);
        if (status != 0)
        {
            var message = ErrorText(L, -1);
            LuaNative.Pop(L, 1);
            throw new LuaException(message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe int TracebackHandler(nint L)
    {
        try
        {
            var state = (LuaState)GCHandle.FromIntPtr(LuaNative.lua_touserdata(L, LuaNative.UpvalueIndex(1))).Target!;
            LuaNative.luaL_traceback(L, L, null, 1);
            state._lastTraceback = LuaNative.ToStringOrNull(L, -1);
            LuaNative.Pop(L, 1);
        }
        catch
        {
            // The message itself still reaches the host.
        }
        return 1;
    }
}
