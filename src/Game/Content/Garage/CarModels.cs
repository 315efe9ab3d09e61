using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.CarConfig;
using Game.Vehicle;

namespace Game.Content.Garage;

/// <summary>
/// The game's car models and the one place that builds them. A car model is a root with the rigid body, hull, vehicle
/// controller and suspension tuner; "WheelGroup" / "Wheels" (a rim set: <see cref="WheelsParent"/>, <see cref="CarPart"/>,
/// four wheel colliders 0/1 front and 2/3 rear, each with its visual wheel as first child, material slots rim 0 and
/// disc 1); "Body" (one renderer: paint slot 0, matte 1, glass 2, brake lights 3); "DashBoard", "ReverseLights" and
/// "Cameras". Its record (<see cref="BuildRecord"/>) points at those parts. New models join through
/// <see cref="Catalogue"/>: the showroom, the levels and the tests all take their cars from there.
/// </summary>
public static class CarModels
{
    /// <summary>Height of a car model's origin above the road when it rests on the default ride height.</summary>
    public const float OriginHeight = 0.5f;
    private const float HullClearance = 0.15f;

    public const int PaintSlot = 0;
    public const int MatteSlot = 1;
    public const int GlassSlot = 2;
    public const int BrakeLightSlot = 3;

    public static readonly IReadOnlyList<CarBlueprint> Catalogue =
    [
        new CarBlueprint
        {
            Name = "Hatchback", DisplayName = "City Hatch", Price = 0, Mass = 1200f, Width = 1.78f, HalfTrack = 0.78f,
            FrontAxleZ = 1.28f, RearAxleZ = -1.26f, HullSize = new Vector3(1.74f, 0.9f, 4.0f),
            TopSpeed = 200, AccelerationSeconds = 7.5f, Horsepower = 160f, MaxTorque = 620f, Acceleration = 1.3f, BrakeTorque = 3000f,
            DriveType = DriveType_Ks.FrontWheelDrive, Paint = new Colour(0.06f, 0.32f, 0.72f), StockRimIndex = 0,
            SideProfile = Profile(front: 2.04f, rear: -2.02f, frontAxle: 1.28f, rearAxle: -1.26f, sill: 0.3f, bumper: 0.56f,
                hoodFront: 0.8f, cowl: (0.72f, 1.0f), deck: (-1.86f, 1.06f), tail: 0.98f),
            Cabin = [new(0.72f, 0.99f), new(-0.08f, 1.46f), new(-1.5f, 1.48f), new(-1.88f, 1.05f)],
            RoofY = 1.49f, RoofLength = 1.36f, RoofCentreZ = -0.78f, LampY = 0.72f, TailLampY = 0.88f,
        },
        new CarBlueprint
        {
            Name = "Coupe", DisplayName = "Vento GT", Price = 2500, Mass = 1350f, Width = 1.86f, HalfTrack = 0.8f,
            FrontAxleZ = 1.42f, RearAxleZ = -1.3f, HullSize = new Vector3(1.82f, 0.8f, 4.4f), HullCentreY = 0.7f,
            TopSpeed = 260, AccelerationSeconds = 5.2f, Horsepower = 320f, MaxTorque = 820f, Acceleration = 1.5f, BrakeTorque = 3600f,
            DriveType = DriveType_Ks.RearWheelDrive, Paint = new Colour(0.78f, 0.06f, 0.05f), PaintMetallic = 0.55f, StockRimIndex = 1,
            StockRimColour = new Colour(0.16f, 0.16f, 0.18f), StockRimMetallic = 0.6f,
            SideProfile = Profile(front: 2.24f, rear: -2.16f, frontAxle: 1.42f, rearAxle: -1.3f, sill: 0.26f, bumper: 0.48f,
                hoodFront: 0.66f, cowl: (0.5f, 0.88f), deck: (-1.9f, 0.94f), tail: 0.88f),
            Cabin = [new(0.5f, 0.87f), new(-0.36f, 1.26f), new(-1.14f, 1.25f), new(-1.86f, 0.93f)],
            RoofY = 1.27f, RoofLength = 0.86f, RoofCentreZ = -0.76f, LampY = 0.6f, TailLampY = 0.8f,
        },
        new CarBlueprint
        {
            Name = "Offroader", DisplayName = "Ridge 4x4", Price = 4000, Mass = 1700f, Width = 1.92f, HalfTrack = 0.84f,
            FrontAxleZ = 1.4f, RearAxleZ = -1.38f, HullSize = new Vector3(1.88f, 1.2f, 4.3f), HullCentreY = 0.95f,
            TopSpeed = 190, AccelerationSeconds = 8.8f, Horsepower = 280f, MaxTorque = 900f, Acceleration = 1.25f, BrakeTorque = 3800f,
            DriveType = DriveType_Ks.AllWheelDrive, Paint = new Colour(0.2f, 0.36f, 0.18f), PaintMetallic = 0.2f, StockRimIndex = 2,
            StockRimColour = new Colour(0.55f, 0.56f, 0.58f), StockRimMetallic = 0.5f,
            SideProfile = Profile(front: 2.2f, rear: -2.14f, frontAxle: 1.4f, rearAxle: -1.38f, sill: 0.38f, bumper: 0.72f,
                hoodFront: 1.02f, cowl: (0.82f, 1.14f), deck: (-2.06f, 1.2f), tail: 1.16f),
            Cabin = [new(0.8f, 1.13f), new(0.24f, 1.74f), new(-1.86f, 1.76f), new(-2.04f, 1.2f)],
            RoofY = 1.77f, RoofLength = 2.06f, RoofCentreZ = -0.8f, LampY = 0.92f, TailLampY = 1.04f,
        },
    ];

