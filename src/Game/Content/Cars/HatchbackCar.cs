using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.CarConfig;
using Game.Vehicle;

namespace Game.Content.Cars;

/// <summary>
/// The level's player car until the real car models arrive: a 1200 kg hatchback on one rigid body with a box hull and
/// four wheel colliders (0 and 1 front, 2 and 3 rear, 1 and 3 mirroring 0 and 2), each with its visual wheel as first
/// child; children "DashBoard" and "ReverseLights"; the vehicle controller and a car record with its upgrade levels.
/// The object's origin sits <see cref="RideHeight"/> above the road, about the middle of the body.
/// </summary>
public static class HatchbackCar
{
    public const float RideHeight = 0.55f;
    public const int BrakeLightMaterialIndex = 4;
    private const float Width = 1.78f;
    private const float WheelRadius = 0.34f;

    public static readonly CarRigSettings Rig = new()
    {
        Mass = 1200f,
        HullSize = new Vector3(1.74f, 0.9f, 4.0f),
        HullCenter = new Vector3(0f, 0.2f, 0f),
        HalfTrack = 0.78f,
        FrontAxleZ = 1.28f,
        RearAxleZ = -1.26f,
        // Wheel mounts placed so the body rests RideHeight above the road.
        WheelMountY = 0.3f * 0.5f + WheelRadius - RideHeight,
        WheelRadius = WheelRadius,
    };

    public static WheelDrive_Ks Build(World world, Vector3 position, Quaternion rotation, Colour paintColour)
    {
        var car = world.CreateObject("PlayerCar", position, rotation);
        var rig = CarRig.Build(car, Rig);

        var record = car.AddComponent<SetupCar>();
        var drive = car.AddComponent<WheelDrive_Ks>();
        drive.getWheelsFromChildren = true;
        drive.activeCar = record;
        drive.maxTorque = 620f;
        drive.acceleration = 1.3f;
        drive.accelerationSeconds = 7.5f;
        drive.HP = 160f;
        drive.topSpeed = 200;
        drive.brakeTorque = 3000f;
        drive.driveType = DriveType_Ks.FrontWheelDrive;

        var visual = world.CreateObject("Body", car);
        visual.Layer = Layers.Car;
        visual.Transform.LocalPosition = new Vector3(0f, -RideHeight, 0f);
        BuildBody(visual, paintColour);
        BuildLights(world, car);
        foreach (var wheel in rig.Wheels) BuildWheel(world, wheel);
        world.CreateObject("DashBoard", car);
        return drive;
    }

