/*
 * Carries out destroy requests in two stages. Queue holds delayed requests by game time and the
 * others in a queue; RunEndOfFrame moves the due ones over, then passes each to DestroyNow, which
 * picks the steps by kind of object. Behaviours are deactivated before teardown, and the destroyed
 * flag makes a second attempt do nothing.
 */
namespace Platform;

/// <summary>Destroys objects at the end of the frame, or later on the game clock.</summary>
internal sealed class Destruction
{
    private readonly List<EngineObject> _queue = new();
    private readonly List<(EngineObject Target, double At)> _delayed = new();

    public void Queue(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            // A delay of 2 asked for at time 10 falls due at 12. The object is not marked as
            // queued yet, so an immediate request can still overtake this one.
            _delayed.Add((obj, World.Current.Time.Time + delay));
            return;
        }
        if (obj.DestroyQueued)
            return;
        obj.DestroyQueued = true;
        _queue.Add(obj);
    }

    public void RunEndOfFrame(double now)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].At <= now + TimeState.Tolerance)
            {
                Queue(_delayed[i].Target, 0f);
                _delayed.RemoveAt(i);
            }
        }
        // Destroy callbacks may queue more objects; they go in this same pass.
        for (var i = 0; i < _queue.Count; i++)
            DestroyNow(_queue[i]);
        _queue.Clear();
    }

    public static void DestroyNow(EngineObject obj)
    {
        if (obj.Destroyed)
            return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Debug.LogError("Can't destroy Transform component of '" + t.name + "'. Destroy the object instead.");
                // The refused request is forgotten, so a later one is queued and reported again.
                obj.DestroyQueued = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.Destroyed = true;
                obj.OnDestroyed();
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            // Must be set before UpdateActivation, which runs while the behaviour is marked as
            // leaving.
            b.Removing = true;
            b.UpdateActivation();
        }
        c.Teardown();
        c.Destroyed = true;
        c.OnDestroyed();
        c.gameObject.RemoveComponent(c);
    }

    private static void DestroyGameObject(GameObject go)
    {
        // The whole tree is marked before the first callback runs, so none sees a half-marked
        // tree.
        MarkRemoving(go);
        // Disable callbacks run while every object of the tree is still alive.
        DeactivateTree(go);
        TeardownTree(go);
        go.transform.DetachForDestroy();
    }

    private static void MarkRemoving(GameObject go)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is Behaviour b)
                b.Removing = true;
        }
        for (var i = 0; i < go.transform.childCount; i++)
            MarkRemoving(go.transform.GetChild(i).gameObject);
    }

    private static void DeactivateTree(GameObject go)
    {
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            components[i].UpdateActivation();
        for (var i = 0; i < go.transform.childCount; i++)
            DeactivateTree(go.transform.GetChild(i).gameObject);
    }

    private static void TeardownTree(GameObject go)
    {
        if (go.Destroyed)
            return;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A component may have been destroyed on its own already; it must not be torn down
            // twice.
            if (c.Destroyed)
                continue;
            c.Teardown();
            c.Destroyed = true;
            c.OnDestroyed();
        }
        for (var i = 0; i < go.transform.childCount; i++)
            TeardownTree(go.transform.GetChild(i).gameObject);
        // Set only after the components and the children are done, so the parent object is flagged
        // last.
        go.Destroyed = true;
        go.OnDestroyed();
    }
}
