using Engine.Core;
using Engine.Input;
using Game.Content.Scenes;
using Game.Run;
using Game.Vehicle;

namespace Bench;

/// <summary>
/// The first driving level headless, as the game runs it, while the player drives: the gas key held and the steering
/// keys keeping the lane, so the gearbox, the wheels, the controls and the UI all do their frame's work.
/// Frame logic only (no drawing); the idle level in the same run is the baseline.
/// </summary>
public static class LevelBenchmarks
{
    private const float Frame = 1f / 60f;
    private static readonly float Lane = Game.Content.Scenes.LevelScene.CarStart.X;

    public static void Run(ResultTable table)
    {
        // Load from a fresh world each time, as a scene change does; the first load pays for the JIT and is left out.
        // One level of each world: the city's lit windows make the heaviest tiles.
        foreach (var scene in new[] { "Level1", "Level11", "Level21" })
        {
            var loads = Sampler.Microseconds(() => CreateLevel(out _, scene).Dispose(), 15, warmup: 2);
            table.Add("level", $"{scene} load (median)", Sampler.Median(loads) / 1000.0, "ms", $"p90 {Sampler.Percentile(loads, 0.9) / 1000.0:0.#} ms, target 200");
        }

        using (var idle = CreateLevel(out _))
        {
            idle.StepFrames(120, Frame);
            var frames = Sampler.Microseconds(() => idle.Step(Frame), 1200);
            table.Add("level", "Level1 frame, car parked (median)", Sampler.Median(frames), "µs", "baseline");
        }

        using var world = CreateLevel(out var input);
        input.Device.SetKey(Key.Up, true);
        // Get going first: the start, the first shifts and the warm-up of every path.
        world.StepFrames(240, Frame);
        var car = world.FindComponent<Game.Vehicle.WheelDrive_Ks>()!;
        void Drive()
        {
            // A driver keeping to the lane: a steering key held while the car points away from its line.
            var t = car.Transform;
            float error = (t.Position.X - Lane) * 0.02f + t.Forward.X;
            input.Device.SetKey(Key.Left, error > 0.004f);
            input.Device.SetKey(Key.Right, error < -0.004f);
            world.Step(Frame);
        }
        var driving = Sampler.Microseconds(Drive, 1800, warmup: 60);
        table.Add("level", "Level1 frame, driving (median)", Sampler.Median(driving), "µs", $"p99 {Sampler.Percentile(driving, 0.99):0.#} µs");
        table.Add("level", "bytes allocated per driving frame", Sampler.BytesPerCall(Drive, 1800, warmup: 60), "B", "steady state, target 0");
        table.Add("level", "speed after the run", car.currentSpeed, "km/h", $"gear {car.currentGear}, {car.Transform.Position.Z / 1000f:0.0} km down the road, lane offset {car.Transform.Position.X - Lane:0.0} m");
    }

    private static World CreateLevel(out InputSystem input, string scene = "Level1")
    {
        var world = LevelWorld.Create(scene, TrafficSettings.DefaultCount, autopilot: false);
        input = world.GetSystem<InputSystem>()!;
        return world;
    }
}
