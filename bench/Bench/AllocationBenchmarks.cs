/*
 * Drives seeded Level1 worlds one after another and measures their allocation in two ways at once.
 * The thread's byte counter gives the bytes per frame, while AllocationSampler, listening to the
 * runtime's events, counts which types turn up. Run sets Recording only around the driving loop,
 * so building and warming up a world are left out of both.
 */
using System.Diagnostics.Tracing;
using Engine.Physics;

namespace Bench;

/// <summary>
/// What "Level1" allocates while the scripted player drives with 10 traffic cars: the runtime's allocation sampling
/// (one event per ~100 KB allocated, naming the type of the object that crossed the mark), over runs of several seeds
/// until enough frames are driven. A type's share of the samples estimates its share of the bytes.
/// </summary>
public static class AllocationBenchmarks
{
    private const int Traffic = 10;
    private const int FramesWanted = 30000;
    private const int FramesPerRun = 1700;
    private const int TypesShown = 12;

    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        /// <summary>
        /// Created in the initialiser, which runs before the base constructor; that constructor may
        /// already call back into this class.
        /// </summary>
        public readonly Dictionary<string, int> Samples = new();
        /// <summary>
        /// Volatile because the events can arrive on another thread than the one that sets it.
        /// </summary>
        public volatile bool Recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The allocation ticks are only sent at the Verbose level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // The name is matched by its start because the runtime adds a version suffix to it.
            if (!Recording || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null || e.Payload == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }

    public static void Run(ResultTable table)
    {
        using var sampler = new AllocationSampler();
        int frames = 0;
        long bytes = 0, solver = 0;
        // A run ends after 1700 frames or as soon as the driving stops, so at least 18 seeds are
        // needed: 17 full runs give 28,900 frames, 18 give 30,600.
        for (int seed = 1; frames < FramesWanted; seed++)
        {
            using var world = LevelWorld.Create("Level1", Traffic, autopilot: true, seed: seed);
            world.StepFrames(120, LevelWorld.Frame);
            var physics = world.GetSystem<PhysicsWorld>()!;
            // The solver's count keeps running, so only its growth over the loop is added, as with
            // the thread's bytes.
            long solverBefore = physics.SolverBytesAllocated;
            sampler.Recording = true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRun && LevelWorld.Driving; i++, frames++) world.Step(LevelWorld.Frame);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            solver += physics.SolverBytesAllocated - solverBefore;
            sampler.Recording = false;
        }
        int total = sampler.Samples.Values.Sum();
        table.Add("alloc", $"bytes per driving frame, {Traffic} traffic", bytes / (double)frames, "B", $"{frames} frames over several seeds, {total} samples");
        table.Add("alloc", "  of which inside Jitter's own step", solver / (double)frames, "B", "its contact bookkeeping growing on a new peak");
        foreach (var (type, count) in sampler.Samples.OrderByDescending(kv => kv.Value).Take(TypesShown))
            table.Add("alloc", "  " + type, count * 100.0 / Math.Max(total, 1), "%", "of the sampled bytes");
    }
}
