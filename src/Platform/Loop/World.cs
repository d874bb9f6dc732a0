namespace Platform;

/// <summary>All engine state of one run: objects, behaviour lists, schedulers, clocks, scenes and the backend.</summary>
/// <remarks>One world is current at a time; a new <see cref="GameHost"/> installs a fresh one.</remarks>
internal sealed class World
{
    private static World? s_current;

    public static World Current => s_current ??= new World();

    public static World Install()
    {
        s_current = new World();
        return s_current;
    }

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

    /// <summary>Whether the game is running; false only where a test stands in for the scene editor.</summary>
    public bool IsPlaying = true;

    /// <summary>Measures texts for layout: the backend's renderer, none before a host exists.</summary>
    public IRenderer? TextMetrics;
}
