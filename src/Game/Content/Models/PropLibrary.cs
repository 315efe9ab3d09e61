using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Run;

namespace Game.Content.Models;

/// <summary>
/// Things on the road, as object templates: obstacles (a road barrier, a cluster of cones, a stack of crates), the
/// coin, and the zombie with its interchangeable parts. Each has its collider; the game's behaviours (obstacle,
/// collectible, zombie controller) are added by the scene that uses them. Obstacle origins sit on the road.
/// </summary>
public static class PropLibrary
{
    public static readonly IReadOnlyList<string> ObstacleNames = ["RoadBarrier", "TrafficCones", "CrateStack"];

    public static IReadOnlyList<SceneObject> BuildObstacles(World world) => ObstacleNames.Select(n => BuildObstacle(world, n)).ToArray();

    public static SceneObject BuildObstacle(World world, string name)
    {
        var root = world.CreateTemplate(name);
        root.Layer = GameLayers.Obstacle;
        var b = new MeshBuilder();
        var box = root.AddComponent<BoxCollider>();
        switch (name)
        {
            case "RoadBarrier":
                // A striped plank on two trestles with warning lamps.
                for (int i = 0; i < 6; i++)
                    b.AddTintedBox(new Vector3(-1.25f + i * 0.5f, 0.95f, 0f), new Vector3(0.5f, 0.3f, 0.08f), i % 2 == 0 ? new Colour(0.92f, 0.1f, 0.08f) : new Colour(0.96f, 0.96f, 0.94f));
                b.AddTintedBox(new Vector3(0f, 0.45f, 0f), new Vector3(2.9f, 0.14f, 0.06f), new Colour(0.96f, 0.96f, 0.94f));
                foreach (float x in new[] { -1.2f, 1.2f })
                {
                    b.AddTintedBox(new Vector3(x, 0.55f, 0.18f), new Vector3(0.08f, 1.1f, 0.08f), new Colour(0.25f, 0.25f, 0.27f), 0f);
                    b.AddTintedBox(new Vector3(x, 0.55f, -0.18f), new Vector3(0.08f, 1.1f, 0.08f), new Colour(0.25f, 0.25f, 0.27f), 0f);
                    b.AddTintedBox(new Vector3(x, 1.2f, 0f), new Vector3(0.16f, 0.14f, 0.12f), new Colour(1f, 0.65f, 0.1f));
                }
                box.Size = new Vector3(3f, 1.3f, 0.5f);
                box.Center = new Vector3(0f, 0.65f, 0f);
                break;
            case "TrafficCones":
                var cone = MeshGenerators.Lathe([new Vector2(0.75f, 0.02f), new Vector2(0f, 0.2f)], 10, "Cone");
                foreach (var at in new[] { new Vector3(-1f, 0f, 0.3f), new Vector3(0f, 0f, -0.2f), new Vector3(1f, 0f, 0.3f), new Vector3(0.5f, 0f, 0.9f), new Vector3(-0.5f, 0f, 0.9f) })
                {
                    b.AddTintedBox(at + new Vector3(0f, 0.03f, 0f), new Vector3(0.44f, 0.06f, 0.44f), new Colour(0.1f, 0.1f, 0.1f));
                    b.AddTinted(cone, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.06f, 0f)), new Colour(1f, 0.42f, 0.05f));
                    b.AddTinted(MeshGenerators.Cylinder(0.125f, 0.12f, 10), Matrix4x4.CreateTranslation(at + new Vector3(0f, 0.42f, 0f)), new Colour(0.97f, 0.97f, 0.95f));
                }
                box.Size = new Vector3(2.6f, 0.8f, 1.6f);
                box.Center = new Vector3(0f, 0.4f, 0.35f);
                break;
            case "CrateStack":
                var wood = new Colour(0.62f, 0.43f, 0.24f);
                foreach (var (at, yaw) in new[] { (new Vector3(-0.55f, 0.5f, 0f), 4f), (new Vector3(0.55f, 0.5f, 0.05f), -6f), (new Vector3(0f, 1.5f, 0f), 12f) })
                {
                    b.AddTintedBox(at, new Vector3(1f, 1f, 1f), wood, yaw);
                    // Darker slats on the faces.
                    foreach (float y in new[] { -0.3f, 0.3f })
                        b.AddTintedBox(at + new Vector3(0f, y, 0f), new Vector3(1.04f, 0.12f, 1.04f), wood * 0.7f, yaw);
                }
                box.Size = new Vector3(2.1f, 2f, 1.1f);
                box.Center = new Vector3(0f, 1f, 0f);
                break;
            default:
                throw new ArgumentException($"No obstacle \"{name}\"; there are {string.Join(", ", ObstacleNames)}.", nameof(name));
        }
        var visual = world.CreateObject("Visual", root);
        visual.Layer = GameLayers.Obstacle;
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = b.Build(name);
        r.SharedMaterial = new Material(name, Colour.White) { UseVertexColours = true, Glossiness = 0.35f };
        return root;
    }

    /// <summary>A gold coin standing on edge, spinning and glinting, with a trigger sphere for pick-up.</summary>
    public static SceneObject BuildCoin(World world)
    {
        var root = world.CreateTemplate("Coin");
        root.Layer = GameLayers.Collectible;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.9f;
        var visual = world.CreateObject("Visual", root);
        visual.Layer = GameLayers.Collectible;
        var b = new MeshBuilder();
        // Lathed about x: the coin's faces look along ±x, its rim round the axis; a raised star-less ring on each face.
        b.AddMesh(MeshGenerators.Lathe(
        [
            new Vector2(-0.05f, 0f), new Vector2(-0.05f, 0.3f), new Vector2(-0.07f, 0.34f), new Vector2(-0.07f, 0.42f), new Vector2(-0.04f, 0.45f),
            new Vector2(0.04f, 0.45f), new Vector2(0.07f, 0.42f), new Vector2(0.07f, 0.34f), new Vector2(0.05f, 0.3f), new Vector2(0.05f, 0f),
        ], 20, "Coin"), Matrix4x4.Identity);
        b.AddBox(new Vector3(0f, 0f, 0f), new Vector3(0.13f, 0.26f, 0.07f));
        var r = visual.AddComponent<MeshRenderer>();
        r.Mesh = b.Build("Coin");
        r.SharedMaterial = new Material("Gold", new Colour(1f, 0.76f, 0.2f)) { Metallic = 1f, Glossiness = 0.85f, EmissionColour = new Colour(0.25f, 0.18f, 0.05f) };
        r.CastShadows = true;
        visual.AddComponent<CoinSpin>();
        return root;
    }

    /// <summary>The zombie: three heads, three bodies and three pairs of legs (all shown; the controller picks one of each), an animator with "Speed" and "Dead", a capsule and a kinematic body.</summary>
    public static ZombieModel BuildZombie(World world) => ZombieBuilder.Build(world);
}
