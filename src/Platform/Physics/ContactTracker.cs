/*
 * Turns per-step overlap tests into enter, stay and exit callbacks. Step tests the pairs of a
 * collider snapshot, stamps each overlapping pair in _current with the step number, and then ends
 * the pairs whose stamp is old. Send and SendExit choose between trigger and collision events, and
 * Deliver hands them to the scripts on one side. Pairs live from one Step to the next, so the same
 * instance has to be used throughout.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Reports trigger and collision contacts once per fixed step, from overlaps of the active
/// colliders: enter on the first step of an overlap, stay while it lasts, exit when it ends.
/// A pair reports only when at least one side has a body, as the engine's physics does.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<(int, int), Pair> _current = new();
    private readonly List<(int, int)> _ended = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Component> _scratch = new();
    private int _step;

    private sealed class Pair
    {
        public required Collider A;
        public required Collider B;
        /// <summary>
        /// Decided when the contact begins and kept until it ends, so enter, stay and exit are all
        /// of one kind even if isTrigger changes in between.
        /// </summary>
        public bool Trigger;
        public int Step;
        public Vector3 Point;
        public Vector3 Normal;
    }

    public void Step(PhysicsRegistry physics)
    {
        _step++;
        _colliders.Clear();
        // Callbacks run inside the loops below and may enable or disable colliders, so the loops
        // walk a copy of the registry's list.
        _colliders.AddRange(physics.Colliders);
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            // Starting at i + 1 meets each pair once: 4 colliders make 6 pairs, not 16.
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                var b = _colliders[j];
                if (a.gameObject == b.gameObject || !Reports(a, b))
                    continue;
                if (!ColliderOverlap.Test(a, b, out var point, out var normal))
                    continue;
                var key = Key(a, b);
                if (_current.TryGetValue(key, out var pair))
                {
                    pair.Step = _step;
                    pair.Point = point;
                    pair.Normal = normal;
                    Send(pair, stay: true);
                    continue;
                }
                pair = new Pair { A = a, B = b, Trigger = a.isTrigger || b.isTrigger, Step = _step, Point = point, Normal = normal };
                _current[key] = pair;
                Send(pair, stay: false);
            }
        }
        _ended.Clear();
        foreach (var (key, pair) in _current)
        {
            // An old stamp means the pair no longer overlaps, stopped reporting, or lost a
            // collider from the registry. Keys are gathered first so that no script runs while the
            // dictionary is being enumerated.
            if (pair.Step != _step)
                _ended.Add(key);
        }
        foreach (var key in _ended)
        {
            var pair = _current[key];
            _current.Remove(key);
            // A side that is gone hears nothing; the one still here learns the contact ended.
            SendExit(pair);
        }
    }

    private static bool Reports(Collider a, Collider b)
    {
        var ra = a.attachedRigidbody;
        var rb = b.attachedRigidbody;
        if (ra is null && rb is null)
            return false;
        // A missing body does not object, but a body with detectCollisions off silences the pair,
        // which also ends a contact already under way.
        return (ra?.detectCollisions ?? true) && (rb?.detectCollisions ?? true);
    }

    private static (int, int) Key(Collider a, Collider b)
    {
        var x = a.GetInstanceID();
        var y = b.GetInstanceID();
        // Smaller id first, so ids 7 and 3 give (3, 7) in either order and the pair is found again
        // if the registry's order changes.
        return x < y ? (x, y) : (y, x);
    }

    private void Send(Pair pair, bool stay)
    {
        if (pair.Trigger)
        {
            var kind = stay ? ContactEvent.TriggerStay : ContactEvent.TriggerEnter;
            Deliver(pair.A, kind, pair.B, null);
            Deliver(pair.B, kind, pair.A, null);
            return;
        }
        var collisionKind = stay ? ContactEvent.CollisionStay : ContactEvent.CollisionEnter;
        // The sides get opposite normals: Test's leads from the first collider to the second, so A
        // receives it negated and B as it is.
        Deliver(pair.A, collisionKind, pair.B, new Collision(pair.A, pair.B, new ContactPoint(pair.Point, -pair.Normal, pair.A, pair.B, 0f)));
        Deliver(pair.B, collisionKind, pair.A, new Collision(pair.B, pair.A, new ContactPoint(pair.Point, pair.Normal, pair.B, pair.A, 0f)));
    }

    private void SendExit(Pair pair)
    {
        var kind = pair.Trigger ? ContactEvent.TriggerExit : ContactEvent.CollisionExit;
        if (pair.A.IsAlive && pair.B.IsAlive)
        {
            Deliver(pair.A, kind, pair.B, pair.Trigger ? null : new Collision(pair.A, pair.B, new ContactPoint(pair.Point, -pair.Normal, pair.A, pair.B, 0f)));
            Deliver(pair.B, kind, pair.A, pair.Trigger ? null : new Collision(pair.B, pair.A, new ContactPoint(pair.Point, pair.Normal, pair.B, pair.A, 0f)));
        }
    }

    private void Deliver(Collider self, ContactEvent kind, Collider other, Collision? collision)
    {
        // An earlier callback for the same pair may have destroyed this side.
        if (!self.IsAlive)
            return;
        _scratch.Clear();
        // Scripts may add or remove components while they run, so a copy is walked. The list is
        // shared, so Deliver must not be entered again from within this loop.
        _scratch.AddRange(self.gameObject.ComponentList);
        foreach (var c in _scratch)
        {
            if (c is MonoBehaviour mb && mb.isActiveAndEnabled)
                mb.RunContact(kind, other, collision);
        }
        _scratch.Clear();
    }
}
