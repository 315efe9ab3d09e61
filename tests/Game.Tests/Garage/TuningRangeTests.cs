using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Storage;
using Game.Content.Data;
using Game.Content.Ui;
using Game.Content.Models;
using Game.Controls;
using Game.Garage;
using Game.Run;
using Xunit.Abstractions;

namespace Game.Tests.Garage;

/// <summary>The tuning sliders' ranges hold at their ends: the car drives without scraping or tipping, and the tyres clear the body.</summary>
[Collection(SingletonCollection.Name)]
public class TuningRangeTests(ITestOutputHelper output)
{
    /// <summary>Counts the car body's contacts with the road and the ground beside it.</summary>
    private sealed class ScrapeProbe : Behaviour
    {
        // A count, not a flag: the test tells the contacts of a crash frame from the rest.
        public int Scrapes;

        protected override void OnCollisionEnter(Collision collision)
        {
            int layer = collision.Other.Layer;
            if (layer == GameLayers.Road || layer == GameLayers.Scenery) Scrapes++;
        }
    }

    public enum Stance { Lowest, Tallest }

    // The lowest ride: the highest wheel mount on the smallest wheels with the softest springs; the tallest: the other end.
    private static Action<PreferenceStore> Tuned(string car, int index, Stance stance) => p =>
    {
        p.SetInt(car + "_Purchased", 1);
        p.SetInt("SelectedCarIndex", index);
        bool low = stance == Stance.Lowest;
        foreach (var axle in new[] { "Front", "Rear" })
        {
            p.SetFloat(car + "_" + axle + "RideHeight", low ? TuningRanges.RideHeight.Max : TuningRanges.RideHeight.Min);
            p.SetFloat(car + "_" + axle + "WheelSize", low ? TuningRanges.WheelSize.Min : TuningRanges.WheelSize.Max);
            p.SetFloat(car + "_" + axle + "TireWidth", TuningRanges.TireWidth.Max);
        }
        p.SetFloat(car + "_DampingRatio", TuningRanges.Stiffness.Min);
        p.SetFloat(car + "_MaxSteeringAngle", TuningRanges.SteeringAngle.Max);
    };

