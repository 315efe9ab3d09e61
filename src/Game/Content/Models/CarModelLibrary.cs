using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Data;
using Game.Vehicle;

namespace Game.Content.Models;

/// <summary>
/// The game's car models, built in code as object templates: body, glass, lamps, interior, steering wheel, dashboard,
/// exhausts with smoke and flames, camera mounts, and the physics (rigid body, box hull, four wheel colliders under
/// "WheelGroup" in the game's wheel order wearing the car's stock rim set). The tuning comes from the car data file.
/// Clone <see cref="CarModel.Root"/> to put a car in a scene; add the car's behaviours to the template first so
/// every clone has them.
/// </summary>
public static class CarModelLibrary
{
    /// <summary>Ids of the models, in showroom order (the data file's order).</summary>
    public static IReadOnlyList<string> Ids => CarDesigns.All.Select(d => d.Id).ToArray();

    public static int Count => CarDesigns.All.Count;

    /// <summary>Builds every model described in the shipped data file, in its order.</summary>
    public static IReadOnlyList<CarModel> BuildAll(World world) => BuildAll(world, CarCatalogue.Shipped);

    public static IReadOnlyList<CarModel> BuildAll(World world, IReadOnlyList<CarSheet> sheets) => sheets.Select(s => Build(world, s)).ToArray();

    /// <summary>Builds the model with this id from the shipped data file.</summary>
    public static CarModel Build(World world, string id)
    {
        var sheet = CarCatalogue.Shipped.FirstOrDefault(s => s.Id == id)
                   ?? throw new ArgumentException($"No car \"{id}\" in the car data; it has {string.Join(", ", CarCatalogue.Shipped.Select(s => s.Id))}.", nameof(id));
        return Build(world, sheet);
    }

    /// <summary>Builds a model as a template named after the car's id.</summary>
    public static CarModel Build(World world, CarSheet sheet)
    {
        var design = CarDesigns.All.FirstOrDefault(d => d.Id == sheet.Id)
                     ?? throw new ArgumentException($"Car \"{sheet.Id}\" has no body design; designs exist for {string.Join(", ", CarDesigns.All.Select(d => d.Id))}.", nameof(sheet));
        var root = world.CreateTemplate(sheet.Id);
        float bodyY = -design.GroundOffset;
        float top = design.Height;
        var rig = CarRig.Build(root, new CarRigSettings
        {
            Mass = sheet.Mass,
            CenterOfMass = new Vector3(0f, -0.2f, 0.6f),
            HullSize = new Vector3(design.Width - 0.04f, (top - design.SillHeight) * 0.92f, design.Length - 0.06f),
            HullCenter = new Vector3(0f, bodyY + (top + design.SillHeight) * 0.5f, (design.TopLine.Max(p => p.X) + design.TopLine.Min(p => p.X)) * 0.5f),
            HalfTrack = design.HalfTrack,
            FrontAxleZ = design.FrontAxleZ,
            RearAxleZ = design.RearAxleZ,
            WheelRadius = WheelMesh.TyreRadius,
            WheelMass = sheet.Mass / 20f,
            Layer = GameLayers.Car,
        });
        foreach (var w in rig.Wheels) w.Center = new Vector3(0f, DefaultRideHeight, 0f);

        var body = world.CreateObject("Body", root);
        body.Layer = GameLayers.Car;
        body.Transform.LocalPosition = new Vector3(0f, bodyY, 0f);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.Mesh = BodyMeshes[CarDesigns.All.ToList().IndexOf(design)].Value;
        renderer.SharedMaterials = Materials(sheet, design);

        var group = root.Transform.Find("WheelGroup")!.SceneObject;
        var rims = RimLibrary.Fit(group.Transform.GetChild(0).SceneObject, rig.Wheels, sheet.StockRim);
        foreach (var wheel in rims.WheelObjects)
        {
            var mats = wheel.GetComponent<MeshRenderer>()!.SharedMaterials;
            mats[RimSet.RimMaterialIndex] = RimPaint(sheet.StockRimColor);
            wheel.GetComponent<MeshRenderer>()!.SharedMaterials = mats;
        }

        var steering = CarFittings.SteeringWheel(world, root, design, bodyY);
        var (dash, speed, rpm) = CarFittings.DashBoard(world, root, design, bodyY);
        var reverse = CarFittings.ReverseLights(world, root, design, bodyY);
        CarFittings.Flares(world, root, design, bodyY);
        var exhaust = CarFittings.Exhausts(world, root, design, bodyY);
        var cameras = CarFittings.Cameras(world, root, design, bodyY);
        Balance(root, rig.Hull, design);
        return new CarModel
        {
            Root = root, Sheet = sheet, Design = design, Rig = rig, Body = body, BodyRenderer = renderer, Rims = rims, WheelGroup = group,
            DashBoard = dash, SpeedNeedlePivot = speed, RpmNeedlePivot = rpm, SteeringWheelPivot = steering, ReverseLights = reverse,
            ExhaustSmoke = exhaust, Cameras = cameras,
        };
    }

