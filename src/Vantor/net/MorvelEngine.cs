using System.Collections.Concurrent;
using morvel.endpoint;
using morvel.util;
using Platform;

namespace VantorLib.Net;

/// <summary>
/// Opens and closes the network engine and, once per frame while open, runs what network threads queued for the
/// main thread, so every session event reaches the scripts on the main thread.
/// </summary>
/// <remarks>
/// Main thread only. The host never creates it; the scripts or a scene object attach it. It is disabled from its
/// wake until <see cref="open"/>, and again once a <see cref="close"/> has finished.
/// </remarks>
public sealed class MorvelEngine : MSingleton<MorvelEngine>
{
    /// <summary>The application lanes the engine opens with.</summary>
    public const int ApplicationLanes = 4;

    private static Action? s_pump;

    /// <summary>Set by the scripts to have the queue pumped once a second during the next pause; that pause consumes it.</summary>
    public bool needKeepAlive;

    /// <summary>The ticker entry that pumps the queue during a pause, or none.</summary>
    public TickItem? backgroundTicker;

    // Closes that finished on their thread, with the open count they were asked under; the main thread runs their done actions.
    private readonly ConcurrentQueue<(Action? done, int opens)> _closed = new();
    private int _opens;
    private int _closing;

    private static Action Pump => s_pump ??= PumpQueue;

    /// <summary>The session of <paramref name="data"/>, reporting to <paramref name="adapter"/>; <see cref="ILuaConnector.open"/> starts it.</summary>
    /// <exception cref="InvalidOperationException">"endpoint need call openEngine": the engine was never opened.</exception>
    public static ILuaConnector connect(ILuaLoginData data, IMorvelConnectorAdapter adapter) => MorvelConnector.create(data, adapter);

    /// <summary>Enables the per-frame drain and opens the network engine.</summary>
    /// <exception cref="InvalidOperationException">"engine is not closed!"</exception>
    public void open()
    {
        enabled = true;
        Endpoint.openEngine(ApplicationLanes);
        _opens++;
    }

    /// <summary>
    /// Closes the network engine on a thread of its own; the drain goes on until it has closed, then
    /// <paramref name="done"/> runs on the main thread and the component disables itself.
    /// </summary>
    public void close(Action? done)
    {
        var opens = _opens;
        _closing++;
        // Also when never opened: the drain must run to hand the done action back.
        enabled = true;
        Endpoint.closeEngine(() => _closed.Enqueue((done, opens)));
    }

    protected override void Awake()
    {
        Instance = this;
        enabled = false;
    }

    protected override void Update()
    {
        // Seen before the drain, so the sessions' last listener calls run before the done action.
        var closed = !_closed.IsEmpty;
        PumpQueue();
        if (closed)
            FinishCloses();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (backgroundTicker is not null)
        {
            backgroundTicker.Cancel();
            backgroundTicker = null;
        }
        if (paused && needKeepAlive)
        {
            backgroundTicker = TimeTicker.Add(Pump, 1, this);
            needKeepAlive = false;
        }
    }

    private void FinishCloses()
    {
        while (_closed.TryDequeue(out var c))
        {
            _closing--;
            // An open after this close asked keeps the drain on.
            if (_closing == 0 && c.opens == _opens)
                enabled = false;
            try
            {
                c.done?.Invoke();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    private static readonly Action<Exception> s_logFailure = Debug.LogException;

    // The queue runs its whole batch; every failure goes to the log so the frame goes on.
    private static void PumpQueue() => Utils.uiThreadSchedule(s_logFailure);
}