    public static TheoryData<string, Stance> Cars()
    {
        var data = new TheoryData<string, Stance>();
        foreach (var sheet in CarCatalogue.Shipped)
        {
            data.Add(sheet.Id, Stance.Lowest);
            data.Add(sheet.Id, Stance.Tallest);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_tuned_to_the_ends_of_the_ranges_drives_a_level_without_scraping_or_tipping(string car, Stance stance)
    {
        int index = CarCatalogue.Shipped.ToList().FindIndex(s => s.Id == car);
        using var level = LevelFixture.Create(prefs: Tuned(car, index, stance), traffic: 0);
        Assert.Equal(car, level.Car.Name);
        var probe = level.Car.SceneObject.AddComponent<ScrapeProbe>();
        level.World.AddSystem(new Autopilot());
        var body = level.Car.GetComponent<RigidBody>()!;
        float lowestUp = 1f;
        int top = 0, scrapes = 0;
        // 20 s of the scripted player weaving between lanes at speed, knocking zombies down, until a crash ends the run:
        // what the body does in the crash itself is not the tuning's.
        for (int frame = 0; frame < 1200; frame++)
        {
            int before = probe.Scrapes;
            level.Step(1);
            if (CarGameManager.ins!.gameState != CarGameManager.GameState.Running) break;
            scrapes += probe.Scrapes - before;
            lowestUp = MathF.Min(lowestUp, Vector3.Dot(level.Car.Transform.Up, Vector3.UnitY));
            top = Math.Max(top, level.Car.currentSpeed);
        }
        Assert.Equal(0, scrapes);
        // Knocking a zombie down at speed may throw the nose up for a moment; tipping over is leaning past 45°.
        Assert.True(lowestUp > MathF.Cos(MathF.PI / 4f), $"the body leaned to {MathF.Acos(lowestUp) * 180f / MathF.PI:F1}°");
        if (CarGameManager.ins!.gameState == CarGameManager.GameState.Running)
            Assert.True(Vector3.Dot(level.Car.Transform.Up, Vector3.UnitY) > 0.95f, "the drive ended with the car on its side");
        Assert.True(top > 80, $"top speed only {top} km/h");
        Assert.True(body.Velocity.Length() < 200f);
    }

    public static TheoryData<string> CarIds()
    {
        var data = new TheoryData<string>();
        foreach (var sheet in CarCatalogue.Shipped) data.Add(sheet.Id);
        return data;
    }

    /// <summary>
    /// On the turntable the wheels stand straight at rest: there every end of the ranges must clear the body. Steered to
    /// full lock, the widest tyres must clear it on the car's own stance.
    /// </summary>
    [Theory]
    [MemberData(nameof(CarIds))]
    public void The_widest_tyres_clear_the_body_at_every_end_of_the_ranges(string car)
    {
        int index = CarCatalogue.Shipped.ToList().FindIndex(s => s.Id == car);
        using var garage = GarageFixture.Create(p =>
        {
            p.SetInt(car + "_Purchased", 1);
            p.SetInt("SelectedCarIndex", index);
        });
        var record = garage.Setup.selectedCar!;
        float width = TuningRanges.TireWidth.Max, lockAngle = TuningRanges.SteeringAngle.Max;
        foreach (float position in new[] { TuningRanges.TirePosition.Min, TuningRanges.TirePosition.Max })
        {
            foreach (float size in new[] { TuningRanges.WheelSize.Min, TuningRanges.WheelSize.Max })
            foreach (float height in new[] { TuningRanges.RideHeight.Min, TuningRanges.RideHeight.Max })
            {
                float straight = Clearance(garage, record, width, position, size, height, 0f);
                output.WriteLine($"{car}: offset {position:F2}, size {size:F2}, ride {height:F2}: {straight * 1000f:F0} mm");
                Assert.True(straight > MinimumGap, $"offset {position}, size {size}, ride {height}: {straight * 1000f:F0} mm");
            }
            float locked = Clearance(garage, record, width, position, 1f, Game.Content.Models.CarModelLibrary.DefaultRideHeight, lockAngle);
            output.WriteLine($"{car}: offset {position:F2} at {lockAngle:F0}° lock: {locked * 1000f:F0} mm");
            Assert.True(locked > MinimumGap, $"offset {position} at full lock: {locked * 1000f:F0} mm");
        }
        // The check can fail: a wheel far beyond the range reaches into the arch.
        Assert.True(Clearance(garage, record, 1f, TuningRanges.TirePosition.Min, 1.6f, 0.06f, 0f) < 0f);
    }

    private const float MinimumGap = 0.005f;

    // Tunes both axles, lets the car settle on its springs, then measures every wheel (the front ones steered both ways).
    private static float Clearance(GarageFixture garage, SetupCar record, float width, float position, float size, float height, float steer)
    {
        record.frontTireWidth = record.rearTireWidth = width;
        record.frontWheelSize = record.rearWheelSize = size;
        record.setFrontTireWidth(width);
        record.setRearTireWidth(width);
        record.setFrontTirePosition(position);
        record.setRearTirePosition(position);
        record.setFrontWheelSize(size);
        record.setRearWheelSize(size);
        record.setFrontRideHeight(height);
        record.setRearRideHeight(height);
        garage.Step(90);
        var body = BodyTriangles(record);
        var car = record.physicalCar!.Transform;
        var wheels = record.physicalCar.GetComponent<Game.Vehicle.WheelDrive_Ks>()!.m_Wheels!;
        float least = float.PositiveInfinity;
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i].GetWorldPose(out var centre, out _);
            var scale = wheels[i].Transform.LossyScale;
            foreach (float angle in i < 2 ? new[] { -steer, steer } : [0f])
            {
                var axle = Vector3.Transform(Vector3.UnitX, car.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
                least = MathF.Min(least, TyreClearance.Of(centre, axle, car.Up, WheelMesh.TyreRadius * MathF.Abs(scale.Y),
                    WheelMesh.TyreWidth * 0.5f * MathF.Abs(scale.X), body));
            }
        }
        return least;
    }

    // The outside of the body in world space: every slot but the interior, which sits inside the shell.
    private static List<(Vector3, Vector3, Vector3)> BodyTriangles(SetupCar record)
    {
        var renderer = record.bodyPrefabs[0]!.GetComponent<Engine.Rendering.MeshRenderer>()!;
        var mesh = renderer.Mesh!;
        var m = renderer.Transform.LocalToWorldMatrix;
        var vertices = mesh.Vertices;
        var indices = mesh.Indices;
        var triangles = new List<(Vector3, Vector3, Vector3)>();
        for (int slot = 0; slot < mesh.SubMeshes.Count; slot++)
        {
            if (slot == CarModel.InteriorSlot) continue;
            var sub = mesh.SubMeshes[slot];
            for (int i = sub.IndexStart; i < sub.IndexStart + sub.IndexCount; i += 3)
            {
                triangles.Add((Vector3.Transform(vertices[indices[i]], m), Vector3.Transform(vertices[indices[i + 1]], m),
                    Vector3.Transform(vertices[indices[i + 2]], m)));
            }
        }
        return triangles;
    }
}
