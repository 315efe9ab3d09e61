using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine.Core;
using Game.Run;

namespace CarGame;

/// <summary>
/// The figures of one run: frame work cost and managed allocation per frame (over the frames after the first
/// second), scene load and start-up times, plus whatever the game's scenes report.
/// </summary>
public sealed class RunStatistics
{
    private readonly World _world;
    private readonly List<double> _frameMilliseconds = new(1 << 16);
    private readonly Stopwatch _watch = new();
    private long _allocatedAtMeasureStart = -1;
    private long _measuredFrames;
    private long _frames;
    private long _allocBefore;

    public RunStatistics(World world) => _world = world;

    public double SceneLoadMilliseconds { get; set; }
    public double StartupMilliseconds { get; set; }
    public double WindowedFramesPerSecond { get; set; }

    /// <summary>Milliseconds from the process start (runtime start-up included) until the first frame was done or shown.</summary>
    public double FirstFrameMilliseconds { get; private set; }

    public void FirstFrameDone()
    {
        if (FirstFrameMilliseconds > 0) return;
        using var self = Process.GetCurrentProcess();
        FirstFrameMilliseconds = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
    }

    /// <summary>Game figures (coins, distance...) that scenes publish under their keys.</summary>
    public static Func<World, IEnumerable<KeyValuePair<string, object>>>? GameFigures { get; set; }

    private bool Measuring => _world.Time.GameTimePrecise >= 1.0;

    public void BeginFrame()
    {
        if (Measuring && _allocatedAtMeasureStart < 0) _allocatedAtMeasureStart = GC.GetAllocatedBytesForCurrentThread();
        _allocBefore = GC.GetAllocatedBytesForCurrentThread();
        _watch.Restart();
    }

    public void EndFrame()
    {
        _watch.Stop();
        _frames++;
        if (_allocatedAtMeasureStart < 0) return;
        _measuredFrames++;
        if (_frameMilliseconds.Count < 1_000_000) _frameMilliseconds.Add(_watch.Elapsed.TotalMilliseconds);
    }

    public long Frames => _frames;

    private (string Scene, int Objects, int Routines, long ManagedBytes)? _sceneFigures;

    /// <summary>Keeps the scene's own figures, for a line printed after the scene has gone (and saved).</summary>
    public void CaptureWorld() =>
        _sceneFigures = (_world.Scenes.CurrentName, _world.ObjectCount, _world.Routines.Count, GC.GetTotalMemory(false));

    public double AllocatedBytesPerFrame =>
        _measuredFrames == 0 ? 0 : (GC.GetAllocatedBytesForCurrentThread() - _allocatedAtMeasureStart) / (double)_measuredFrames;

    public double Percentile(double p)
    {
        if (_frameMilliseconds.Count == 0) return 0;
        var sorted = _frameMilliseconds.ToArray();
        Array.Sort(sorted);
        int index = (int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }

    public string ToJson()
    {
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
        Add("alloc_bytes_per_frame", AllocatedBytesPerFrame);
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