    /// <summary>
    /// Where the middle between the axles sits ahead of the car's origin. The controller puts the centre of mass 0.5 to
    /// 0.7 m ahead of the origin by drive layout; axles balanced about the origin left the rear axle a quarter of the
    /// weight, and a rear-driven car spun its rear wheels at full throttle all the way to top speed.
    /// </summary>
    public const float AxleMiddleZ = 0.6f;

    /// <summary>Moves everything the model is made of forward, so its axles sit either side of <see cref="AxleMiddleZ"/>.</summary>
    private static void Balance(SceneObject root, BoxCollider hull, CarDesign design)
    {
        float shift = AxleMiddleZ - (design.FrontAxleZ + design.RearAxleZ) * 0.5f;
        var along = new Vector3(0f, 0f, shift);
        hull.Center += along;
        foreach (var child in root.Transform.Children) child.LocalPosition += along;
    }

    /// <summary>A parked copy of model id below parent, standing on the ground at the parent's origin, for menus and showcases.</summary>
    public static SceneObject ShowPiece(World world, string id, SceneObject parent) => ShowPiece(world, Build(world, id), parent);

    /// <summary>A parked copy of the model a sheet describes (its stock rims and their paint included) below parent.</summary>
    public static SceneObject ShowPiece(World world, CarSheet sheet, SceneObject parent) => ShowPiece(world, Build(world, sheet), parent);

    private static SceneObject ShowPiece(World world, CarModel model, SceneObject parent)
    {
        var car = world.Clone(model.Root, parent);
        car.Transform.LocalPosition = new Vector3(0f, model.RestHeight, 0f);
        Park(car);
        return car;
    }

    /// <summary>
    /// Holds a car copy still for show (menus, galleries): its body turns kinematic, so nothing pushes it about, and
    /// the visual wheels sit at the wheels' rest pose.
    /// </summary>
    public static void Park(SceneObject car)
    {
        foreach (var rb in car.GetComponentsInChildren<RigidBody>()) rb.IsKinematic = true;
        foreach (var wheel in car.GetComponentsInChildren<WheelCollider>())
        {
            wheel.GetWorldPose(out var position, out var rotation);
            wheel.Transform.GetChild(0).SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Wheel centre height at full compression: the ride height a fresh car record starts with.</summary>
    public const float DefaultRideHeight = 0.06f;

    private static readonly Lazy<MeshData>[] BodyMeshes = CarDesigns.All.Select(d => new Lazy<MeshData>(() => CarBodyMesh.Build(d))).ToArray();

    /// <summary>Builds every body and wheel mesh at once over the cores (each is built once per process); a scene showing the whole lineup would otherwise wait for them one by one.</summary>
    public static void PrepareMeshes()
    {
        // Every garage and level load asks; once built, asking again must not fan out over the cores again.
        if (_meshesReady) return;
        var all = BodyMeshes.Select(m => (Func<MeshData>)(() => m.Value))
            .Concat(Enumerable.Range(0, RimLibrary.Count).Select(i => (Func<MeshData>)(() => RimLibrary.MeshOf(i))));
        Parallel.ForEach(all, build => build());
        _meshesReady = true;
    }

    private static volatile bool _meshesReady;

    /// <summary>The shared body mesh of a design (its sub-meshes are the body slots).</summary>
    public static MeshData BodyMeshOf(string id) => BodyMeshes[CarDesigns.All.ToList().FindIndex(d => d.Id == id) is var i and >= 0 ? i : throw new ArgumentException($"No car design \"{id}\".", nameof(id))].Value;

    private static Material RimPaint(Colour color) => new("RimPaint", color) { Metallic = RimLibrary.StockMetallic, Glossiness = RimLibrary.StockGloss };

    private static Material[] Materials(CarSheet sheet, CarDesign design)
    {
        var m = new Material[CarModel.SlotCount];
        m[CarModel.PaintSlot] = new Material("BodyPaint", sheet.Paint) { Metallic = 0.35f, Glossiness = 0.92f };
        m[CarModel.TrimSlot] = new Material("Trim", design.Trim) { Glossiness = 0.35f, Metallic = design.Trim.R > 0.3f ? 0.8f : 0f };
        m[CarModel.GlassSlot] = new Material("Glass", new Colour(0.03f, 0.05f, 0.07f, 0.6f)) { Blend = BlendMode.Transparent, Glossiness = 0.98f };
        m[CarModel.BrakeLightSlot] = new Material("BrakeLight", new Colour(0.55f, 0.04f, 0.04f)) { EmissionColour = new Colour(Colour.LinearToGamma(0.2f), 0f, 0f), Glossiness = 0.9f };
        m[CarModel.HeadlightSlot] = new Material("Headlight", new Colour(0.92f, 0.92f, 0.88f)) { EmissionColour = new Colour(0.55f, 0.55f, 0.5f), Glossiness = 0.95f };
        m[CarModel.InteriorSlot] = new Material("Interior", design.Interior) { Glossiness = 0.12f };
        m[CarModel.ChromeSlot] = new Material("Chrome", new Colour(0.85f, 0.86f, 0.88f)) { Metallic = 1f, Glossiness = 0.9f };
        return m;
    }
}
