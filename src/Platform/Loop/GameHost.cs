/*
 * Joins one IBackend to one World. The constructor installs the world and fills it from the
 * backend and the options; RunFrame then copies clock, window and input state into it and steps
 * its parts in an order where later steps rely on earlier ones. Run repeats RunFrame until a stop
 * condition holds, and Dispose lets behaviours quit before it tears down backend and world.
 */
namespace Platform;

/// <summary>
/// Owns the frame loop over one backend. Each frame: window events and the root canvases' screen
/// size, input, fixed steps, starts and updates, delayed calls, coroutines, late updates,
/// destruction, the pending scene load, the layout step, then drawing.
/// </summary>
/// <remarks>Main thread only. Creating a host installs a fresh engine world; disposing it ends that world.</remarks>
public sealed class GameHost : IDisposable
{
    private readonly World _world;
    private readonly RenderPass _renderPass = new();
    /// <summary>
    /// Focus and pause are kept as last delivered, so a window that opens focused and not minimized
    /// causes no callback in the first frame.
    /// </summary>
    private bool _focused = true;
    private bool _paused;
    private bool _disposed;

    public GameHost(IBackend backend, GameHostOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        options ??= new GameHostOptions();
        Backend = backend;
        _world = World.Install(options.Paths ?? ApplicationPaths.Default());
        _world.Audio.Device = backend.Audio.IsAvailable ? backend.Audio : null;
        _world.TextMetrics = backend.Renderer;
        if (options.Scenes is { } scenes)
        {
            foreach (var (name, build) in scenes)
                SceneManager.RegisterScene(name, build);
        }
        Screen.SetResolution(options.DesignWidth, options.DesignHeight, false);
        TrackWindowSize();
        if (options.LogFileName is { } logFile)
        {
            try
            {
                EngineLog.OpenFile(Path.Combine(Application.persistentDataPath, logFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An I/O or access failure costs only the file log, and the host still starts;
                // other exceptions leave the constructor.
                Debug.LogWarning("Log file could not be opened: " + e.Message);
            }
        }
    }

    public IBackend Backend { get; }

    /// <summary>A host on the headless backend, for tests and runs without a window.</summary>
    public static GameHost CreateHeadless(GameHostOptions? options = null, double frameStep = 1.0 / 60.0) =>
        new(new HeadlessBackend(frameStep), options);

    /// <summary>Loads a registered scene now, before the first frame.</summary>
    public void LoadScene(string name) => SceneManager.LoadNow(name);

    /// <summary>Runs one frame.</summary>
    public void RunFrame()
    {
        var time = _world.Time;
        time.BeginFrame(Backend.Clock.Now);
        EngineLog.DeliverPending();

        Backend.Window.PollEvents();
        // Polling can change the window's size, so it is copied after the poll and before the root
        // canvases are sized.
        TrackWindowSize();
        DeliverWindowEvents();
        _world.UI.SizeRootCanvases();
        _world.Input.Poll(Backend.Input);
        _world.Operations.Poll();
        _world.Events.Process();
        _world.Physics.Mouse.Process(_world);

        var behaviours = _world.Behaviours;
        behaviours.RunPendingStarts();
        time.InFixedStep = true;
        try
        {
            while (time.TryTakeFixedStep())
            {
                behaviours.RunFixedUpdate();
                _world.Physics.Contacts.Step(_world.Physics);
            }
        }
        finally
        {
            // Cleared even when a step throws, so the flag can't stay set for the updates of later
            // frames.
            time.InFixedStep = false;
        }

        // Fixed steps may have created behaviours; their starts run here, ahead of the update.
        behaviours.RunPendingStarts();
        behaviours.RunUpdate();
        _world.Invokes.Run(time.Time);
        _world.Coroutines.Run(time);
        _world.UI.StepFades();
        Tweening.Tweens.StepAll(_world.Tweens, time.DeltaTime, time.UnscaledDeltaTime);
        StepAnimators(time);
        StepParticles(time);
        _world.Audio.Step(time.UnscaledDeltaTime);
        behaviours.RunLateUpdate();

        _world.Destruction.RunEndOfFrame(time.Time);
        // Loading waits until the updates are done, so none of them sees the scene change midway,
        // while layout and drawing below already use the new scene.
        SceneManager.RunPendingLoad();

        Platform.UI.LayoutRebuilder.RunStep(_world.UI);
        _renderPass.Draw(_world, Backend.Renderer);
        Backend.EndFrame();
    }

    /// <summary>Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/> frames ran.</summary>
    /// <returns>The number of frames run.</returns>
    public int Run(int? maxFrames = null)
    {
        var frames = 0;
        // Checked only between frames: a quit requested inside RunFrame still lets that frame
        // finish, and Run(0) returns 0 without running one.
        while (!Backend.Window.ShouldClose && !_world.App.QuitRequested && (maxFrames is null || frames < maxFrames))
        {
            RunFrame();
            frames++;
        }
        return frames;
    }

    private void StepAnimators(TimeState time)
    {
        var animators = _world.Animators;
        // An event may enable or destroy animators; those added now start next frame.
        for (var i = 0; i < animators.Count; i++)
        {
            var a = animators[i];
            try
            {
                a.Step(time.DeltaTime, time.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
            // When an animator removes itself, the next one slides into its slot, so i steps back
            // to visit that slot again: in [A, B, C], A leaving at i = 0 puts B there, i goes to
            // -1 and then 0, and B is not skipped. The count check covers removal of the last one.
            if (i < animators.Count && animators[i] != a)
                i--;
        }
    }

    private void StepParticles(TimeState time)
    {
        var systems = _world.ParticleSystems;
        for (var i = 0; i < systems.Count; i++)
            systems[i].Step(time.DeltaTime);
        var trails = _world.Trails;
        for (var i = 0; i < trails.Count; i++)
            trails[i].Step(time.Time);
    }

    private void TrackWindowSize()
    {
        var screen = _world.Screen;
        // A window reporting 0 by 0 is recorded as 1 by 1, so ratios taken from these sizes have
        // no zero divisor.
        screen.WindowWidth = Math.Max(1, Backend.Window.Width);
        screen.WindowHeight = Math.Max(1, Backend.Window.Height);
    }

    private void DeliverWindowEvents()
    {
        var window = Backend.Window;
        var focused = window.IsFocused;
        var paused = window.IsMinimized;
        if (focused != _focused)
        {
            _focused = focused;
            // Set before the broadcast, so callbacks that read it see the new value.
            _world.App.IsFocused = focused;
            Broadcast(focused, static (b, f) => b.RunApplicationFocus(f));
        }
        if (paused != _paused)
        {
            _paused = paused;
            Broadcast(paused, static (b, p) => b.RunApplicationPause(p));
        }
    }

    private static void Broadcast(bool value, Action<MonoBehaviour, bool> call)
    {
        foreach (var behaviour in GameObject.FindObjectsOfType<MonoBehaviour>())
            call(behaviour, value);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        // Set before the callbacks, so a quit callback that disposes the host again returns at
        // once.
        _disposed = true;
        foreach (var behaviour in GameObject.FindObjectsOfType<MonoBehaviour>())
            behaviour.RunApplicationQuit();
        // Follows the quit callbacks so that preferences they set are included; likewise, pending
        // log messages are delivered before the file closes.
        PlayerPrefs.Save();
        EngineLog.DeliverPending();
        EngineLog.CloseFile();
        Backend.Dispose();
        World.End(_world);
    }
}
