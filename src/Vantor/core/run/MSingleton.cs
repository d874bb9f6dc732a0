using Platform;

namespace VantorLib;

/// <summary>
/// Base of an engine component with a single instance. The derived component stores itself into
/// <see cref="Instance"/> when it wakes; nothing is created on demand and only the end of a run clears it,
/// so a destroyed component stays there until then: test it with the engine's liveness equality.
/// </summary>
public abstract class MSingleton<T> : MonoBehaviour where T : MSingleton<T>
{
    protected static T? m_instance;

    static MSingleton() => HostReset.Register(static () => m_instance = null);

    public MSingleton()
    {
    }

    /// <summary>The component that woke last, or null before any woke.</summary>
    public static T? Instance
    {
        get => m_instance;
        protected set => m_instance = value;
    }
}
