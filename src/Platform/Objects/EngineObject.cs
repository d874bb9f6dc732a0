using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Base of every engine object. A destroyed object compares equal to null, so script and host
/// code can test liveness with <c>== null</c>; <see cref="IsAlive"/> says the same for callers
/// that cannot use the operator (generic code, interfaces).
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class EngineObject
{
    private static int s_nextId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextId);
    private string _name = string.Empty;

    internal bool Destroyed;
    internal bool DestroyQueued;

    public virtual string name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !Destroyed;

    public int GetInstanceID() => _instanceId;

    /// <summary>Destroys the object at the end of the frame (or after <paramref name="t"/> seconds of game time). Repeated calls do nothing.</summary>
    public static void Destroy(EngineObject? obj, float t = 0f)
    {
        if (obj is null || obj.Destroyed)
            return;
        World.Current.Destruction.Queue(obj, t);
    }

    /// <summary>Destroys the object now, running its disable and destroy callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.Destroyed)
            return;
        Destruction.DestroyNow(obj);
    }

    /// <summary>
    /// Clones an object (or the object of a component) with its children and components: the clone has the
    /// original's name and active state, and references inside the tree point at the clone's own parts.
    /// </summary>
    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null, false);

    /// <summary>
    /// Clones an object (or the object of a component) under <paramref name="parent"/>: the clone is
    /// parented before its components wake, so they read their real sizes and places. Its local pose
    /// is the original's, or its world pose when <paramref name="worldPositionStays"/>.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        ObjectDisposedException.ThrowIf(original.Destroyed, original);
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)ObjectCloner.Clone(go, parent, worldPositionStays);
            case Component c:
            {
                var clone = ObjectCloner.Clone(c.gameObject, parent, worldPositionStays);
                var index = c.gameObject.ComponentList.IndexOf(c);
                return (T)(EngineObject)clone.ComponentList[index];
            }
            default:
                throw new ArgumentException("only objects and components can be instantiated, not " + original.GetType().Name, nameof(original));
        }
    }

    /// <summary>
    /// <see cref="Instantiate{T}(T, Transform?, bool)"/> for callers that cannot name a type argument
    /// (the scripts): the clone of an object or of a component, in its local pose under <paramref name="parent"/>.
    /// </summary>
    public static EngineObject Instantiate(EngineObject original, Transform? parent) => Instantiate<EngineObject>(original, parent, false);

    /// <summary>Keeps the object (the root of its hierarchy) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var go = obj switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (go is null || go.Destroyed)
            return;
        go.transform.root.gameObject.KeptAcrossLoads = true;
    }

    /// <summary>Runs after the object is marked destroyed; subclasses release what they hold.</summary>
    internal virtual void OnDestroyed()
    {
    }

    public override string ToString() => Destroyed ? "null" : $"{_name} ({GetType().Name})";

    public override bool Equals(object? obj) => obj switch
    {
        null => Destroyed,
        EngineObject other => this == other,
        _ => false,
    };

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = a is null || a.Destroyed;
        var bNull = b is null || b.Destroyed;
        if (aNull || bNull)
            return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    /// <summary>True for a live object.</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.Destroyed;
}
