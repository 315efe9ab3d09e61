namespace Engine.Core;

/// <summary>
/// A handle to a timed routine: an iterator (or <see cref="RoutineSteps"/>) that yields waits. Yielding another
/// iterator runs it nested, at once; yielding a <see cref="Routine"/> waits until that one finishes. The scheduler
/// reuses a finished routine's record for the next start, so a handle kept past its routine's end sees it done and
/// stops nothing. The default handle is a routine that never ran.
/// </summary>
public readonly struct Routine : IEquatable<Routine>
{
    private readonly RunningRoutine? _run;
    private readonly int _version;

    internal Routine(RunningRoutine run)
    {
        _run = run;
        _version = run.Version;
    }

    public bool IsDone => _run == null || _run.Version != _version || _run.IsDone;

    /// <summary>The record while this handle's run holds it; null once the run ended and the record went back.</summary>
    internal RunningRoutine? Run => _run != null && _run.Version == _version ? _run : null;

    public bool Equals(Routine other) => ReferenceEquals(_run, other._run) && _version == other._version;
    public override bool Equals(object? obj) => obj is Routine other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(_run, _version);
    public static bool operator ==(Routine left, Routine right) => left.Equals(right);
    public static bool operator !=(Routine left, Routine right) => !left.Equals(right);
}