    /// <summary>
    /// A side outline with both wheel arches: bottom from the rear bumper forward round the arches, up the nose, along
    /// the bonnet to the windscreen base (cowl), along the beltline to the rear deck and down the tail.
    /// </summary>
    public static Vector2[] Profile(float front, float rear, float frontAxle, float rearAxle, float sill, float bumper,
        float hoodFront, (float Z, float Y) cowl, (float Z, float Y) deck, float tail)
    {
        const float archRadius = 0.44f;
        const float axleY = WheelGeometry.WheelRadius;
        var points = new List<Vector2> { new(rear + 0.04f, sill + 0.02f) };
        foreach (float axle in new[] { rearAxle, frontAxle })
        {
            points.Add(new Vector2(axle - archRadius - 0.02f, sill));
            for (int k = 0; k <= 8; k++)
            {
                float a = MathF.PI * (1f - k / 8f);
                points.Add(new Vector2(axle + archRadius * MathF.Cos(a), MathF.Max(sill, axleY + archRadius * MathF.Sin(a))));
            }
            points.Add(new Vector2(axle + archRadius + 0.02f, sill));
        }
        points.Add(new Vector2(front - 0.06f, sill + 0.04f));
        points.Add(new Vector2(front, bumper));
        points.Add(new Vector2(front - 0.04f, hoodFront - 0.06f));
        points.Add(new Vector2(front - 0.22f, hoodFront));
        points.Add(new Vector2(cowl.Z, cowl.Y));
        points.Add(new Vector2(deck.Z, deck.Y));
        points.Add(new Vector2(rear, tail));
        points.Add(new Vector2(rear - 0.02f, bumper));
        return points.ToArray();
    }

