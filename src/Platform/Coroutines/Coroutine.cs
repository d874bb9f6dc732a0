/*
 * Drives one coroutine as a stack of iterators. Step advances the top iterator until Await records
 * a wait in _wait, together with _resumeAt or _waitOn where needed, and IsReady later tests that
 * record to tell whether the next Step is due. Finished ends the cycle: it is set when the stack
 * runs empty, when an iterator or a polled wait throws, or by Stop. CoroutineScheduler makes the
 * calls and asks IsReady before it resumes a routine.
 */
using System.Collections;

namespace Platform;

/// <summary>A running coroutine: a stack of routines (nested ones on top) and what it waits for.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal enum Wait
    {
        NextFrame,
        GameTime,
        Realtime,
        Custom,
        Operation,
        Child,
    }

    private readonly Stack<IEnumerator> _stack = new(2);
    private Wait _wait;
    /// <summary>
    /// On the game clock for GameTime and on the unscaled clock for Realtime; the other waits
    /// ignore it.
    /// </summary>
    private double _resumeAt;
    private object? _waitOn;
    /// <summary>
    /// Frame of the last step. A coroutine first stepped during the updates of frame 5 that yields
    /// null is passed over by that frame's scheduler pass, as 5 equals 5, and resumes in frame 6.
    /// </summary>
    private int _steppedFrame = -1;

    internal Coroutine(MonoBehaviour? owner, IEnumerator routine)
    {
        Owner = owner;
        Root = routine;
        _stack.Push(routine);
    }

    internal MonoBehaviour? Owner { get; }

    internal IEnumerator Root { get; }

    internal bool Finished { get; private set; }

    /// <summary>
    /// Leaves the scheduler's list alone, so it can be called during a pass. A parent waiting on
    /// this coroutine sees Finished and goes on.
    /// </summary>
    internal void Stop()
    {
        Finished = true;
        _stack.Clear();
        _waitOn = null;
    }

    internal bool IsReady(TimeState time)
    {
        switch (_wait)
        {
            case Wait.NextFrame:
                return _steppedFrame != time.FrameCount;
            case Wait.GameTime:
                return time.Time + TimeState.Tolerance >= _resumeAt;
            case Wait.Realtime:
                return time.UnscaledTime + TimeState.Tolerance >= _resumeAt;
            case Wait.Custom:
                try
                {
                    return !((CustomYieldInstruction)_waitOn!).keepWaiting;
                }
                catch (Exception e)
                {
                    // keepWaiting can run caller code; a throw ends this coroutine and lets the
                    // rest of the pass go on.
                    Debug.LogException(e);
                    Stop();
                    return false;
                }
            case Wait.Operation:
                return ((AsyncOperation)_waitOn!).isDone;
            case Wait.Child:
                return ((Coroutine)_waitOn!).Finished;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    internal void Step(TimeState time)
    {
        _steppedFrame = time.FrameCount;
        _waitOn = null;
        while (!Finished && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                Stop();
                return;
            }
            // The routine may have stopped itself inside MoveNext, which empties the stack, so the
            // Pop below would throw.
            if (Finished)
                return;
            if (!moved)
            {
                // The parent routine goes on within the same step, with no frame lost.
                _stack.Pop();
                continue;
            }
            if (Await(top.Current, time))
                return;
        }
        Finished = true;
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine goes on at once.</summary>
    private bool Await(object? yielded, TimeState time)
    {
        switch (yielded)
        {
            case null:
            case WaitForEndOfFrame:
                _wait = Wait.NextFrame;
                return true;
            case WaitForSeconds w:
                _wait = Wait.GameTime;
                _resumeAt = time.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                _wait = Wait.Realtime;
                _resumeAt = time.UnscaledTime + w.Seconds;
                return true;
            case CustomYieldInstruction c:
                _wait = Wait.Custom;
                _waitOn = c;
                return true;
            case AsyncOperation op:
                _wait = Wait.Operation;
                _waitOn = op;
                return true;
            case Coroutine child:
                if (child.Finished)
                    return false;
                _wait = Wait.Child;
                _waitOn = child;
                return true;
            case IEnumerator nested:
                // Returning false keeps the loop in Step going, so the nested routine starts at
                // once.
                _stack.Push(nested);
                return false;
            default:
                _wait = Wait.NextFrame;
                return true;
        }
    }
}
