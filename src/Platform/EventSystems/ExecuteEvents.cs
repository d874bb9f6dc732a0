using System.Diagnostics.CodeAnalysis;

namespace Platform.EventSystems;

/// <summary>Delivers interface events to the handlers on an object or its nearest handling ancestor.</summary>
public static class ExecuteEvents
{
    public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, e) => h.OnPointerEnter(e);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, e) => h.OnPointerExit(e);
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, e) => h.OnPointerDown(e);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, e) => h.OnPointerUp(e);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, e) => h.OnPointerClick(e);
    public static readonly EventFunction<IInitializePotentialDragHandler> initializePotentialDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, e) => h.OnBeginDrag(e);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, e) => h.OnDrag(e);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, e) => h.OnEndDrag(e);
    public static readonly EventFunction<IDropHandler> dropHandler = static (h, e) => h.OnDrop(e);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, e) => h.OnScroll(e);

    // One list per nesting level: a handler may dispatch another event (a list passing a drag on to the list it is linked to).
    [ThreadStatic]
    [SuppressMessage("Style", "IDE1006", Justification = "Thread-static fields carry t_ so their lifetime shows at each use.")]
    private static Stack<List<Component>>? t_scratch;

    /// <summary>Calls every enabled handler of <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || !target.IsAlive)
            return false;
        var free = t_scratch ??= new Stack<List<Component>>();
        var components = free.Count > 0 ? free.Pop() : new List<Component>();
        // A handler may add or remove components; work from a copy.
        components.AddRange(target.ComponentList);
        var any = false;
        foreach (var c in components)
        {
            if (c is not T handler || !Handles(c))
                continue;
            any = true;
            try
            {
                function(handler, eventData);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        components.Clear();
        free.Push(components);
        return any;
    }

    /// <summary>Walks up from <paramref name="root"/> to the first object that handles the event and delivers it there.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler is null)
            return null;
        Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The nearest object, from <paramref name="root"/> upward, with an enabled handler of <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root is not null && root.IsAlive ? root.transform : null; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject))
                return t.gameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        foreach (var c in go.ComponentList)
        {
            if (c is T && Handles(c))
                return true;
        }
        return false;
    }

    private static bool Handles(Component c) => !c.Destroyed && (c is not Behaviour b || b.isActiveAndEnabled);
}