    /// <summary>Builds a complete car model below parent (the showroom's "Cars"), at its local origin.</summary>
    public static SceneObject Build(World world, CarBlueprint blueprint, SceneObject? parent)
    {
        var car = world.CreateObject(blueprint.Name, parent);
        float restDrop = RestDrop(blueprint.NaturalFrequency);
        var rig = CarRig.Build(car, new CarRigSettings
        {
            Mass = blueprint.Mass,
            // Only the tyres should touch the road: the hull starts above the sills, so a compressed suspension at
            // speed never scrapes the body along the tarmac.
            HullSize = blueprint.HullSize - new Vector3(0f, HullClearance, 0f),
            HullCenter = new Vector3(0f, blueprint.HullCentreY + HullClearance * 0.5f - OriginHeight, 0f),
            HalfTrack = blueprint.HalfTrack,
            FrontAxleZ = blueprint.FrontAxleZ,
            RearAxleZ = blueprint.RearAxleZ,
            // The mounts sit where the default ride height leaves the origin OriginHeight above the road.
            WheelMountY = restDrop + WheelGeometry.WheelRadius - 0.06f - OriginHeight,
            WheelRadius = WheelGeometry.WheelRadius,
            SuspensionDistance = restDrop / (1f - WheelGeometry.RestTarget),
            Suspension = new SuspensionSpring(35000f, 4500f, WheelGeometry.RestTarget),
        });

        var set = car.Transform.Find("WheelGroup/Wheels")!.SceneObject;
        set.AddComponent<WheelsParent>();
        var part = set.AddComponent<CarPart>();
        part.name = blueprint.Name + " wheels";
        part.parts = new SceneObject[rig.Wheels.Length];
        for (int i = 0; i < rig.Wheels.Length; i++)
        {
            var visual = rig.Wheels[i].Transform.GetChild(0).SceneObject;
            RimSets.AddWheelVisual(visual, RimSets.Designs[blueprint.StockRimIndex % RimSets.Designs.Count], leftSide: i % 2 == 1);
            part.parts[i] = visual;
        }

        var drive = car.AddComponent<WheelDrive_Ks>();
        drive.getWheelsFromChildren = true;
        drive.topSpeed = blueprint.TopSpeed;
        drive.accelerationSeconds = blueprint.AccelerationSeconds;
        drive.HP = blueprint.Horsepower;
        drive.maxTorque = blueprint.MaxTorque;
        drive.acceleration = blueprint.Acceleration;
        drive.brakeTorque = blueprint.BrakeTorque;
        drive.driveType = blueprint.DriveType;
        var suspension = car.AddComponent<EasySuspension_Ks>();
        suspension.naturalFrequency = blueprint.NaturalFrequency;

        var body = world.CreateObject("Body", car);
        body.Layer = Layers.Car;
        body.Transform.LocalPosition = new Vector3(0f, -OriginHeight, 0f);
        CarBodies.Build(body, blueprint);
        CarBodies.BuildReverseLights(world, car, blueprint);
        world.CreateObject("DashBoard", car);
        BuildCameras(world, car, blueprint);
        return car;
    }

    /// <summary>How far the body sits down on its springs at rest: the tuner's travel m·g/(m·f²·T) times (1 − T).</summary>
    public static float RestDrop(float naturalFrequency) =>
        9.81f / (naturalFrequency * naturalFrequency * WheelGeometry.RestTarget) * (1f - WheelGeometry.RestTarget);

    // Viewpoints the race cameras use; hidden in the garage.
    private static void BuildCameras(World world, SceneObject car, CarBlueprint blueprint)
    {
        var cameras = world.CreateObject("Cameras", car);
        var chase = world.CreateObject("ChaseView", cameras);
        chase.Transform.LocalPosition = new Vector3(0f, 1.9f, blueprint.RearAxleZ - 4.6f);
        var hood = world.CreateObject("HoodView", cameras);
        hood.Transform.LocalPosition = new Vector3(0f, blueprint.RoofY - OriginHeight - 0.2f, blueprint.FrontAxleZ - 0.6f);
    }

    /// <summary>The car's record, an object named like the car below parent (the car setup manager's "Cars").</summary>
    public static SetupCar BuildRecord(World world, CarBlueprint blueprint, SceneObject carModel, SceneObject parent)
    {
        var record = world.CreateObject(blueprint.Name, parent).AddComponent<SetupCar>();
        record.carName = blueprint.Name;
        record.displayName = blueprint.DisplayName;
        record.defaultPrice = blueprint.Price;
        record.bodyMaterialIndex = PaintSlot;
        record.matteMaterialIndex = MatteSlot;
        record.windowsMaterialIndex = GlassSlot;
        record.brakeLightsMaterialIndex = BrakeLightSlot;
        record.stockRimIndex = blueprint.StockRimIndex;
        record.stockRimColor = blueprint.StockRimColour;
        record.stockRimGloss = blueprint.StockRimGloss;
        record.stockRimMetallic = blueprint.StockRimMetallic;
        record.naturalFrequency = blueprint.NaturalFrequency;
        var body = carModel.Transform.Find("Body")!.SceneObject;
        record.bodyPrefabs = [body];
        record.glassPrefabs = [body];
        record.brakeLightsPrefabs = [body];
        record.wheelPrefabs = [carModel.Transform.Find("WheelGroup/Wheels")!.SceneObject];
        return record;
    }
}
