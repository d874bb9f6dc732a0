/*
 * Schedule turns a method name into a bound delegate and stores it as an entry with a due time;
 * Run makes the calls that have come due. Cancelling sets a flag, and Run removes flagged entries
 * after its loop, so a call may schedule or cancel others while the list is walked. Entries added
 * during a pass wait for the next one.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Delayed and repeating calls of behaviour methods by name, on the game clock.</summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Shared by all schedulers and keyed by the owner's runtime type. A failed lookup is stored as
    /// null too, so the search isn't repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly List<Entry> _entries = new();

    private sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public double Rate;
        public bool Cancelled;
    }

    public void Schedule(MonoBehaviour owner, string methodName, float delay, float repeatRate)
    {
        var type = owner.GetType();
        var method = s_methods.GetOrAdd((type, methodName), static key => MonoBehaviour.FindParameterless(key.Item1, key.Item2));
        if (method is null)
        {
            Debug.LogError("Trying to Invoke method: " + type.Name + "." + methodName + " couldn't be called.");
            return;
        }
        var call = (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = World.Current.Time.Time + Math.Max(0f, delay),
            Rate = repeatRate,
        });
    }

    public void Cancel(MonoBehaviour owner, string methodName)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner) && e.Name == methodName)
                e.Cancelled = true;
        }
    }

    public void CancelAll(MonoBehaviour owner)
    {
        foreach (var e in _entries)
        {
            if (ReferenceEquals(e.Owner, owner))
                e.Cancelled = true;
        }
    }

    public bool IsScheduled(MonoBehaviour owner, string? methodName)
    {
        foreach (var e in _entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName is null || e.Name == methodName))
                return true;
        }
        return false;
    }

    public void Run(double now)
    {
        var end = _entries.Count;
        var removed = false;
        for (var i = 0; i < end; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner.Destroyed)
            {
                e.Cancelled = true;
                removed = true;
                continue;
            }
            // The entry of an inactive or disabled owner is kept and stays due, so it runs after
            // the owner is active again.
            if (e.Due > now + TimeState.Tolerance || !e.Owner.isActiveAndEnabled)
                continue;
            try
            {
                e.Call();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
            if (e.Rate > 0)
            {
                // Counts from the due time, not from now, so late frames cause no drift. With Due
                // 2, Rate 0.5 and now 3.2, one call is made and Due becomes 2.5; later passes make
                // one call each until it has caught up.
                e.Due += e.Rate;
            }
            else
            {
                e.Cancelled = true;
                removed = true;
            }
        }
        if (removed)
            _entries.RemoveAll(static e => e.Cancelled);
    }
}
