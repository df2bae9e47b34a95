/*
 * Runs iterator bodies as coroutines inside the runtime's frames. Start runs a body at once up to
 * its first wait, and Advance records on the Routine what it waits for. Runtime.Step calls Tick
 * twice a frame, after the tweens and after layout, to resume those whose wait is over. Finish
 * only marks a routine done; the end of a Tick drops it from the list, so count can include
 * finished ones until then.
 */
using System.Collections;

namespace Pawbloom.Platform;

/// <summary>Steps every running routine after the frame's updates (and the end-of-frame ones after late updates).</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    private bool _hasFinished;

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    public int count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner);
        routine._stack.Push(body);
        (owner._routines ??= new List<Routine>()).Add(routine);
        _routines.Add(routine);
        if (!owner.gameObject.activeInHierarchy || owner.isDestroyed)
        {
            Finish(routine);
            return routine;
        }
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => Finish(routine);

    internal void StopAll(Component owner)
    {
        if (owner._routines == null) return;
        // Finish removes from owner._routines, so the loop walks a copy.
        foreach (Routine r in owner._routines.ToArray()) Finish(r);
    }

    private void Finish(Routine routine)
    {
        if (routine.isDone) return;
        routine.isDone = true;
        routine._stack.Clear();
        routine.owner._routines?.Remove(routine);
        // Removal from _routines is left to the end of Tick, because Finish can run inside Tick's
        // loop, where removing would shift the indexes.
        _hasFinished = true;
    }

    /// <summary>Resumes the routines that are due; those started during this pass wait for a later frame.</summary>
    internal void Tick(bool endOfFrame)
    {
        int n = _routines.Count;
        double now = _runtime.timeExact;
        long frame = _runtime.frameCount;
        for (int i = 0; i < n; i++)
        {
            Routine r = _routines[i];
            if (r.isDone) continue;
            if (r.owner.isDestroyed || !r.owner.gameObject.activeInHierarchy)
            {
                Finish(r);
                continue;
            }
            if (r._endOfFrame != endOfFrame) continue;
            // A plain yield in frame 7 resumes in frame 8 at the earliest, even after a wait of
            // zero seconds.
            if (r._yieldFrame >= frame) continue;
            if (now < r._resumeAt) continue;
            if (r._waitFor != null && !r._waitFor.isDone) continue;
            // Unless exceptions are rethrown, Guard reports a throwing condition and returns true,
            // which ends the wait.
            if (r._waitUntil != null && !_runtime.Guard(r._waitUntil, r.owner)) continue;
            Advance(r);
        }
        if (_hasFinished)
        {
            _routines.RemoveAll(r => r.isDone);
            _hasFinished = false;
        }
    }

    private void Advance(Routine r)
    {
        r._resumeAt = 0;
        r._endOfFrame = false;
        r._waitUntil = null;
        r._waitFor = null;
        while (r._stack.Count > 0 && !r.isDone)
        {
            IEnumerator top = r._stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _runtime.ReportException(e, r.owner);
                Finish(r);
                return;
            }
            // The body may have stopped its own routine during MoveNext; Finish has then emptied
            // the stack, and the Pop below would throw.
            if (r.isDone) return;
            if (!more)
            {
                r._stack.Pop();
                continue;
            }
            object? yielded = top.Current;
            r._yieldFrame = _runtime.frameCount;
            switch (yielded)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r._resumeAt = _runtime.timeExact + w.seconds;
                    return;
                case WaitForEndOfFrame:
                    r._endOfFrame = true;
                    // Set one frame back so that this frame's end-of-frame pass can resume it: a
                    // yield in frame 7 stores 6, which passes Tick's check.
                    r._yieldFrame = _runtime.frameCount - 1;
                    return;
                case WaitUntil u:
                    r._waitUntil = u.condition;
                    if (_runtime.Guard(u.condition, r.owner))
                    {
                        r._waitUntil = null;
                        continue;
                    }
                    return;
                case Routine other:
                    if (other.isDone) continue;
                    r._waitFor = other;
                    return;
                // A nested iterator starts in the same pass, and once it ends the outer body
                // continues without waiting a frame.
                case IEnumerator nested:
                    r._stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        Finish(r);
    }
}
