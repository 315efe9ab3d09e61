/*
 * Makes each obstacle from code alone. A builder creates its own materials, fills a MeshBuilder
 * with one submesh per material, and passes both to Template, which adds the collider, the
 * Obstacle component and the renderer. The order of the NextSubMesh calls must match the order of
 * the material array at the end of the builder, or parts take on each other's colours. Nothing is
 * cached, so a second call to Build makes a new set of templates, meshes and materials.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Cars;
using Game.Session;

namespace Game.Content.Run;

/// <summary>
/// The obstacle templates: a striped concrete barrier, a road-works barricade, a stack of oil drums, a burnt-out wreck
/// and a pile of crates. Each stands on its origin, with its long side along local z (the spawner turns it across the
/// road) and one box collider on its root.
/// </summary>
public static class ObstacleModels
{
    public static SceneObject[] Build(World world) =>
    [
        Barrier(world),
        Barricade(world),
        OilDrums(world),
        Wreck(world),
        Crates(world),
    ];

    /// <summary>
    /// Shared last step of the builders: materials[i] dresses submesh i of the mesh. The collider
    /// size is passed in by hand and not measured from the mesh, so a change of shape needs a
    /// matching change of size.
    /// </summary>
    private static SceneObject Template(World world, string name, Vector3 colliderSize, MeshData mesh, Material[] materials)
    {
        var root = world.CreateTemplate(name);
        root.Layer = Layers.Obstacle;
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = colliderSize;
        // Lifting the box by half its height puts its underside at y = 0: the barrier, 0.95 high,
        // gets its centre at 0.475 and spans 0 to 0.95.
        collider.Center = new Vector3(0f, colliderSize.Y * 0.5f, 0f);
        // Obstacles stand on the road: their origin sits at road level, the car's origin its ride height above it.
        root.AddComponent<Obstacle>().yCorrection = -HatchbackCar.RideHeight;
        var renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        return root;
    }

    private static SceneObject Barrier(World world)
    {
        var concrete = new Material("Concrete", new Colour(0.72f, 0.71f, 0.68f)) { Glossiness = 0.1f };
        var red = new Material("BarrierRed", new Colour(0.78f, 0.1f, 0.08f)) { Glossiness = 0.35f };
        var b = new MeshBuilder();
        // The outline is given in x and y and drawn out 4 along z: 0.64 wide at the foot, 0.28 at
        // y = 0.3 and 0.2 at the top. The collider is a plain box around the foot's width.
        var profile = MeshGenerators.Extrude([new Vector2(-0.32f, 0f), new Vector2(0.32f, 0f), new Vector2(0.14f, 0.3f), new Vector2(0.1f, 0.95f), new Vector2(-0.1f, 0.95f), new Vector2(-0.14f, 0.3f)], 4f, "JerseyBarrier");
        b.AddMesh(profile, Matrix4x4.Identity);
        b.NextSubMesh();
        // Four plates on each face, at z = -1.5, -0.5, 0.5 and 1.5. Each is 0.5 long, so red and
        // bare concrete alternate evenly. Offset and tilt both change sign with the side, which
        // mirrors the two faces.
        for (int i = 0; i < 4; i++)
        {
            foreach (float side in new[] { -1f, 1f })
                b.AddBox(new Vector3(side * 0.125f, 0.62f, -1.5f + i), new Vector3(0.02f, 0.22f, 0.5f), Rotation.AngleAxis(side * -9f, Vector3.UnitZ));
        }
        return Template(world, "ConcreteBarrier", new Vector3(0.66f, 0.95f, 4f), b.Build("ConcreteBarrier"), [concrete, red]);
    }

    private static SceneObject Barricade(World world)
    {
        var white = new Material("BarricadeWhite", new Colour(0.93f, 0.93f, 0.9f)) { Glossiness = 0.4f };
        var orange = new Material("BarricadeOrange", new Colour(0.96f, 0.42f, 0.06f)) { Glossiness = 0.4f, EmissionColor = new Colour(0.12f, 0.04f, 0f) };
        var lamp = new Material("WarningLamp", new Colour(1f, 0.7f, 0.1f)) { EmissionColor = new Colour(1f, 0.6f, 0.05f) };
        var b = new MeshBuilder();
        foreach (float z in new[] { -1.6f, 1.6f })
        {
            b.AddBox(new Vector3(0f, 0.6f, z), new Vector3(0.1f, 1.2f, 0.1f));
            b.AddBox(new Vector3(0f, 0.04f, z), new Vector3(0.7f, 0.08f, 0.2f));
        }
        // Two boards joining the posts. They stay in the first submesh with posts and feet, so
        // they are white and the stripes only need to cover parts of them.
        b.AddBox(new Vector3(0f, 0.95f, 0f), new Vector3(0.06f, 0.3f, 3.6f));
        b.AddBox(new Vector3(0f, 0.5f, 0f), new Vector3(0.06f, 0.3f, 3.6f));
        b.NextSubMesh();
        // Stripes are 0.08 thick against the board's 0.06, so they stand out 0.01 on both sides
        // and don't flicker against it. The lower row is shifted by 0.3, half the step of 0.6, so
        // its stripes sit under the gaps of the upper row.
        for (int i = 0; i < 6; i++)
        {
            float z = -1.5f + i * 0.6f;
            b.AddBox(new Vector3(0f, 0.95f, z), new Vector3(0.08f, 0.3f, 0.28f));
            b.AddBox(new Vector3(0f, 0.5f, z + 0.3f), new Vector3(0.08f, 0.3f, 0.28f));
        }
        b.NextSubMesh();
        // A lamp of radius 0.1 centred at 1.28 reaches down to 1.18, just into the post that ends
        // at 1.2, so no gap shows.
        foreach (float z in new[] { -1.6f, 1.6f }) b.AddMesh(MeshGenerators.Sphere(0.1f, 4, 8), Matrix4x4.CreateTranslation(0f, 1.28f, z));
        return Template(world, "RoadWorksBarricade", new Vector3(0.5f, 1.3f, 3.6f), b.Build("Barricade"), [white, orange, lamp]);
    }

    private static SceneObject OilDrums(World world)
    {
        var blue = new Material("DrumBlue", new Colour(0.1f, 0.25f, 0.55f)) { Glossiness = 0.5f, Metallic = 0.4f };
        var yellow = new Material("DrumYellow", new Colour(0.9f, 0.7f, 0.1f)) { Glossiness = 0.5f, Metallic = 0.4f };
        var drum = MeshGenerators.Cylinder(0.3f, 0.9f, 14);
        var b = new MeshBuilder();
        // A drum is 0.9 high, so a centre at 0.45 stands on the ground and one at 1.35 stands on
        // another drum. Blue and yellow share one row at z = -0.9, -0.2, 0.5 and 1.2; they are
        // listed apart because each colour is its own submesh.
        Vector3[] blues = [new(0f, 0.45f, -0.9f), new(0f, 0.45f, 0.5f), new(0.1f, 1.35f, -0.2f)];
        foreach (var at in blues) b.AddMesh(drum, Matrix4x4.CreateTranslation(at));
        b.NextSubMesh();
        Vector3[] yellows = [new(0f, 0.45f, -0.2f), new(-0.05f, 0.45f, 1.2f)];
        foreach (var at in yellows) b.AddMesh(drum, Matrix4x4.CreateTranslation(at));
        return Template(world, "OilDrums", new Vector3(0.7f, 1.8f, 2.7f), b.Build("OilDrums"), [blue, yellow]);
    }

    private static SceneObject Wreck(World world)
    {
        var burnt = new Material("BurntPaint", new Colour(0.2f, 0.13f, 0.1f)) { Glossiness = 0.15f, Metallic = 0.3f };
        var rust = new Material("Rust", new Colour(0.45f, 0.22f, 0.1f)) { Glossiness = 0.1f };
        var tyre = new Material("FlatTyre", new Colour(0.05f, 0.05f, 0.05f)) { Glossiness = 0.1f };
        var b = new MeshBuilder();
        // The body spans y = 0.2 to 0.9. The cabin below starts near 0.875, slightly sunk into it,
        // so its small tilt opens no gap.
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(1.8f, 0.7f, 4.2f), 0.15f), Matrix4x4.CreateTranslation(0f, 0.55f, 0f));
        b.AddMesh(MeshGenerators.RoundedBox(new Vector3(1.55f, 0.55f, 2f), 0.12f), Matrix4x4.CreateRotationX(0.05f) * Matrix4x4.CreateTranslation(0f, 1.15f, -0.3f));
        b.NextSubMesh();
        // Rusty panels: one lies tilted across the body's top at 0.9, the other rests against its
        // side at x = -0.9.
        b.AddBox(new Vector3(0.3f, 0.91f, 1.4f), new Vector3(1.1f, 0.04f, 1.1f), Rotation.AngleAxis(6f, Vector3.UnitZ));
        b.AddBox(new Vector3(-0.92f, 0.6f, -1.2f), new Vector3(0.04f, 0.4f, 0.9f));
        b.NextSubMesh();
        // The cylinder stands upright as generated, so it is turned about z to lay its axle across
        // the car before it is moved into place. With radius 0.34 and centre at 0.28 the tyres
        // sink 0.06 below the road and look flat.
        var wheel = MeshGenerators.Cylinder(0.34f, 0.22f, 12);
        foreach (var (x, z) in new[] { (-0.82f, 1.3f), (0.82f, 1.3f), (-0.82f, -1.3f), (0.82f, -1.3f) })
            b.AddMesh(wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 0.28f, z));
        return Template(world, "BurntWreck", new Vector3(1.8f, 1.45f, 4.2f), b.Build("BurntWreck"), [burnt, rust, tyre]);
    }

    private static SceneObject Crates(World world)
    {
        var wood = new Material("CrateWood", new Colour(0.62f, 0.45f, 0.24f)) { Glossiness = 0.1f };
        var dark = new Material("CrateSlats", new Colour(0.38f, 0.26f, 0.13f)) { Glossiness = 0.1f };
        var b = new MeshBuilder();
        // Crates are 0.9 cubes: three on the ground at y = 0.45 and two above at 1.35, which gives
        // the collider its height of 1.8.
        Vector3[] crates = [new(0f, 0.45f, -0.95f), new(0.05f, 0.45f, 0f), new(-0.05f, 0.45f, 0.95f), new(0f, 1.35f, -0.45f), new(0f, 1.35f, 0.5f)];
        foreach (var at in crates) b.AddBox(at, new Vector3(0.9f, 0.9f, 0.9f));
        b.NextSubMesh();
        foreach (var at in crates)
        {
            // A slat's centre lies 0.46 out and it is 0.02 thick, so it sits flush on the crate's
            // face at 0.45. The 45 degree turn makes it a diagonal brace.
            foreach (float side in new[] { -0.46f, 0.46f })
                b.AddBox(at + new Vector3(side, 0f, 0f), new Vector3(0.02f, 0.12f, 0.92f), Rotation.AngleAxis(45f, Vector3.UnitX));
        }
        return Template(world, "CratePile", new Vector3(1f, 1.8f, 2.9f), b.Build("CratePile"), [wood, dark]);
    }
}
