using System.Diagnostics.CodeAnalysis;

namespace Platform;

/// <summary>
/// All engine state of one run: objects, behaviour lists, schedulers, clocks, scenes, the application's
/// folders and services, and the backend.
/// </summary>
/// <remarks>
/// One world is current at a time, from the moment a <see cref="GameHost"/> is made until it is disposed;
/// a host made while another runs installs its own and hands the earlier one back at its end. Outside a
/// host there is no world, and engine calls fail saying so.
/// </remarks>
internal sealed class World
{
    private static World? s_current;

    private readonly World? _previous;
    private bool _ended;

    private World(ApplicationPaths paths, World? previous)
    {
        App = new ApplicationState(paths);
        _previous = previous;
    }

    public static World Current => s_current ?? ThrowNoWorld();

    /// <summary>Makes a fresh world the current one.</summary>
    public static World Install(ApplicationPaths paths)
    {
        s_current = new World(paths, s_current);
        return s_current;
    }

    /// <summary>Ends <paramref name="world"/>; when it is current, the latest earlier world still running becomes current again.</summary>
    public static void End(World world)
    {
        world._ended = true;
        if (!ReferenceEquals(s_current, world))
            return;
        var previous = world._previous;
        while (previous is { _ended: true })
            previous = previous._previous;
        s_current = previous;
    }

    [DoesNotReturn]
    private static World ThrowNoWorld() =>
        throw new InvalidOperationException("No engine is running: create a GameHost before using engine objects, scenes or services.");

    public ApplicationState App { get; }
    public GUIState GUI { get; } = new();

    public RootList Roots { get; } = new();
    public BehaviourLists Behaviours { get; } = new();
    public CoroutineScheduler Coroutines { get; } = new();
    public InvokeScheduler Invokes { get; } = new();
    public Destruction Destruction { get; } = new();
    public PendingOperations Operations { get; } = new();
    public TimeState Time { get; } = new();
    public SceneState Scenes { get; } = new();
    public RenderRegistry Rendering { get; } = new();
    public UIRegistry UI { get; } = new();
    public EventSystems.EventSystem Events { get; } = new();
    public PhysicsRegistry Physics { get; } = new();
    public List<Animator> Animators { get; } = new();
    public List<ParticleSystem> ParticleSystems { get; } = new();
    public List<TrailRenderer> Trails { get; } = new();
    public AudioState Audio { get; } = new();
    public List<Tweening.Tween> Tweens { get; } = new();
    public InputState Input { get; } = new();
    public ScreenState Screen { get; } = new();
    public List<AssetBundle> Bundles { get; } = new();

    /// <summary>Measures texts for layout: the backend's renderer, none before a host exists.</summary>
    public IRenderer? TextMetrics;
}
