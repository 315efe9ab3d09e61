using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Controls;
using Game.Run;

namespace CarGame;

/// <summary>
/// The figures of one run: frame work cost and managed allocation per frame (over the frames after the first
/// second), the scripted player's own share of it, in a window the whole frame (drawn and presented) with its draw
/// calls and vertices, scene load and start-up times, plus whatever the game's scenes report.
/// </summary>
public sealed class RunStatistics
{
    private readonly World _world;
    private readonly List<double> _frameMilliseconds = new(1 << 16);
    private readonly List<double> _playerMilliseconds = new(1 << 16);
    private readonly List<double> _windowFrameMilliseconds = new(1 << 16);
    private readonly List<double> _drawCalls = new(1 << 16);
    private readonly List<double> _vertices = new(1 << 16);
    private readonly Stopwatch _windowWatch = new();
    private readonly Stopwatch _watch = new();
    private long _allocatedAtMeasureStart = -1;
    private long _measuredFrames;
    private long _frames;
    private long _allocBefore;
    // Bytes the windowed frames allocated after their step: drawing, overlays and presenting.
    private long _allocAfterStep;
    private long _drawAllocated;
    private long _drawnFrames;

    public RunStatistics(World world) => _world = world;

    public double SceneLoadMilliseconds { get; set; }
    public double StartupMilliseconds { get; set; }
    public double WindowedFramesPerSecond { get; set; }

