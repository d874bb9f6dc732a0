/*
 * Ties components, hierarchy and activation together for one object. Both constructors put a
 * transform first in the component list, and further components go through Add, which attaches,
 * lists and then wakes them. The effective active state is cached and pushed down the tree by
 * RefreshActivation, from parent to child. Lookups walk the component list in order and the tree
 * depth first, skipping destroyed components.
 */
namespace Platform;

/// <summary>An object in a scene: a name, an active flag, a transform and a list of components.</summary>
/// <remarks>Main thread only.</remarks>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Index 0 belongs to the transform: the constructors add it first, and UseRectTransform
    /// overwrites that slot.
    /// </summary>
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and its ancestors' flags. It starts true because a
    /// new object has no parent.
    /// </summary>
    private bool _activeInHierarchy = true;

    internal Scene OwnerScene;
    internal bool KeptAcrossLoads;
    internal readonly bool IsTemplate;

    public GameObject() : this("New Game Object")
    {
    }

    /// <summary>An object of a template: outside every scene and never active in a hierarchy, so its components stay asleep.</summary>
    internal GameObject(string name, bool template)
    {
        this.name = name;
        IsTemplate = template;
        // With this false, components added to a template find their object inactive and do not
        // wake; IsTemplate keeps RefreshActivation from turning it on.
        _activeInHierarchy = !template;
        _transform = new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        OwnerScene = SceneManager.GetActiveScene();
        // A template stays out of the roots, so the searches that start there do not reach it.
        if (!template)
            World.Current.Roots.Add(this);
    }

    public GameObject(string name, params Type[] components)
    {
        this.name = name;
        // The kind of transform is settled before any component is added, so components wake with
        // the final one; the loop below then skips that type.
        _transform = Array.IndexOf(components, typeof(RectTransform)) >= 0 ? new RectTransform() : new Transform();
        _transform.Attach(this);
        _components.Add(_transform);
        OwnerScene = SceneManager.GetActiveScene();
        World.Current.Roots.Add(this);
        // The object is already active, so each component wakes inside its own add. With types A
        // and B, A's Awake runs before B exists.
        foreach (var type in components)
        {
            if (type != typeof(RectTransform))
                AddComponent(type);
        }
    }

    private Transform _transform;

    public Transform transform => _transform;

    public GameObject gameObject => this;

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Turns false as soon as the object is marked destroyed, even though the cached field is not
    /// updated.
    /// </summary>
    public bool activeInHierarchy => _activeInHierarchy && !Destroyed;

    private int _layer;

    public bool isStatic { get; set; }

    public int layer
    {
        get => _layer;
        set
        {
            if (_layer == value)
                return;
            // Stored before the colliders are relayered, so code that reads the layer then sees
            // the new value. Children keep their own layers.
            _layer = value;
            // Casts walk colliders by layer, so listed colliders follow their object.
            foreach (var c in ComponentList)
            {
                if (c is Collider { IsRunning: true } collider)
                    World.Current.Physics.Relayer(collider);
            }
        }
    }

    public string tag { get; set; } = "Untagged";

    /// <summary>The scene of the object's root; kept objects belong to "DontDestroyOnLoad".</summary>
    public Scene scene
    {
        get
        {
            // Only the root's scene and kept flag count, so a child reports its root's scene
            // whatever its own OwnerScene holds.
            var root = transform.root.gameObject;
            return root.KeptAcrossLoads ? Scene.KeptScene : root.OwnerScene;
        }
    }

    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A plain Transform is refused because the object already has its one transform.
        // RectTransform passes and replaces it in Add.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.FullName} cannot be added as a component", nameof(type));
        return Add((Component)Activator.CreateInstance(type)!);
    }

    private Component Add(Component component)
    {
        ObjectDisposedException.ThrowIf(Destroyed, this);
        if (component is RectTransform rect)
            return UseRectTransform(rect);
        // The order matters: attaching makes gameObject usable, listing lets lookups find the
        // component, and only then may OnAttached add companions. Those companions finish their
        // own add, wake included, before this component wakes.
        component.Attach(this);
        _components.Add(component);
        component.OnAttached();
        // Wake (and enable) inside the add, as callers expect the component ready on return.
        component.UpdateActivation();
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>An interface object's transform is a rectangle transform; adding one replaces the plain transform in place.</summary>
    private Component UseRectTransform(RectTransform rect)
    {
        // A second request returns the present rectangle transform, and the new instance is
        // dropped unattached.
        if (_transform is RectTransform existing)
            return existing;
        rect.Attach(this);
        _transform.MoveTo(rect);
        // Marking the old transform destroyed makes references still held to it compare equal to
        // null.
        _transform.Destroyed = true;
        _transform = rect;
        _components[0] = rect;
        return rect;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed)
            return;
        // The flag is kept even under an inactive parent, where it has no effect until that parent
        // becomes active.
        _activeSelf = value;
        RefreshActivation();
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and notifies components whose state changed.</summary>
    internal void RefreshActivation()
    {
        var parent = transform.parent;
        // Reads the parent's cached state, so a parent must be updated before its children. If the
        // parent is off and this flag is on, the result is false; once the parent turns on, it is
        // true.
        var now = !IsTemplate && _activeSelf && (parent is null || parent.gameObject._activeInHierarchy);
        // An unchanged state ends the walk here, since nothing below can change because of it.
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // Copy-free walk: components added by a callback are notified by their own add.
        for (var i = 0; i < _components.Count; i++)
        {
            // Count is read again on each pass, so a callback that adds a component does not break
            // the loop as it would a foreach.
            var c = _components[i];
            if (!c.Destroyed)
                c.UpdateActivation();
        }
        // Children follow once this object's components have been told, and read the state stored
        // above.
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.RefreshActivation();
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in list order wins, and T may be an interface or a base class.
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        }
        return null;
    }

    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            var t = c.GetType();
            // Compares the exact runtime type's short or full name, so a base class name does not
            // match, unlike in the overloads by type.
            if (!c.Destroyed && (t.Name == typeName || t.FullName == typeName))
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing the list; GetComponentsInChildren relies on this to gather a
        // whole tree into one list.
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
                results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, as its descendants are inactive too.
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // Each child's subtree is searched to its end before the next child, so a grandchild under
        // the first child comes before a match on the second.
        for (var i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        for (var i = 0; i < transform.childCount; i++)
            transform.GetChild(i).gameObject.GetComponentsInChildren(includeInactive, results);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores active state all the way up.
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name among all loaded objects.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var root in World.Current.Roots.Snapshot())
        {
            var found = FindIn(root, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    private static GameObject? FindIn(GameObject go, string name)
    {
        // Prunes the whole branch, so a child whose own flag is on is not found below an inactive
        // parent.
        if (!go.activeInHierarchy)
            return null;
        if (go.name == name)
            return go;
        for (var i = 0; i < go.transform.childCount; i++)
        {
            var found = FindIn(go.transform.GetChild(i).gameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in World.Current.Roots.Snapshot())
            root.GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in World.Current.Roots.Snapshot())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Sends <paramref name="methodName"/> to every behaviour of this object that has it (no arguments or one).</summary>
    public void SendMessage(string methodName, object? value = null)
    {
        // Walks a copy, because a receiver may add or remove components; one destroyed by an
        // earlier receiver is skipped.
        foreach (var c in _components.ToArray())
        {
            if (c is MonoBehaviour mb && !c.Destroyed)
                mb.ReceiveMessage(methodName, value);
        }
    }
}
