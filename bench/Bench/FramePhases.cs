using System.Diagnostics;
using Engine.Core;

namespace Bench;

/// <summary>
/// Where a frame's time goes, by the world's frame order: two probe systems, one added before every other system and
/// one after, take a timestamp at each system hook, so the gaps between them are the phases in between. Costs a few
/// timestamps per frame and allocates nothing while recording.
/// </summary>
public sealed class FramePhases
{
    public static readonly string[] Names =
    [
        "systems' frame begin (input, scripted player)",
        "behaviours' physics steps (car controllers, traffic)",
        "physics simulation (wheel colliders, Jitter2, contacts)",
        "frame steps, routines, late steps, removals",
        "systems' frame end (render preparation, audio)",
    ];

    private readonly long[] _current = new long[Names.Length];
    private readonly long[] _total = new long[Names.Length];
    private long _mark;
    private long _frames;

    public bool Recording { get; set; }

    /// <summary>Adds the opening probe; call before the world's other systems are added.</summary>
    public void AddFirst(World world) => world.AddSystem(new Probe(this, first: true));

    /// <summary>Adds the closing probe; call after the world's other systems were added.</summary>
    public void AddLast(World world) => world.AddSystem(new Probe(this, first: false));

    /// <summary>Mean microseconds per recorded frame spent in the phase.</summary>
    public double MeanMicroseconds(int phase) => _frames == 0 ? 0 : _total[phase] * 1e6 / Stopwatch.Frequency / _frames;

    private void Lap(int phase)
    {
        long now = Stopwatch.GetTimestamp();
        _current[phase] += now - _mark;
        _mark = now;
    }

    private void EndFrame()
    {
        Lap(4);
        if (Recording)
        {
            for (int i = 0; i < _current.Length; i++) _total[i] += _current[i];
            _frames++;
        }
        Array.Clear(_current);
    }

    private sealed class Probe(FramePhases phases, bool first) : WorldSystem
    {
        protected override void OnFrameBegin()
        {
            if (first) phases._mark = Stopwatch.GetTimestamp();
            else phases.Lap(0);
        }

        protected override void OnSimulate(float fixedStep) => phases.Lap(first ? 1 : 2);

        protected override void OnFrameEnd()
        {
            if (first) phases.Lap(3);
            else phases.EndFrame();
        }
    }
}
