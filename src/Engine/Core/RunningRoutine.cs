using System.Collections;

namespace Engine.Core;

/// <summary>The scheduler's record of one routine run; reused for a later run once this one has ended.</summary>
internal sealed class RunningRoutine
{
    // The iterator running now; the ones it was yielded from wait below it (made only when a routine nests).
    internal IEnumerator? Top;
    // The body it was started with (Top is a nested iterator while one runs).
    internal IEnumerator? Body;
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Waiting;
    internal long WaitFrame;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine WaitRoutine;
    internal Behaviour? Owner;
    internal bool IsDone;
    // Counts the runs this record has held: a handle of an earlier run no longer matches.
    internal int Version;

    internal void Begin(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
        Body = body;
        IsDone = false;
        Waiting = WaitKind.None;
    }

    // Lets go of everything the run held, so a parked record keeps no behaviour or iterator alive.
    internal void Clear()
    {
        Version++;
        Top = null;
        Body = null;
        Outer?.Clear();
        WaitCondition = null;
        WaitRoutine = default;
        Owner = null;
        IsDone = true;
    }

    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, Condition, OtherRoutine }
}
