using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.CarConfig;
using Game.Vehicle;

namespace Game.Content.Garage;

/// <summary>One rim design: its name in the catalogue, spoke count, face depth and default paint.</summary>
public sealed record RimDesign(string Name, int Spokes, float FaceWidth, Colour Paint, float Metallic, float Glossiness);

/// <summary>
/// The rim catalogue's content: one rim set per design (a <see cref="WheelsParent"/> with its <see cref="CarPart"/> and
/// four wheel colliders, each with a visual wheel whose renderer has the rim slot 0, the disc slot 1 and the tyre).
/// The sets are built in car order; the car that mounts a copy moves the wheels to its own mounting points.
/// </summary>
public static class RimSets
{
    public static readonly IReadOnlyList<RimDesign> Designs =
    [
        new("FiveSpoke", 5, 0.2f, new Colour(0.78f, 0.79f, 0.82f), 0.9f, 0.85f),
        new("SportTen", 10, 0.22f, new Colour(0.16f, 0.16f, 0.18f), 0.6f, 0.9f),
        new("Rally", 6, 0.24f, new Colour(0.55f, 0.56f, 0.58f), 0.5f, 0.7f),
    ];

    private const float TyreWidth = 0.235f;
    private const float RimRadius = 0.232f;

    // Meshes are shared by every copy of a design; one build per design and side.
    private static readonly Dictionary<(string, bool), MeshData> Meshes = new();

    /// <summary>Builds every rim set below the catalogue object, in design order.</summary>
    public static void BuildCatalogue(World world, SceneObject catalogue)
    {
        foreach (var design in Designs) Build(world, design, catalogue);
    }

    public static SceneObject Build(World world, RimDesign design, SceneObject parent)
    {
        var set = world.CreateObject(design.Name, parent);
        set.Layer = Layers.Car;
        set.AddComponent<WheelsParent>();
        var part = set.AddComponent<CarPart>();
        part.name = design.Name;
        part.definition = design.Spokes + "-spoke rims";
        part.rimMaterialIndex = 0;
        part.discMaterialIndex = 1;
        part.parts = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var wheelObject = world.CreateObject(CarRig.WheelNames[i], set);
            wheelObject.Layer = Layers.Car;
            // Placeholder mounts; the car's own positions replace them when the set is mounted.
            wheelObject.Transform.LocalPosition = new Vector3(i % 2 == 0 ? 0.8f : -0.8f, 0f, i < 2 ? 1.3f : -1.3f);
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = WheelGeometry.WheelRadius;
            wheel.SuspensionSpring = new SuspensionSpring(35000f, 4500f, WheelGeometry.RestTarget);
            wheel.ForceAppPointDistance = 0.25f;
            var visual = world.CreateObject("WheelVisual", wheelObject);
            visual.Layer = Layers.Car;
            AddWheelVisual(visual, design, leftSide: i % 2 == 1);
            part.parts[i] = visual;
        }
        return set;
    }

    /// <summary>Puts the wheel mesh (rim, brake disc, tyre) on a visual wheel object; left wheels face outwards too.</summary>
    public static void AddWheelVisual(SceneObject visual, RimDesign design, bool leftSide)
    {
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = WheelMesh(design, leftSide);
        renderer.Materials =
        [
            new Material("Rim", design.Paint) { Metallic = design.Metallic, Glossiness = design.Glossiness },
            new Material("BrakeDisc", Colour.White) { Metallic = 0.85f, Glossiness = 0.55f },
            new Material("Tyre", new Colour(0.06f, 0.06f, 0.065f)) { Glossiness = 0.22f },
        ];
    }

    private static MeshData WheelMesh(RimDesign design, bool leftSide)
    {
        lock (Meshes)
        {
            if (Meshes.TryGetValue((design.Name, leftSide), out var mesh)) return mesh;
            var side = leftSide ? Matrix4x4.CreateRotationY(MathF.PI) : Matrix4x4.Identity;
            var b = new MeshBuilder();
            b.AddMesh(MeshGenerators.Rim(RimRadius, design.FaceWidth, design.Spokes, 24), side);
            b.NextSubMesh();
            // The brake disc and its calliper sit just inside the spokes.
            b.AddMesh(MeshGenerators.Cylinder(RimRadius * 0.78f, 0.03f, 20), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * side);
            b.NextSubMesh();
            b.AddMesh(MeshGenerators.Tyre(WheelGeometry.WheelRadius, RimRadius, TyreWidth, 24), side);
            mesh = b.Build(design.Name + (leftSide ? "Left" : "Right"));
            Meshes[(design.Name, leftSide)] = mesh;
            return mesh;
        }
    }
}