    /// <summary>Milliseconds from the process start (runtime start-up included) until the first frame was done or shown.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    public void FirstFrameDone()
    {
        // The loops call this after every frame, so only the first call may set the value.
        if (FirstFrameMilliseconds > 0) return;
        using var self = Process.GetCurrentProcess();
        FirstFrameMilliseconds = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Game figures (coins, distance...) that scenes publish under their keys.</summary>
    public static Func<World, IEnumerable<KeyValuePair<string, object>>>? GameFigures { get; set; }

    /// <summary>
    /// Game time, not wall-clock time, so the cut-off follows the steps the world has made.
    /// </summary>
    private bool Measuring => _world.Time.GameTimePrecise >= 1.0;

    public void BeginFrame()
    {
        if (Measuring && _allocatedAtMeasureStart < 0) _allocatedAtMeasureStart = GC.GetAllocatedBytesForCurrentThread();
        _allocBefore = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    public void EndFrame()
    {
        EndStep();
        _allocAfterStep = GC.GetAllocatedBytesForCurrentThread();
    }

    private void EndStep()
    {
        _watch.Stop();
        _frames++;
        if (_allocatedAtMeasureStart < 0) return;
        _measuredFrames++;
        if (_frameMilliseconds.Count >= MaxSamples) return;
        _frameMilliseconds.Add(_watch.Elapsed.TotalMilliseconds);
        // The scripted player is the run's driver, not the game: its own cost is kept apart.
        if (_world.GetSystem<Autopilot>() is { } player) _playerMilliseconds.Add(player.LastFrameSeconds * 1000.0);
    }

    private const int MaxSamples = 1_000_000;

    /// <summary>A windowed frame begins: devices, step, drawing and presenting are timed until <see cref="EndWindowFrame"/>.</summary>
    public void BeginWindowFrame() => _windowWatch.Restart();

    /// <summary>A windowed frame has been presented, with the draw calls and vertices it sent to the GPU.</summary>
    public void EndWindowFrame(int drawCalls, int vertices)
    {
        _windowWatch.Stop();
        long drawn = GC.GetAllocatedBytesForCurrentThread() - _allocAfterStep;
        if (_allocatedAtMeasureStart < 0 || _windowFrameMilliseconds.Count >= MaxSamples) return;
        _drawAllocated += drawn;
        _drawnFrames++;
        _windowFrameMilliseconds.Add(_windowWatch.Elapsed.TotalMilliseconds);
        _drawCalls.Add(drawCalls);
        _vertices.Add(vertices);
    }

    /// <summary>The frame-rate cap of the window (0 for none), printed beside the windowed frame times, which wait for it.</summary>
    public int? WindowFpsCap { get; set; }

    public long Frames => _frames;

    private (string Scene, int Objects, int Routines, long ManagedBytes)? _sceneFigures;

    /// <summary>Keeps the scene's own figures, for a line printed after the scene has gone (and saved).</summary>
    public void CaptureWorld() =>
        _sceneFigures = (_world.Scenes.CurrentName, _world.ObjectCount, _world.Routines.Count, GC.GetTotalMemory(false));

    /// <summary>
    /// Runs from the first measured BeginFrame to the moment of reading, so work between frames,
    /// such as drawing, counts too. For example, 6000 bytes over 60 frames gives 100.
    /// </summary>
    public double AllocatedBytesPerFrame =>
        _measuredFrames == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtMeasureStart) / (double)_measuredFrames;

    public double Percentile(double p) => Percentile(_frameMilliseconds, p);

    private static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    // Each frame's cost without the scripted player's share.
    private List<double> FramesWithoutPlayer()
    {
        var frames = new List<double>(_frameMilliseconds.Count);
        for (int i = 0; i < _frameMilliseconds.Count; i++) frames.Add(_frameMilliseconds[i] - _playerMilliseconds[i]);
        return frames;
    }

    public string ToJson()
    {
        // Read before the figures below are worked out: sorting their samples allocates, and is no frame's doing.
        double allocatedPerFrame = AllocatedBytesPerFrame;
        var sb = new StringBuilder("{");
        void Add(string key, object value)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(key).Append("\":");
            sb.Append(value switch
            {
                bool b => b ? "true" : "false",
                string s => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"",
                double d => d.ToString("0.####", CultureInfo.InvariantCulture),
                float f => f.ToString("0.####", CultureInfo.InvariantCulture),
                IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
                _ => "\"" + value + "\"",
            });
        }
        var scene = _sceneFigures ?? (_world.Scenes.CurrentName, _world.ObjectCount, _world.Routines.Count, GC.GetTotalMemory(false));
        Add("scene", scene.Scene);
        Add("frames", _frames);
        Add("game_time_s", _world.Time.GameTimePrecise);
        Add("frame_ms_p50", Percentile(0.5));
        Add("frame_ms_p99", Percentile(0.99));
        if (_playerMilliseconds.Count > 0 && _playerMilliseconds.Count == _frameMilliseconds.Count)
        {
            var game = FramesWithoutPlayer();
            Add("frame_ms_p50_without_player", Percentile(game, 0.5));
            Add("frame_ms_p99_without_player", Percentile(game, 0.99));
            Add("player_ms_p50", Percentile(_playerMilliseconds, 0.5));
            Add("player_ms_p99", Percentile(_playerMilliseconds, 0.99));
        }
        if (_windowFrameMilliseconds.Count > 0)
        {
            Add("window_frame_ms_p50", Percentile(_windowFrameMilliseconds, 0.5));
            Add("window_frame_ms_p99", Percentile(_windowFrameMilliseconds, 0.99));
            if (WindowFpsCap is { } cap) Add("window_fps_cap", cap);
            Add("draw_calls", Percentile(_drawCalls, 0.5));
            Add("vertices", Percentile(_vertices, 0.5));
            Add("window_draw_alloc_bytes_per_frame", _drawnFrames == 0 ? 0.0 : _drawAllocated / (double)_drawnFrames);
        }
        Add("alloc_bytes_per_frame", allocatedPerFrame);
        Add("scene_load_ms", SceneLoadMilliseconds);
        Add("startup_ms", StartupMilliseconds);
        Add("first_frame_ms", FirstFrameMilliseconds);
        if (WindowedFramesPerSecond > 0) Add("fps", WindowedFramesPerSecond);
        Add("objects", scene.Objects);
        Add("routines", scene.Routines);
        Add("managed_bytes", scene.ManagedBytes);
        if (_world.GetSystem<Game.Run.RunRestarter>() is { } restarter) Add("restarts", restarter.Restarts);
        if (GameFigures != null)
        {
            foreach (var (k, v) in GameFigures(_world)) Add(k, v);
        }
        sb.Append('}');
        return sb.ToString();
    }
}
