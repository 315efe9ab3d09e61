using System.Diagnostics;
using Game.Run;

namespace Bench;

/// <summary>
/// Thirty game minutes of the first level with the scripted player and a restart after every crash, sampled every
/// game minute: what stays alive (objects, routines, managed memory after a full collection, the skid-mark ring) must
/// stay flat, and so must the frame's cost. Takes a few minutes, so it runs only when asked for: `-- soak`.
/// </summary>
public static class SoakBenchmarks
{
    private const int FramesPerMinute = 3600;
    private const int Minutes = 30;

    public static void Run(ResultTable table)
    {
        using var world = LevelWorld.Create("Level1", TrafficSettings.DefaultCount, autopilot: true);
        world.AddSystem(new RunRestarter());
        var samples = new List<SoakSample>(Minutes);
        var frameMedians = new List<double>(Minutes);
        var frameTimes = new double[FramesPerMinute];
        var watch = new Stopwatch();
        for (int minute = 1; minute <= Minutes; minute++)
        {
            for (int f = 0; f < FramesPerMinute; f++)
            {
                watch.Restart();
                world.Step(LevelWorld.Frame);
                watch.Stop();
                frameTimes[f] = watch.Elapsed.TotalMicroseconds;
            }
            frameMedians.Add(Sampler.Median(frameTimes));
            samples.Add(SoakSample.Take(world));
        }

        for (int i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            table.Add("soak", $"minute {i + 1,2}: scene objects", s.Objects, "",
                $"routines {s.Routines}, colliders {s.Colliders}, managed {Megabytes(s.ManagedBytesAfterCollection):0.0} MB after GC, skid ring {s.SkidRingSlots} slots " +
                $"({s.SkidSegments} segments, {s.SkidMeshVertices} vertices), crashes {s.Restarts}, {s.State} at {s.CarSpeed} km/h, frame median {frameMedians[i]:0} µs");
        }
        var first = samples[0];
        var last = samples[^1];
        table.Add("soak", "crashes restarted in 30 game minutes", last.Restarts, "");
        // A run that neither drives nor crashes gives the restarter nothing to press: the soak then measures a parked car.
        int stalled = samples.Skip(1).Where((s, i) => s.Restarts == samples[i].Restarts && s.State == CarGameManager.GameState.Running && Math.Abs(s.CarSpeed) < 2).Count();
        table.Add("soak", "game minutes the car stood still in a running level", stalled, "", stalled > 0 ? "the run stalled: the figures after it say little" : "");
        table.Add("soak", "scene objects, largest minute sample", samples.Max(s => s.Objects), "", $"smallest {samples.Min(s => s.Objects)}");
        table.Add("soak", "live routines, largest minute sample", samples.Max(s => s.Routines), "");
        table.Add("soak", "physics colliders, largest minute sample", samples.Max(s => s.Colliders), "", $"smallest {samples.Min(s => s.Colliders)}");
        table.Add("soak", "managed memory after GC, minute 30 / minute 1", last.ManagedBytesAfterCollection / (double)first.ManagedBytesAfterCollection, "x",
            $"{Megabytes(first.ManagedBytesAfterCollection):0.0} MB -> {Megabytes(last.ManagedBytesAfterCollection):0.0} MB, largest {Megabytes(samples.Max(s => s.ManagedBytesAfterCollection)):0.0} MB");
        table.Add("soak", "skid ring slots, largest minute sample", samples.Max(s => s.SkidRingSlots), "", $"segments drawn at most {samples.Max(s => s.SkidSegments)}");
        table.Add("soak", "frame median, minutes 21-30 / minutes 1-10", Median(frameMedians.Skip(20)) / Median(frameMedians.Take(10)), "x",
            $"{Median(frameMedians.Take(10)):0} µs -> {Median(frameMedians.Skip(20)):0} µs");
    }

    private static double Median(IEnumerable<double> values) => Sampler.Median(values.ToArray());

    private static double Megabytes(long bytes) => bytes / (1024.0 * 1024.0);
}
