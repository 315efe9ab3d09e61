using System.Diagnostics;
using Engine.Core;

namespace Bench;

/// <summary>
/// Where a frame's time goes, by the world's frame order. A probe system goes before the world's first system and
/// after each one, and takes a timestamp at every system hook, so the gap up to a probe is the cost of the system just
/// before it (its frame begin, simulation or frame end), or, at the first probe, of the behaviours' steps in between.
/// The same gaps count the managed bytes the main thread allocated. A few timestamps per system per frame; nothing
/// allocated while recording.
/// </summary>
public sealed class FramePhases
{
    private const int PhysicsSteps = 0;
    private const int FrameSteps = 1;
    private readonly List<string> _names = ["behaviours' physics steps", "frame steps, routines, late steps, removals"];
    private long[] _current = [];
    private long[] _total = [];
    private long[] _currentBytes = [];
    private long[] _totalBytes = [];
    private long _mark;
    private long _markBytes;
    private long _frames;
    private Probe? _last;

    public bool Recording { get; set; }

    public IReadOnlyList<string> Names => _names;

    /// <summary>Adds the opening probe; call before the world's systems are added.</summary>
    public void Open(World world) => Add(world, new Probe(this, null));

    /// <summary>Adds a probe that times the system just added.</summary>
    public void After(World world, WorldSystem system)
    {
        string name = system.GetType().Name;
        int first = _names.Count;
        _names.Add(name + " frame begin");
        _names.Add(name + " simulation");
        _names.Add(name + " frame end");
        Add(world, new Probe(this, first));
    }

    /// <summary>Mean microseconds per recorded frame spent in the phase.</summary>
    public double MeanMicroseconds(int phase) => _frames == 0 ? 0 : _total[phase] * 1e6 / Stopwatch.Frequency / _frames;

    /// <summary>Mean managed bytes per recorded frame the main thread allocated in the phase.</summary>
    public double MeanBytes(int phase) => _frames == 0 ? 0 : _totalBytes[phase] / (double)_frames;

    private void Add(World world, Probe probe)
    {
        _current = new long[_names.Count];
        _total = new long[_names.Count];
        _currentBytes = new long[_names.Count];
        _totalBytes = new long[_names.Count];
        _last = probe;
        world.AddSystem(probe);
    }

    private void Lap(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _current[phase] += now - _mark;
        _currentBytes[phase] += bytes - _markBytes;
        _mark = now;
        _markBytes = bytes;
    }

    private void Begin()
    {
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _mark = Stopwatch.GetTimestamp();
    }

    private void EndFrame()
    {
        if (Recording)
        {
            for (int i = 0; i < _current.Length; i++)
            {
                _total[i] += _current[i];
                _totalBytes[i] += _currentBytes[i];
            }
            _frames++;
        }
        Array.Clear(_current);
        Array.Clear(_currentBytes);
    }

    /// <summary>Times the system added before it (firstPhase of its three phases), or opens the frame when that is null.</summary>
    private sealed class Probe(FramePhases phases, int? firstPhase) : WorldSystem
    {
        protected internal override void OnFrameBegin()
        {
            if (firstPhase is { } p) phases.Lap(p);
            else phases.Begin();
        }

        protected internal override void OnSimulate(float fixedStep) => phases.Lap(firstPhase is { } p ? p + 1 : PhysicsSteps);

        protected internal override void OnFrameEnd()
        {
            phases.Lap(firstPhase is { } p ? p + 2 : FrameSteps);
            if (ReferenceEquals(this, phases._last)) phases.EndFrame();
        }
    }
}
