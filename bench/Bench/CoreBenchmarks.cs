/*
 * Measures an empty world's frame, then one with 1000 idle behaviours, its allocation, and the
 * cloning of a 200-object template. Run uses one world for all but the empty baseline, and the
 * template is built last so that its objects do not weigh on the frame figures.
 */
using System.Numerics;
using Engine.Core;

namespace Bench;

/// <summary>The engine core: an idle frame with many behaviours, steady-state allocation, and template cloning.</summary>
public static class CoreBenchmarks
{
    /// <summary>
    /// The hooks are overridden but empty, so the frame's cost above the baseline is the engine's
    /// own.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        protected internal override void OnFrameStep() { }
        protected internal override void OnLateFrameStep() { }
        protected internal override void OnPhysicsStep() { }
    }

    /// <summary>
    /// Gives the clone both an object reference and an array to deal with.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public SceneObject? Target;
        public float[] Values = new float[8];
    }

    public static void Run(ResultTable table)
    {
        using var world = new World();
        for (int i = 0; i < 1000; i++) world.CreateObject("Idle" + i).AddComponent<Idle>();
        world.Step(1f / 60f);

        using (var empty = new World())
        {
            var baseline = Sampler.Microseconds(() => empty.Step(1f / 60f), 2000);
            table.Add("core", "empty world frame (median)", Sampler.Median(baseline), "µs", "baseline");
        }
        var frame = Sampler.Microseconds(() => world.Step(1f / 60f), 3000, warmup: 2000);
        table.Add("core", "frame, 1000 idle behaviours (median)", Sampler.Median(frame), "µs", $"p99 {Sampler.Percentile(frame, 0.99):0.#} µs");
        table.Add("core", "bytes allocated per frame", Sampler.BytesPerCall(() => world.Step(1f / 60f), 2000), "B", "steady state");

        var template = world.CreateTemplate("Template");
        var previous = template;
        for (int i = 1; i < 200; i++)
        {
            // Every tenth part hangs directly under the template and the others under the part
            // before: 1 to 9 form one chain, 10 to 19 the next, 20 branches in all.
            var o = world.CreateObject("Part" + i, i % 10 == 0 ? template : previous);
            o.Transform.LocalPosition = new Vector3(i, 0, 0);
            o.AddComponent<Holder>().Target = template;
            previous = o;
        }
        var clones = new List<SceneObject>();
        // The clones are kept in a list so that they can be removed once the timing is over.
        var cloneTimes = Sampler.Microseconds(() => clones.Add(world.Clone(template, Vector3.Zero, Quaternion.Identity)), 200, warmup: 10);
        foreach (var c in clones) world.Remove(c);
        world.Step(1f / 60f);
        table.Add("core", "clone a 200-object template (median)", Sampler.Median(cloneTimes), "µs", "with one behaviour per object");
    }
}
