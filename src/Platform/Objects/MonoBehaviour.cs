/*
 * Turns activation changes and engine events into calls on script methods. UpdateActivation wakes
 * the component once, then the base class compares the wanted state with IsRunning and calls
 * Activated or Deactivated, which run the enable or disable callback and register or unregister
 * the behaviour with the world. Event callbacks go through Guard, which logs exceptions, while the
 * four per-frame Run methods let them reach their caller. Coroutines and timed invokes are kept by
 * the world with this behaviour as owner, and Teardown ends them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// A scripted component: the engine calls its lifecycle methods. <see cref="Awake"/> runs inside
/// the add (or when the object first becomes active), <see cref="OnEnable"/> when it becomes
/// enabled and active, <see cref="Start"/> before its first update, then the per-frame calls.
/// Every callback's exception is caught and logged.
/// </summary>
/// <remarks>Main thread only.</remarks>
public abstract class MonoBehaviour : Behaviour
{
    /// <summary>
    /// Shared by all behaviours, so the reflection cost is paid per type and not per instance. Two
    /// threads may compute the same entry at once, but only one result is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> s_callbacks = new();

    internal readonly BehaviourCallbacks Callbacks;
    /// <summary>
    /// Set once and never cleared, so Awake runs at most once. It also decides whether OnDestroy is
    /// owed at teardown.
    /// </summary>
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal int UpdateIndex = -1;
    internal int FixedUpdateIndex = -1;
    internal int LateUpdateIndex = -1;
    internal int GuiIndex = -1;

    protected MonoBehaviour()
    {
        // GetType gives the most derived type even inside this base constructor, so the entry
        // describes the script's own overrides.
        Callbacks = s_callbacks.GetOrAdd(GetType(), BehaviourCallbacks.Of);
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs before the first update; a returned routine goes on as a coroutine.</summary>
    protected virtual IEnumerator? Start() => null;

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Draws immediate-mode interface (<see cref="GUI"/>) once per frame, after everything else.</summary>
    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnMouseEnter()
    {
    }

    protected virtual void OnMouseOver()
    {
    }

    protected virtual void OnMouseExit()
    {
    }

    protected virtual void OnMouseDown()
    {
    }

    protected virtual void OnMouseDrag()
    {
    }

    protected virtual void OnMouseUp()
    {
    }

    protected virtual void OnMouseUpAsButton()
    {
    }

    protected virtual void OnParticleCollision(GameObject other)
    {
    }

    /// <summary>Called while active when this object or one above it moved to another parent.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>Called while active when the canvases above this object changed (a reparent, a canvas switched on or off).</summary>
    protected virtual void OnCanvasHierarchyChanged()
    {
    }

    /// <summary>The platform's own reaction to a reparent, before the scripts hear of it.</summary>
    internal virtual void OnParentChangedWhileActive()
    {
    }

    /// <summary>
    /// The behaviour is passed as an argument to a static lambda, so the call captures nothing and
    /// allocates no closure.
    /// </summary>
    internal void RunTransformParentChanged() => Guard.Run(this, static b => b.OnTransformParentChanged());

    internal void RunCanvasHierarchyChanged() => Guard.Run(this, static b => b.OnCanvasHierarchyChanged());

    /// <summary>Tells the active behaviours of <paramref name="root"/> and its descendants that their parents or canvases changed.</summary>
    internal static void NotifyHierarchy(Transform root, bool parentChanged, bool canvasChanged)
    {
        var components = root.gameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // Only this behaviour is skipped; the walk over the children below still takes place.
            if (components[i] is not MonoBehaviour b || !b.isActiveAndEnabled)
                continue;
            if (parentChanged)
            {
                b.OnParentChangedWhileActive();
                b.RunTransformParentChanged();
            }
            // Checked again because the parent callback may have disabled or destroyed this
            // behaviour.
            if (canvasChanged && b.isActiveAndEnabled)
                b.RunCanvasHierarchyChanged();
        }
        // Children hear of the change after all behaviours of this object.
        for (var i = 0; i < root.childCount; i++)
            NotifyHierarchy(root.GetChild(i), parentChanged, canvasChanged);
    }

    internal void RunContact(ContactEvent kind, Collider other, Collision? collision)
    {
        // The trigger kinds use only the collider. The collision kinds use only the collision,
        // which must not be null for them.
        switch (kind)
        {
            case ContactEvent.TriggerEnter: Guard.Run(this, other, static (b, o) => b.OnTriggerEnter(o)); break;
            case ContactEvent.TriggerStay: Guard.Run(this, other, static (b, o) => b.OnTriggerStay(o)); break;
            case ContactEvent.TriggerExit: Guard.Run(this, other, static (b, o) => b.OnTriggerExit(o)); break;
            case ContactEvent.CollisionEnter: Guard.Run(this, collision!, static (b, c) => b.OnCollisionEnter(c)); break;
            case ContactEvent.CollisionStay: Guard.Run(this, collision!, static (b, c) => b.OnCollisionStay(c)); break;
            case ContactEvent.CollisionExit: Guard.Run(this, collision!, static (b, c) => b.OnCollisionExit(c)); break;
        }
    }

    internal void RunMouse(MouseEvent kind)
    {
        switch (kind)
        {
            case MouseEvent.Enter: Guard.Run(this, static b => b.OnMouseEnter()); break;
            case MouseEvent.Over: Guard.Run(this, static b => b.OnMouseOver()); break;
            case MouseEvent.Exit: Guard.Run(this, static b => b.OnMouseExit()); break;
            case MouseEvent.Down: Guard.Run(this, static b => b.OnMouseDown()); break;
            case MouseEvent.Drag: Guard.Run(this, static b => b.OnMouseDrag()); break;
            case MouseEvent.Up: Guard.Run(this, static b => b.OnMouseUp()); break;
            case MouseEvent.UpAsButton: Guard.Run(this, static b => b.OnMouseUpAsButton()); break;
        }
    }

    /// <summary>Reports a particle hit; particle systems (and scripts) call it.</summary>
    public void SendParticleCollision(GameObject other) => Guard.Run(this, other, static (b, o) => b.OnParticleCollision(o));

    internal override void UpdateActivation()
    {
        // Waking needs an active object but not an enabled component, so a disabled behaviour gets
        // Awake without OnEnable.
        if (!Awoken && !Destroyed && !Removing && gameObject.activeInHierarchy)
        {
            // Set before the call, so an Awake that changes its own activation and comes back here
            // does not run a second time.
            Awoken = true;
            Guard.Run(this, static b => b.Awake());
            // Awake may have destroyed this component, and then it must not be enabled.
            if (Destroyed || Removing)
                return;
        }
        // If Awake sets enabled to false, the wanted state is false and IsRunning is still false,
        // so the base call changes nothing and OnEnable does not run.
        base.UpdateActivation();
    }

    internal override void Activated()
    {
        Guard.Run(this, static b => b.OnEnable());
        // IsRunning was set before this method was called. If OnEnable disables the behaviour, the
        // nested Deactivated has already unregistered it, and registering now would leave a
        // stopped behaviour in the update lists.
        if (IsRunning)
            World.Current.Behaviours.Register(this);
    }

    internal override void Deactivated()
    {
        // Unregistered before script code runs, so OnDisable already finds the behaviour out of
        // the lists.
        World.Current.Behaviours.Unregister(this);
        Guard.Run(this, static b => b.OnDisable());
        // Disabling only the component leaves its coroutines going; they stop when the object
        // itself is no longer active.
        if (!gameObject.activeInHierarchy)
            StopAllCoroutines();
    }

    internal override void Teardown()
    {
        // Needed here as well, since Deactivated may have kept the coroutines or not have run at
        // all.
        StopAllCoroutines();
        World.Current.Invokes.CancelAll(this);
        // A behaviour whose object was never active did not get Awake, so it gets no OnDestroy
        // either.
        if (Awoken)
            Guard.Run(this, static b => b.OnDestroy());
    }

    internal void RunStart()
    {
        // Set before the call, so a Start that throws still counts as done.
        Started = true;
        IEnumerator? routine = null;
        try
        {
            // Guard cannot return a value, so the exception is caught here; after a throw the
            // routine stays null and no coroutine begins.
            routine = Start();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        // Start may have destroyed this behaviour, and then its routine is dropped.
        if (routine is not null && !Destroyed)
            StartCoroutine(routine);
    }

    /// <summary>
    /// No guard here or in the three methods below: an exception reaches the caller, which has to
    /// handle it.
    /// </summary>
    internal void RunUpdate() => Update();

    internal void RunFixedUpdate() => FixedUpdate();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunGui() => OnGUI();

    internal void RunApplicationPause(bool paused) => Guard.Run(this, paused, static (b, p) => b.OnApplicationPause(p));

    internal void RunApplicationFocus(bool focused) => Guard.Run(this, focused, static (b, f) => b.OnApplicationFocus(f));

    internal void RunApplicationQuit() => Guard.Run(this, static b => b.OnApplicationQuit());

    /// <summary>Starts a coroutine on this behaviour; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        // A null routine or one owned by another behaviour is ignored. ReferenceEquals is needed
        // because the overloaded equality treats any two destroyed objects as equal.
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine) => World.Current.Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => World.Current.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => World.Current.Invokes.Schedule(this, methodName, time, 0f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds of game time.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        // Zero is what Invoke passes for a single call, so it cannot serve as a repeat interval.
        // With a time of 2 and a rate of 0.5, the calls fall due at 2, 2.5 and 3 seconds.
        if (repeatRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatRate), "repeat rate must be positive");
        World.Current.Invokes.Schedule(this, methodName, time, repeatRate);
    }

    public void CancelInvoke() => World.Current.Invokes.CancelAll(this);

    public void CancelInvoke(string methodName) => World.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => World.Current.Invokes.IsScheduled(this, methodName);

    public bool IsInvoking() => World.Current.Invokes.IsScheduled(this, null);

    internal void ReceiveMessage(string methodName, object? value)
    {
        // Finds methods of any visibility, but not private ones declared in a base class. A
        // behaviour without the method ignores the message.
        var method = GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (method is null)
            return;
        var parameters = method.GetParameters();
        try
        {
            // A method without parameters is called and the value dropped; otherwise the value is
            // passed even when null. A value of the wrong type ends in the ArgumentException
            // branch.
            method.Invoke(this, parameters.Length == 0 ? null : new[] { value });
        }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the script threw, so the inner exception is logged to show the
            // script's own error.
            Debug.LogException(e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// The empty type list picks the overload without parameters even when the name has others; the
    /// result is null if there is none.
    /// </summary>
    internal static MethodInfo? FindParameterless(Type type, string methodName) =>
        type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}
