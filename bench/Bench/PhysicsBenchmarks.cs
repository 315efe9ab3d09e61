using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game;

namespace Bench;

/// <summary>
/// The physics step with 1, 10 and 50 car rigs driving on a straight road of ten 480 m tiles (each with its tile-zone
/// trigger). One frame of 0.02 s is exactly one physics step, so a frame's time is the step's cost.
/// </summary>
public static class PhysicsBenchmarks
{
    private const float Step = GameTime.DefaultFixedStep;

    public static void Run(ResultTable table)
    {
        using (var road = BuildRoad(0))
        {
            var empty = Sampler.Microseconds(() => road.Step(Step), 1000, warmup: 100);
            table.Add("physics", "step, road only (median)", Sampler.Median(empty), "µs", "10 static tiles + 10 triggers, baseline");
        }
        double? single = null;
        foreach (int cars in new[] { 1, 10, 50 })
        {
            using var world = BuildRoad(cars);
            var times = Sampler.Microseconds(() => world.Step(Step), 1000, warmup: 150);
            double median = Sampler.Median(times);
            single ??= median;
            table.Add("physics", $"step, {cars} car rig{(cars == 1 ? "" : "s")} driving (median)", median, "µs",
                $"p99 {Sampler.Percentile(times, 0.99):0.#} µs, {median / single.Value:0.0}× one car");
            table.Add("physics", $"bytes allocated per step, {cars} car rig{(cars == 1 ? "" : "s")}", Sampler.BytesPerCall(() => world.Step(Step), 500), "B", "includes the tile-zone trigger events as cars cross them; target 0");
        }
    }

    public static World BuildRoad(int cars)
    {
        var world = new World();
        PhysicsWorld.AddTo(world);
        for (int i = 0; i < 10; i++)
        {
            var tile = world.CreateObject("RoadTile" + i, new Vector3(0f, -0.5f, 240f + 480f * i), Quaternion.Identity);
            tile.Layer = GameLayers.Road;
            tile.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 480f);
            var zone = world.CreateObject("TileZone", tile);
            zone.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
            zone.Layer = GameLayers.Trigger;
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(20f, 3f, 2f);
            box.IsTrigger = true;
        }
        var settings = new CarRigSettings { Layer = GameLayers.Car };
        for (int i = 0; i < cars; i++)
        {
            float x = -6f + 3f * (i % 5);
            float z = 10f + 12f * (i / 5);
            var car = CarRig.Create(world, new Vector3(x, settings.RestHeight, z), Quaternion.Identity, settings, "Car" + i);
            // Cars of one lane share a torque so none catches up with the car ahead.
            car.SetMotorTorque(0f, 250f + 10f * (i % 5));
        }
        return world;
    }
}
