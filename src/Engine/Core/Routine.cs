using System.Collections;

namespace Engine.Core;

/// <summary>
/// A running timed routine: an iterator that yields waits. Yielding another iterator runs it nested, at once;
/// yielding a <see cref="Routine"/> waits until that one finishes.
/// </summary>
public sealed class Routine
{
    // The iterator running now; the ones it was yielded from wait below it (made only when a routine nests).
    internal IEnumerator? Top;
    internal Stack<IEnumerator>? Outer;
    internal WaitKind Waiting;
    internal long WaitFrame;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal Routine? WaitRoutine;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Top = body;
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; internal set; }

    internal enum WaitKind { None, NextFrame, GameSeconds, RealSeconds, Condition, OtherRoutine }
}
