/*
 * Keeps the unfinished coroutines in _running. Start takes the first step at once and lists what
 * is left waiting; Run later resumes those that are ready. Stop and StopAll just mark entries, and
 * Run removes the finished ones after its loop, so its indexes hold while routines start or stop
 * others.
 */
using System.Collections;

namespace Platform;

/// <summary>Steps the running coroutines once per frame, after the updates.</summary>
internal sealed class CoroutineScheduler
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    public Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.Destroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError("Coroutine couldn't be started because the the game object '" + owner.name + "' is inactive!");
            co.Stop();
            return co;
        }
        var time = World.Current.Time;
        co.Step(time);
        // Listed after its first step, so a child started in that step stands earlier in the list,
        // and a parent waiting on it can resume in the same pass that finishes it.
        if (!co.Finished)
            _running.Add(co);
        return co;
    }

    public void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.Root, routine))
                co.Stop();
        }
    }

    public void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner))
                co.Stop();
        }
    }

    public void Run(TimeState time)
    {
        // Coroutines started during the pass took their first step already.
        var end = _running.Count;
        for (var i = 0; i < end; i++)
        {
            var co = _running[i];
            if (co.Finished)
                continue;
            var owner = co.Owner;
            // An inactive object ends its coroutines for good; disabling just the behaviour
            // doesn't.
            if (owner is not null && (owner.Destroyed || !owner.gameObject.activeInHierarchy))
            {
                co.Stop();
                continue;
            }
            if (co.IsReady(time))
                co.Step(time);
        }
        _running.RemoveAll(static co => co.Finished);
    }
}
