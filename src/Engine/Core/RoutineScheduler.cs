/*
 * Drives iterator-based routines over the frames of a world. Start puts a routine in the list and
 * runs it to its first wait; ResumeDue then tests each wait once per pass and hands the due ones
 * to Advance, which runs the body on and records the next wait in the Routine. Stopping only sets
 * IsDone; the finished entries leave the list at the end of ResumeDue, so indices hold while
 * bodies start or stop other routines. An exception from a body or a condition is reported to the
 * world and ends that routine alone.
 */
using System.Collections;

namespace Engine.Core;

/// <summary>Runs the timed routines of a world; they resume once per frame, after the frame steps.</summary>
public sealed class RoutineScheduler
{
    // A wait that lands within this of its due time counts as due: float frame times must not push it a frame late.
    private const double DueTolerance = 1e-6;

    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>
    /// Includes routines already stopped or finished until the next ResumeDue drops them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        // An inactive owner gets a routine that is already done, so another routine that yields it
        // goes straight on instead of waiting forever.
        if (owner.IsRemoved || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
            routine.IsDone = true;
            return routine;
        }
        // Added before the first Advance so that a StopAll called from inside the body finds it.
        // The body runs up to its first wait before Start returns.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine) => routine.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner == owner) _routines[i].IsDone = true;
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            if (_routines[i].Owner.SceneObject == obj) _routines[i].IsDone = true;
        }
    }

    internal void ResumeDue()
    {
        var time = _world.Time;
        // Routines started by a body during this pass land past count, so they are first tested in
        // the next pass.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsRemoved) { r.IsDone = true; continue; }
            // The frame test holds timed waits to a later frame even for zero seconds. A 0.5 s
            // wait begun at game time 2.0 is due on the first later frame whose time reaches 2.5,
            // less the tolerance. A routine waiting on another resumes in the same pass only if
            // that one finished before its turn in the list.
            bool due = r.Waiting switch
            {
                Routine.WaitKind.NextFrame => time.FrameCount > r.WaitFrame,
                Routine.WaitKind.GameSeconds => time.FrameCount > r.WaitFrame && time.GameTimePrecise + DueTolerance >= r.WaitUntilTime,
                Routine.WaitKind.RealSeconds => time.FrameCount > r.WaitFrame && time.RealTime + DueTolerance >= r.WaitUntilTime,
                Routine.WaitKind.Condition => SafeCondition(r),
                Routine.WaitKind.OtherRoutine => r.WaitRoutine!.IsDone,
                _ => true,
            };
            if (due) Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private bool SafeCondition(Routine r)
    {
        try { return r.WaitCondition!(); }
        catch (Exception e)
        {
            _world.ReportException(r.Owner, e);
            r.IsDone = true;
            return false;
        }
    }

    // Runs the routine until its next wait (or its end).
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(r.Owner, e);
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                // With no outer iterator left the routine is over; otherwise the one that yielded
                // the finished iterator continues in this same call, without losing a frame.
                if (r.Outer == null || r.Outer.Count == 0) { r.Top = null; r.IsDone = true; return; }
                r.Top = r.Outer.Pop();
                continue;
            }
            var time = _world.Time;
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.Waiting = Routine.WaitKind.NextFrame;
                    r.WaitFrame = time.FrameCount;
                    return;
                case WaitSeconds s:
                    r.Waiting = Routine.WaitKind.GameSeconds;
                    r.WaitFrame = time.FrameCount;
                    r.WaitUntilTime = time.GameTimePrecise + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.Waiting = Routine.WaitKind.RealSeconds;
                    r.WaitFrame = time.FrameCount;
                    r.WaitUntilTime = time.RealTime + s.Seconds;
                    return;
                case WaitUntil u:
                    r.Waiting = Routine.WaitKind.Condition;
                    r.WaitCondition = u.Condition;
                    // A condition that already holds costs no frame. If it throws, SafeCondition
                    // has set IsDone and returns false, so the routine ends here.
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Waiting = Routine.WaitKind.OtherRoutine;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    // The loop now steps the nested iterator, while the outer one waits on the
                    // stack until it ends.
                    r.Top = nested;
                    continue;
                default:
                    // Anything else waits a frame, as null does.
                    r.Waiting = Routine.WaitKind.NextFrame;
                    r.WaitFrame = time.FrameCount;
                    return;
            }
        }
    }
}
