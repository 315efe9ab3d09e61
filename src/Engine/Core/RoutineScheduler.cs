using System.Collections;

namespace Engine.Core;

/// <summary>Runs the timed routines of a world; they resume once per frame, after the frame steps.</summary>
public sealed class RoutineScheduler
{
    // A wait that lands within this of its due time counts as due: float frame times must not push it a frame late.
    private const double DueTolerance = 1e-6;

    private readonly World _world;
    // Room for the routines a scene runs at once, so that neither list grows while a level plays.
    private const int UsualPeak = 64;

    private readonly List<RunningRoutine> _routines = new(UsualPeak);
    // Records of ended runs, taken again by the next starts: a start allocates nothing once the frame's peak is reached.
    private readonly Stack<RunningRoutine> _free = new(UsualPeak);

    internal RoutineScheduler(World world)
    {
        _world = world;
        // Records for the usual peak made with the world, not when a level's routines first crowd together.
        for (int i = 0; i < UsualPeak / 2; i++) _free.Push(new RunningRoutine());
    }

    /// <summary>
    /// Includes routines already stopped or finished until the next ResumeDue drops them.
    /// </summary>
    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsRemoved || !owner.SceneObject.ActiveInHierarchy)
        {
            _world.Log.Warning($"Routine not started: '{owner.Name}' ({owner.GetType().Name}) is inactive.");
            return default;
        }
        (body as RoutineSteps)?.Begin();
        var run = _free.Count > 0 ? _free.Pop() : new RunningRoutine();
        run.Begin(owner, body);
        _routines.Add(run);
        var handle = new Routine(run);
        Advance(run);
        return handle;
    }

    internal void Stop(Routine routine)
    {
        var run = routine.Run;
        if (run != null) run.IsDone = true;
    }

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
            if (_routines[i].Owner!.SceneObject == obj) _routines[i].IsDone = true;
        }
    }

    internal void ResumeDue()
    {
        var time = _world.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner!.IsRemoved) { r.IsDone = true; continue; }
            bool due = r.Waiting switch
            {
                RunningRoutine.WaitKind.NextFrame => time.FrameCount > r.WaitFrame,
                RunningRoutine.WaitKind.GameSeconds => time.FrameCount > r.WaitFrame && time.GameTimePrecise + DueTolerance >= r.WaitUntilTime,
                RunningRoutine.WaitKind.RealSeconds => time.FrameCount > r.WaitFrame && time.RealTime + DueTolerance >= r.WaitUntilTime,
                RunningRoutine.WaitKind.Condition => SafeCondition(r),
                RunningRoutine.WaitKind.OtherRoutine => r.WaitRoutine.IsDone,
                _ => true,
            };
            if (due) Advance(r);
        }
        RecycleEnded();
    }

    // Drops the ended runs from the list in place (routines started this frame included) and parks their records.
    private void RecycleEnded()
    {
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone)
            {
                _routines[kept++] = r;
                continue;
            }
            if (r.Body is RoutineSteps steps) steps.IsRunning = false;
            r.Clear();
            _free.Push(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
    }

    private bool SafeCondition(RunningRoutine r)
    {
        try { return r.WaitCondition!(); }
        catch (Exception e)
        {
            _world.ReportException(r.Owner!, e);
            r.IsDone = true;
            return false;
        }
    }

    // Runs the routine until its next wait (or its end).
    private void Advance(RunningRoutine r)
    {
        while (!r.IsDone)
        {
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _world.ReportException(r.Owner!, e);
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                if (r.Outer == null || r.Outer.Count == 0) { r.Top = null; r.IsDone = true; return; }
                r.Top = r.Outer.Pop();
                continue;
            }
            var time = _world.Time;
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    r.Waiting = RunningRoutine.WaitKind.NextFrame;
                    r.WaitFrame = time.FrameCount;
                    return;
                case WaitSeconds s:
                    r.Waiting = RunningRoutine.WaitKind.GameSeconds;
                    r.WaitFrame = time.FrameCount;
                    r.WaitUntilTime = time.GameTimePrecise + s.Seconds;
                    return;
                case WaitRealSeconds s:
                    r.Waiting = RunningRoutine.WaitKind.RealSeconds;
                    r.WaitFrame = time.FrameCount;
                    r.WaitUntilTime = time.RealTime + s.Seconds;
                    return;
                case WaitUntil u:
                    r.Waiting = RunningRoutine.WaitKind.Condition;
                    r.WaitCondition = u.Condition;
                    if (SafeCondition(r)) continue;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Waiting = RunningRoutine.WaitKind.OtherRoutine;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    (r.Outer ??= new Stack<IEnumerator>()).Push(top);
                    r.Top = nested;
                    continue;
                default:
                    // Anything else waits a frame, as null does.
                    r.Waiting = RunningRoutine.WaitKind.NextFrame;
                    r.WaitFrame = time.FrameCount;
                    return;
            }
        }
    }
}