    private static void BuildBody(SceneObject visual, Colour paintColour)
    {
        var paint = new Material("BodyPaint", paintColour) { Metallic = 0.5f, Glossiness = 0.85f };
        var glass = new Material("Glass", new Colour(0.08f, 0.11f, 0.15f, 0.6f)) { Blend = BlendMode.Transparent, Glossiness = 0.95f };
        var trim = new Material("Trim", new Colour(0.06f, 0.06f, 0.07f)) { Glossiness = 0.4f };
        var headlight = new Material("Headlight", new Colour(0.9f, 0.9f, 0.86f)) { EmissionColor = new Colour(0.85f, 0.85f, 0.78f), Glossiness = 0.9f };
        var taillight = new Material("BrakeLight", new Colour(0.5f, 0.03f, 0.03f)) { EmissionColor = new Colour(0.45f, 0.02f, 0.02f), Glossiness = 0.9f };
        var interior = new Material("Interior", new Colour(0.11f, 0.1f, 0.1f)) { Glossiness = 0.1f };

        // Side profile in (z, y) above the road, with both wheel arches; extruded across the width.
        Vector2[] side =
        [
            new(-1.98f, 0.32f), new(-1.72f, 0.32f), new(-1.64f, 0.54f), new(-1.46f, 0.7f), new(-1.26f, 0.75f), new(-1.06f, 0.7f),
            new(-0.88f, 0.54f), new(-0.8f, 0.32f), new(0.8f, 0.32f), new(0.88f, 0.54f), new(1.06f, 0.7f), new(1.28f, 0.75f),
            new(1.5f, 0.7f), new(1.66f, 0.54f), new(1.74f, 0.32f), new(1.98f, 0.36f), new(2.06f, 0.52f), new(2.02f, 0.74f),
            new(1.8f, 0.86f), new(0.7f, 1.0f), new(-1.86f, 1.06f), new(-2.02f, 0.96f), new(-2.04f, 0.6f),
        ];
        // The hatchback's glasshouse: steep windscreen, long roof, near-vertical tailgate.
        Vector2[] cabin = [new(0.72f, 0.99f), new(-0.08f, 1.46f), new(-1.52f, 1.48f), new(-1.9f, 1.05f)];
        var toCar = new Matrix4x4(0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1f);

        var b = new MeshBuilder();
        b.AddMesh(MeshGenerators.Extrude(side, Width, "Body"), toCar);
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(1.46f, 0.06f, 1.3f), 0.03f, 1), Matrix4x4.CreateTranslation(0f, 1.48f, -0.8f));
        foreach (float x in new[] { -1f, 1f })
            b.AddMesh(MeshGenerators.RoundedBox(new Vector3(0.14f, 0.1f, 0.16f), 0.03f, 1), Matrix4x4.CreateTranslation(x * 0.94f, 1.08f, 0.52f));
        b.NextSubMesh();
        b.AddMesh(MeshGenerators.Extrude(cabin, Width - 0.26f, "Cabin"), toCar);
        b.NextSubMesh();
        b.AddBox(new Vector3(0f, 0.48f, 2.06f), new Vector3(0.9f, 0.18f, 0.06f));
        b.AddBox(new Vector3(0f, 0.35f, 1.96f), new Vector3(1.72f, 0.12f, 0.22f));
        b.AddBox(new Vector3(0f, 0.38f, -1.98f), new Vector3(1.72f, 0.14f, 0.2f));
        b.AddMesh(MeshGenerators.Cylinder(0.045f, 0.2f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(-0.55f, 0.3f, -2.06f));
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * (Width * 0.5f + 0.005f), 0.44f, 0f), new Vector3(0.02f, 0.1f, 1.5f));
        b.NextSubMesh();
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * 0.6f, 0.7f, 2.02f), new Vector3(0.36f, 0.12f, 0.08f));
        b.NextSubMesh();
        foreach (float x in new[] { -1f, 1f }) b.AddBox(new Vector3(x * 0.66f, 0.86f, -2.0f), new Vector3(0.34f, 0.14f, 0.06f));
        b.NextSubMesh();
        b.AddBox(new Vector3(0f, 1.1f, -0.5f), new Vector3(1.4f, 0.3f, 1.6f));

        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("HatchbackBody");
        r.Materials = [paint, glass, trim, headlight, taillight, interior];
    }

    // White lamps at the back that the gearbox switches on in reverse.
    private static void BuildLights(World world, SceneObject car)
    {
        var reverse = world.CreateObject("ReverseLights", car);
        reverse.Layer = Layers.Car;
        reverse.Transform.LocalPosition = new Vector3(0f, -RideHeight, 0f);
        var lamps = new MeshBuilder();
        foreach (float x in new[] { -1f, 1f }) lamps.AddBox(new Vector3(x * 0.38f, 0.86f, -2.01f), new Vector3(0.12f, 0.1f, 0.06f));
        var r = reverse.AddComponent<MeshRenderer>();
        r.Mesh = lamps.Build("ReverseLamps");
        r.Material = new Material("ReverseLight", new Colour(1f, 1f, 0.96f)) { EmissionColor = new Colour(1f, 1f, 0.92f), Glossiness = 0.9f };
        r.CastShadows = false;
    }

    private static void BuildWheel(World world, WheelCollider wheel)
    {
        var pivot = wheel.Transform.GetChild(0).SceneObject;
        // Left wheels turn round so the rim's face looks outwards on both sides.
        var face = world.CreateObject("Face", pivot);
        face.Layer = Layers.Car;
        if (wheel.Transform.LocalPosition.X < 0f) face.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        Add(world, face, "Tyre", MeshGenerators.Tyre(WheelRadius, 0.235f, 0.24f, 18), new Material("Tyre", new Colour(0.07f, 0.07f, 0.075f)) { Glossiness = 0.25f });
        Add(world, face, "Rim", MeshGenerators.Rim(0.232f, 0.2f, 5, 18), new Material("Rim", new Colour(0.8f, 0.81f, 0.84f)) { Metallic = 1f, Glossiness = 0.8f });
    }

    private static void Add(World world, SceneObject parent, string name, MeshData mesh, Material material)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = Layers.Car;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
