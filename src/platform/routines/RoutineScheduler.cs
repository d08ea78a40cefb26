/*
 * Runs iterator bodies in steps, each up to its next wait. Start runs the first step at once;
 * after that ResumeFrame and ResumeEndOfFrame pick the routines whose wait is over and hand them
 * to Step, which records the next wait on the routine itself. Both passes walk a snapshot, since a
 * body may start other routines while it runs. StopAll and StopAllOn only finish routines, and the
 * end of a pass drops them from the list.
 */
using System.Collections;

namespace Ridgehaul.Platform;

/// <summary>Resumes timed routines once per frame, and end-of-frame routines after drawing.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<TimedRoutine> _snapshot = new();

    internal RoutineScheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>
    /// Finished routines stay listed until the next sweep, so the list's own count can be too high.
    /// </summary>
    public int PendingCount => _routines.Count(r => !r.IsDone);

    internal TimedRoutine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new TimedRoutine(owner, body);
        if (owner.Owner.IsDestroyed || !owner.Owner.ActiveInHierarchy)
        {
            _runtime.Log.Error($"Cannot start a routine on '{owner.Owner.Name}': the object is inactive.");
            routine.Finish();
            return routine;
        }
        // Listed before its first step, so a body that stops its owner's routines straight away
        // also reaches itself.
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Finish();
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in _routines)
            if (r.Owner.Owner == obj) r.Finish();
    }

    /// <summary>Step 6 of the frame: everything but end-of-frame waits.</summary>
    internal void ResumeFrame()
    {
        var clock = _runtime.Time;
        TakeSnapshot();
        foreach (var r in _snapshot)
        {
            // A wait set in frame 10 is first looked at in frame 11, so even a zero-second wait
            // lasts until a later frame.
            if (r.IsDone || r.YieldFrame >= clock.FrameCount) continue;
            // The 1e-9 slack ends a timed wait on the frame whose summed time falls a rounding
            // error short.
            bool ready = r.Kind switch
            {
                TimedRoutine.WaitKind.NextFrame => true,
                TimedRoutine.WaitKind.Scaled => clock.Time >= r.Until - 1e-9,
                TimedRoutine.WaitKind.Real => clock.RealTime >= r.Until - 1e-9,
                TimedRoutine.WaitKind.Routine => r.AwaitedRoutine!.IsDone,
                _ => false,
            };
            if (ready) Step(r);
        }
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>Step 8 of the frame.</summary>
    internal void ResumeEndOfFrame()
    {
        long frame = _runtime.Time.FrameCount;
        TakeSnapshot();
        foreach (var r in _snapshot)
            if (!r.IsDone && r.Kind == TimedRoutine.WaitKind.EndOfFrame && r.YieldFrame <= frame)
            {
                // Waiting for the end of the frame again means the next frame's end.
                Step(r, fromEndOfFrame: true);
            }
        _routines.RemoveAll(r => r.IsDone);
    }

    internal void Clear()
    {
        foreach (var r in _routines) r.Finish();
        _routines.Clear();
    }

    private void TakeSnapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
    }

    private void Step(TimedRoutine r, bool fromEndOfFrame = false)
    {
        while (!r.IsDone)
        {
            // A routine whose object is found inactive here ends for good; it does not pause until
            // the object is switched on again.
            if (r.Owner.Owner.IsDestroyed || !r.Owner.Owner.ActiveInHierarchy) { r.Finish(); return; }
            var top = r.Frames.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                r.Finish();
                _runtime.BehaviourFailed(r.Owner, "timed routine", ex);
                return;
            }
            // The body may have stopped itself during MoveNext; whatever it yielded is then
            // ignored.
            if (r.IsDone) return;
            if (!moved)
            {
                r.Frames.Pop();
                if (r.Frames.Count == 0) { r.Finish(); return; }
                continue;   // the caller of a nested routine goes on at once
            }

            var frame = _runtime.Time.FrameCount;
            switch (top.Current)
            {
                case IEnumerator nested:
                    // The loop goes round again, so the nested body starts in this same frame.
                    r.Frames.Push(nested);
                    continue;
                case TimedRoutine other:
                    // If the awaited routine finishes earlier in a frame's pass, this one resumes
                    // in that pass, otherwise on a later frame.
                    r.Kind = TimedRoutine.WaitKind.Routine;
                    r.AwaitedRoutine = other;
                    r.YieldFrame = frame;
                    return;
                case Wait.ScaledWait w:
                    r.Kind = TimedRoutine.WaitKind.Scaled;
                    r.Until = _runtime.Time.Time + Math.Max(0f, w.Duration);
                    r.YieldFrame = frame;
                    return;
                case Wait.RealWait w:
                    r.Kind = TimedRoutine.WaitKind.Real;
                    r.Until = _runtime.Time.RealTime + Math.Max(0f, w.Duration);
                    r.YieldFrame = frame;
                    return;
                case Wait.EndOfFrameWait:
                    r.Kind = TimedRoutine.WaitKind.EndOfFrame;
                    // Yielding again at the end of frame 10 stores 11, which ResumeEndOfFrame
                    // passes over until frame 11; a wait set earlier in frame 10 stores 10 and
                    // resumes at that frame's end.
                    r.YieldFrame = fromEndOfFrame ? frame + 1 : frame;
                    return;
                default:
                    // null, Wait.NextFrame or anything else: resume next frame.
                    r.Kind = TimedRoutine.WaitKind.NextFrame;
                    r.YieldFrame = frame;
                    return;
            }
        }
    }
}
