/*
 * Creates the objects that hang on a car around its body mesh, placing each from the design's
 * outline, lamp and exhaust positions. Heights in the design are in body space, so each builder
 * adds bodyY to get them into the car's space. The builders don't depend on one another, and most
 * return the object that is later turned, shown or hidden. Reverse lamps, flames and the driver's
 * camera start inactive. The steering wheel and needle meshes are built once and shared by every
 * car, while materials are created on each call.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Vehicle;

namespace Game.Content.Models;

/// <summary>The moving and glowing parts of a car: steering wheel, dashboard needles, reverse lamps, flares, exhaust smoke and flames, camera mounts.</summary>
internal static class CarFittings
{
    /// <summary>
    /// Built on first use and then shared, so changing this mesh at run time would change it in all
    /// cars.
    /// </summary>
    private static readonly Lazy<MeshData> SteeringWheelMesh = new(BuildSteeringWheel);
    private const float SteeringWheelSeenUpTo = 25f;
    private static readonly Lazy<MeshData> NeedleMesh = new(BuildNeedle);

    /// <summary>
    /// Returns the pivot, not the wheel under it. Its rotation already holds the rake, so turning
    /// code must combine with that rotation; a plain overwrite would stand the wheel upright.
    /// </summary>
    public static SceneObject SteeringWheel(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var c = d.Cabin[0];
        var pivot = world.CreateObject("SteeringWheelPivot", car);
        pivot.Layer = GameLayers.Car;
        // In line with the driver's seat, 2 cm above the belt and 11 cm behind the rear face of
        // the dashboard that AddInterior builds.
        pivot.Transform.LocalPosition = new Vector3(-0.38f, bodyY + c.Y + 0.02f, c.X - 0.5f);
        // Raked towards the driver; the steering turns it about its own forward.
        pivot.Transform.LocalRotation = Rotation.Euler(-24f, 0f, 0f);
        var wheel = world.CreateObject("SteeringWheel", pivot);
        wheel.Layer = GameLayers.Car;
        var r = wheel.AddComponent<MeshRenderer>();
        r.Mesh = SteeringWheelMesh.Value;
        r.SharedMaterial = new Material("SteeringWheel", new Colour(0.05f, 0.05f, 0.055f)) { Glossiness = 0.35f };
        r.CastShadows = false;
        return pivot;
    }

    /// <summary>
    /// Returns the dashboard with its two needle pivots, speed on the left and revs on the right.
    /// Both needles share one material, so a change to its glow shows on both.
    /// </summary>
    public static (SceneObject Dash, SceneObject Speed, SceneObject Rpm) DashBoard(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var c = d.Cabin[0];
        var dash = world.CreateObject("DashBoard", car);
        dash.Layer = GameLayers.Car;
        dash.Transform.LocalPosition = new Vector3(-0.38f, bodyY + c.Y + 0.07f, c.X - 0.36f);
        dash.Transform.LocalRotation = Rotation.Euler(-12f, 0f, 0f);
        var needle = new Material("Needle", new Colour(1f, 0.35f, 0.1f)) { EmissionColour = new Colour(0.8f, 0.25f, 0.05f) };
        SceneObject Dial(string pivotName, string needleName, float x)
        {
            var pivot = world.CreateObject(pivotName, dash);
            pivot.Layer = GameLayers.Car;
            pivot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            // Rests the needle at the bottom of the scale. The pivot sits at the dial's centre and
            // the needle is its child, so turning the pivot about z sweeps the needle round the
            // dial.
            pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, CarModel.MinNeedleAngle);
            var n = world.CreateObject(needleName, pivot);
            n.Layer = GameLayers.Car;
            // The needle points along the pivot's up, from the dial's centre.
            n.Transform.LocalPosition = new Vector3(0f, 0.024f, -0.004f);
            var r = n.AddComponent<MeshRenderer>();
            r.Mesh = NeedleMesh.Value;
            r.SharedMaterial = needle;
            r.CastShadows = false;
            return pivot;
        }
        return (dash, Dial("SpeedNeedlePivot", "SpeedNeedle", -0.08f), Dial("RpmNeedlePivot", "RpmNeedle", 0.08f));
    }

    /// <summary>
    /// Both lamps are one mesh with bodyY baked into its vertices, so the object stays at the car's
    /// origin and a single switch shows the pair.
    /// </summary>
    public static SceneObject ReverseLights(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var lights = world.CreateObject("ReverseLights", car);
        lights.Layer = GameLayers.Car;
        var b = new MeshBuilder();
        var t = d.TaillightAt;
        // Each lamp sits below the inner end of a brake light. With TaillightAt.X at 0.65 and the
        // default lamp size its centre is at 0.53, and its top is 5 mm under the brake light's
        // lower edge.
        foreach (float s in new[] { -1f, 1f })
            b.AddBox(new Vector3(s * (t.X - d.LampSize.X * 0.5f + 0.06f), bodyY + t.Y - d.LampSize.Y * 0.5f - 0.03f, t.Z + 0.005f), new Vector3(0.1f, 0.05f, d.LampSize.Z));
        var r = lights.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("ReverseLamps");
        r.SharedMaterial = new Material("ReverseLight", new Colour(1f, 1f, 0.95f)) { EmissionColour = new Colour(1f, 1f, 0.9f) };
        r.CastShadows = false;
        lights.SetActive(false);
        return lights;
    }

    public static void Flares(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var flares = world.CreateObject("Flares", car);
        // The 6 cm offset puts the glow 2 cm outside the face of a default lamp, which is 8 cm
        // deep: backwards for the tail, forwards for the front.
        foreach (var (group, at, color, size, brightness) in new[]
                 {
                     ("Back", d.TaillightAt + new Vector3(0f, 0f, -0.06f), new Colour(1f, 0.12f, 0.08f), 0.03f, 0.3f),
                     ("Front", d.HeadlightAt + new Vector3(0f, 0f, 0.06f), new Colour(1f, 0.95f, 0.85f), 0.05f, 0.45f),
                 })
        {
            var g = world.CreateObject(group, flares);
            foreach (float s in new[] { -1f, 1f })
            {
                // Left is the negative x side. The same two names occur under Back and Front, so a
                // lookup needs the group as well.
                var f = world.CreateObject(s < 0f ? "Left" : "Right", g);
                f.Transform.LocalPosition = new Vector3(s * at.X, bodyY + at.Y, at.Z);
                var flare = f.AddComponent<LensFlare>();
                flare.Colour = color;
                flare.Size = size;
                flare.Brightness = brightness;
                flare.Ghosts = false;
            }
        }
    }

    /// <summary>
    /// Adds smoke and a flame at up to two pipes, plus one small flame between them. The design
    /// must list at least one exhaust, because the middle flame reads the first tip without a
    /// check.
    /// </summary>
    public static SceneObject Exhausts(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var root = world.CreateObject("ExhaustSmoke", car);
        root.Layer = GameLayers.Car;
        var tips = d.Exhausts;
        // A third pipe gets no effects, though the body mesh still shows it.
        for (int i = 0; i < tips.Length && i < 2; i++)
        {
            // The pipe is 0.2 long and centred on the design's point, so 0.12 back is 2 cm behind
            // its open end.
            var tip = tips[i] + new Vector3(0f, bodyY, -0.12f);
            // A lone pipe counts as right wherever it sits. Two pipes need to lie on opposite
            // sides of the centre, or both would get the same names.
            string side = tips.Length == 1 || tip.X > 0f ? "Right" : "Left";
            Smoke(world, root, side + "Smoke", tip);
            Flame(world, root, side + "Flame", tip);
        }
        // The middle flame spits from between the pipes (or from the one pipe).
        var middle = tips.Length == 1 ? tips[0] : (tips[0] + tips[1]) * 0.5f;
        Flame(world, root, "MiddleFlame", middle + new Vector3(0f, bodyY, -0.1f), small: true);
        return root;
    }

    private static void Smoke(World world, SceneObject parent, string name, Vector3 at)
    {
        var smoke = world.CreateObject(name, parent);
        smoke.Transform.LocalPosition = at;
        // Backwards and rising by about 17°.
        smoke.Transform.LocalRotation = Rotation.LookRotation(new Vector3(0f, 0.3f, -1f));
        // A thin wisp: standing, the controller triples the puffs' lifetime, and a denser plume hid the parked car.
        var p = smoke.AddComponent<ParticleSystem>();
        // Ten puffs a second living at most 0.9 s keep about nine in the air; with the lifetime
        // tripled that is 27, still under the cap of 60, so emission isn't cut short.
        p.EmissionRate = 10f;
        p.MaxParticles = 60;
        p.StartLifetimeMin = 0.5f;
        p.StartLifetimeMax = 0.9f;
        p.StartSpeedMin = 0.5f;
        p.StartSpeedMax = 1.1f;
        p.StartSizeMin = 0.08f;
        p.StartSizeMax = 0.14f;
        p.SizeAtEnd = 3.5f;
        p.StartColourA = new Colour(0.72f, 0.72f, 0.74f, 0.2f);
        p.StartColourB = new Colour(0.6f, 0.6f, 0.63f, 0.14f);
        // Fades to zero alpha, so puffs vanish gradually and don't pop out at the end of their
        // life.
        p.ColourAtEnd = new Colour(1f, 1f, 1f, 0f);
        p.GravityModifier = -0.03f;
        p.Drag = 0.8f;
        p.ShapeAngle = 10f;
        p.ShapeRadius = 0.03f;
    }

    private static void Flame(World world, SceneObject parent, string name, Vector3 at, bool small = false)
    {
        var flame = world.CreateObject(name, parent);
        flame.Transform.LocalPosition = at;
        flame.Transform.LocalRotation = Rotation.LookRotation(-Vector3.UnitZ);
        var p = flame.AddComponent<ParticleSystem>();
        p.Blend = BlendMode.Additive;
        // Even the large flame has only about 11 particles alive, 90 a second for up to 0.12 s, so
        // the short lifetime sets its length and not the particle cap.
        p.EmissionRate = small ? 60f : 90f;
        p.MaxParticles = 60;
        p.StartLifetimeMin = 0.05f;
        p.StartLifetimeMax = 0.12f;
        p.StartSpeedMin = 3f;
        p.StartSpeedMax = 5.5f;
        p.StartSizeMin = small ? 0.06f : 0.09f;
        p.StartSizeMax = small ? 0.1f : 0.16f;
        p.SizeAtEnd = 0.3f;
        p.StartColourA = new Colour(1f, 0.75f, 0.25f, 0.9f);
        p.StartColourB = new Colour(0.35f, 0.45f, 1f, 0.8f);
        p.ColourAtEnd = new Colour(1f, 0.3f, 0.05f, 0f);
        p.ShapeAngle = 6f;
        p.ShapeRadius = 0.025f;
        // Flames start off; activating the object is what lets one burn.
        flame.SetActive(false);
    }

    /// <summary>
    /// Only the driver's view gets a camera here. The other three are bare mount points that give a
    /// place and a pitch.
    /// </summary>
    public static SceneObject Cameras(World world, SceneObject car, CarDesign d, float bodyY)
    {
        var cameras = world.CreateObject("Cameras", car);
        var c = d.Cabin;
        var driver = world.CreateObject("DriverCamera", cameras);
        // Eye height is midway between belt and windscreen top plus 0.1: with 0.95 and 1.4 that is
        // 1.275 before bodyY. It sits 0.2 behind the middle of the roof.
        driver.Transform.LocalPosition = new Vector3(-0.38f, bodyY + (c[0].Y + c[1].Y) * 0.5f + 0.1f, (c[1].X + c[2].X) * 0.5f - 0.2f);
        var camera = driver.AddComponent<Camera>();
        camera.FieldOfView = 68f;
        // Close enough that the steering wheel and dashboard in front of the eye aren't clipped
        // away.
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 1200f;
        camera.Depth = 1f;
        driver.SetActive(false);
        Mount(world, cameras, "HoodCam", new Vector3(0f, bodyY + c[0].Y + 0.12f, c[0].X + 0.1f));
        Mount(world, cameras, "WheelCam", new Vector3(d.Width * 0.5f + 0.12f, bodyY + d.SillHeight + 0.1f, d.FrontAxleZ - 0.7f));
        // Measured from the taller of body line and cabin, so the mount clears the roof of any
        // design by 1.4.
        Mount(world, cameras, "FixedCam", new Vector3(0f, bodyY + d.Height + 1.4f, d.RearAxleZ - 4.8f), 12f);
        return cameras;
    }

    private static void Mount(World world, SceneObject parent, string name, Vector3 at, float pitch = 0f)
    {
        var m = world.CreateObject(name, parent);
        m.Transform.LocalPosition = at;
        m.Transform.LocalRotation = Rotation.Euler(pitch, 0f, 0f);
    }

    /// <summary>
    /// Rim, hub and three spokes in one mesh, facing along z so that the pivot's turn about z spins
    /// it in its own plane.
    /// </summary>
    private static MeshData BuildSteeringWheel()
    {
        var b = new MeshBuilder();
        const float R = 0.17f, T = 0.018f;
        // The rim as a lathe about x, turned to face the driver along −z.
        var ring = MeshGenerators.Lathe([new Vector2(-T, R - T), new Vector2(-T, R + T), new Vector2(T, R + T), new Vector2(T, R - T), new Vector2(-T, R - T)], 18, "SteeringRim");
        var face = Matrix4x4.CreateRotationY(MathF.PI / 2f);
        b.AddMesh(ring, face);
        b.AddMesh(MeshGenerators.Cylinder(0.045f, 0.05f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2f));
        // Spokes point right, left and down. The boxes aren't rotated, so the downward one swaps
        // width and height. Each runs from 0.017 to 0.17 from the centre, from within the hub to
        // the middle of the rim.
        foreach (float a in new[] { 0f, MathF.PI, -MathF.PI / 2f })
            b.AddBox(new Vector3(MathF.Cos(a) * R * 0.55f, MathF.Sin(a) * R * 0.55f, 0f), new Vector3(a == -MathF.PI / 2f ? 0.03f : R * 0.9f, a == -MathF.PI / 2f ? R * 0.9f : 0.03f, 0.02f));
        var mesh = b.Build("SteeringWheel");
        // Behind the windscreen it is lost from a few car lengths away.
        mesh.SetLevelsOfDetail(new MeshLevel(SteeringWheelSeenUpTo, null));
        return mesh;
    }

    private static MeshData BuildNeedle()
    {
        // The long side is y, matching the pivot's up along which the needle points.
        var mesh = MeshGenerators.Box(new Vector3(0.008f, 0.055f, 0.004f));
        // Smaller than the steering wheel behind the same windscreen: gone from as near; a draw call saved per dial.
        mesh.SetLevelsOfDetail(new MeshLevel(SteeringWheelSeenUpTo, null));
        return mesh;
    }
}
