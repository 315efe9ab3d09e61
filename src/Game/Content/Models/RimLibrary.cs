using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// The rim catalogue's content: nine rim designs with distinct spokes, built as complete rim sets (four wheel colliders
/// with their visual wheels) or fitted onto the wheels of a car rig. Wheel meshes are made once per design and shared.
/// </summary>
public static class RimLibrary
{
    public static readonly IReadOnlyList<RimDesign> Designs =
    [
        new("Classic5", "Classic Five", SpokeStyle.Straight, 5, 0.05f, 0.034f, 0.02f),
        new("SplitSport", "Split Sport", SpokeStyle.Split, 5, 0.05f, 0.04f, 0.03f),
        new("Lattice", "Lattice Ten", SpokeStyle.Lattice, 10, 0.018f, 0.014f, 0.012f),
        new("Blade6", "Blade Six", SpokeStyle.Straight, 6, 0.06f, 0.018f, 0.035f),
        new("Turbine", "Turbine", SpokeStyle.Swept, 12, 0.03f, 0.024f, 0.015f, 28f),
        new("DeepDish", "Deep Dish", SpokeStyle.Straight, 4, 0.08f, 0.07f, 0.06f),
        new("Steelie", "Trail Steel", SpokeStyle.Vented, 8, 0.03f, 0.03f, 0.045f),
        new("Forked7", "Forked Seven", SpokeStyle.Forked, 7, 0.034f, 0.016f, 0.03f),
        new("Star20", "Starburst", SpokeStyle.Swept, 20, 0.014f, 0.01f, 0.02f, -12f),
    ];

    public static int Count => Designs.Count;

    /// <summary>Finish of a car's factory rims, whatever their colour.</summary>
    public const float StockGloss = 0.85f;
    public const float StockMetallic = 0.85f;

    private static readonly Lazy<MeshData>[] Meshes = Designs.Select(d => new Lazy<MeshData>(() => WheelMesh.Build(d))).ToArray();

    /// <summary>The shared wheel mesh of a design (rim, disc and tyre sub-meshes).</summary>
    public static MeshData MeshOf(int index) => Meshes[Clamp(index)].Value;

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Designs.Count; i++)
        {
            if (Designs[i].Name == name) return i;
        }
        return -1;
    }

    /// <summary>
    /// Builds rim set index (clamped to the catalogue) with wheels at the given half track and axle positions: under
    /// parent in the scene, or as a template when parent is null.
    /// </summary>
    public static RimSet Build(World world, int index, SceneObject? parent = null, float halfTrack = 0.8f, float frontAxleZ = 1.3f, float rearAxleZ = -1.3f)
    {
        index = Clamp(index);
        var design = Designs[index];
        var root = parent == null ? world.CreateTemplate(RootName(design)) : world.CreateObject(RootName(design), parent);
        root.Layer = GameLayers.Car;
        var wheels = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var obj = world.CreateObject(CarRig.WheelNames[i], root);
            obj.Layer = GameLayers.Car;
            obj.Transform.LocalPosition = new Vector3(i % 2 == 0 ? halfTrack : -halfTrack, 0f, i < 2 ? frontAxleZ : rearAxleZ);
            var wheel = obj.AddComponent<WheelCollider>();
            wheel.Radius = WheelMesh.TyreRadius;
            wheel.Mass = 20f;
            wheel.SuspensionDistance = 0.25f;
            wheel.SuspensionSpring = SuspensionSpring.Default;
            wheel.ForceAppPointDistance = 0.25f;
            wheel.ForwardFriction = FrictionCurve.DefaultForward;
            wheel.SidewaysFriction = FrictionCurve.DefaultSideways;
            world.CreateObject("WheelVisual", obj).Layer = GameLayers.Car;
            wheels[i] = wheel;
        }
        return Fit(root, wheels, index);
    }

    /// <summary>Fits the visual wheels of design index onto a rig's four wheels (each with its empty "WheelVisual" first child) and names the set after the design.</summary>
    public static RimSet Fit(SceneObject setRoot, WheelCollider[] wheels, int index)
    {
        if (wheels.Length != 4) throw new ArgumentException($"A rim set has four wheels, not {wheels.Length}.", nameof(wheels));
        index = Clamp(index);
        var design = Designs[index];
        setRoot.Name = RootName(design);
        var world = setRoot.World;
        var (rim, disc, tyre) = Materials();
        var mesh = MeshOf(index);
        var objects = new SceneObject[4];
        for (int i = 0; i < 4; i++)
        {
            var visual = wheels[i].Transform.ChildCount > 0 ? wheels[i].Transform.GetChild(0).SceneObject : world.CreateObject("WheelVisual", wheels[i].SceneObject);
            var face = world.CreateObject("Wheel", visual);
            face.Layer = GameLayers.Car;
            // Wheels 1 and 3 are on the left: turned round so the rim's face looks outwards.
            if (i % 2 == 1) face.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
            var r = face.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterials = [rim, disc, tyre];
            // The body's shadow covers the wheels' own; skipping them saves three shadow draws per wheel.
            r.CastShadows = false;
            objects[i] = face;
        }
        return new RimSet(setRoot, index, design, wheels, objects);
    }

    public static string RootName(RimDesign design) => "Rims_" + design.Name;

    private static (Material Rim, Material Disc, Material Tyre) Materials() =>
    (
        new Material("RimPaint", new Colour(0.78f, 0.79f, 0.82f)) { Metallic = 0.9f, Glossiness = 0.85f },
        new Material("Disc", Colour.White) { UseVertexColours = true, Metallic = 0.7f, Glossiness = 0.55f },
        new Material("Tyre", new Colour(0.075f, 0.075f, 0.08f)) { Glossiness = 0.22f }
    );

    private static int Clamp(int index) => Math.Clamp(index, 0, Designs.Count - 1);
}
