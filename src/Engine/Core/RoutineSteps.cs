using System.Collections;

namespace Engine.Core;

/// <summary>
/// The body of a routine that a behaviour starts again and again (a spawn, a gear change), written as numbered steps:
/// an iterator method allocates its enumerator at every call, one of these is started again and again. Each start
/// begins at step 0; <see cref="Resume"/> runs the code up to the next wait and returns what to wait on (as an
/// iterator yields), or <see cref="Finished"/>. A body is one run at a time: start it again only when
/// <see cref="IsRunning"/> is false (<see cref="RoutineBodies{T}"/> keeps several for runs that overlap).
/// </summary>
public abstract class RoutineSteps : IEnumerator
{
    /// <summary>Returned by <see cref="Resume"/> when the body has ended.</summary>
    protected static readonly object Finished = new();

    private object? _current;

    /// <summary>The step that the next <see cref="Resume"/> runs; 0 at every start.</summary>
    protected int Stage { get; set; }

    /// <summary>From its start until the scheduler has let go of its run (the frame's routines after its end).</summary>
    public bool IsRunning { get; internal set; }

    object? IEnumerator.Current => _current;

    protected abstract object? Resume();

    bool IEnumerator.MoveNext()
    {
        var wait = Resume();
        if (ReferenceEquals(wait, Finished))
        {
            _current = null;
            return false;
        }
        _current = wait;
        return true;
    }

    void IEnumerator.Reset() => Stage = 0;

    internal void Begin()
    {
        if (IsRunning) throw new InvalidOperationException($"{GetType().Name} is running already: a body runs once at a time.");
        IsRunning = true;
        Stage = 0;
        _current = null;
    }
}
