/*
 * Generates a complete straight road with its surroundings from code in a single Build call.
 * Full-length box colliders give the solid parts, while the visible road is cut into equal
 * stretches, each with its own merged ground, rail and tree meshes around a local origin. Hills
 * are added last as one mesh for the whole road. Trees and hills draw from the same seeded random
 * sequence, so the layout repeats on every run, and an added or removed draw changes everything
 * placed after it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Level1;

/// <summary>
/// A long straight highway along +Z: asphalt with edge and centre markings, guard rails, verges of grass, trees and
/// far hills. Scenery is merged per stretch of road, so a stretch is one or two draw calls and drops out of view whole.
/// </summary>
internal static class StraightRoad
{
    /// <summary>
    /// Should stay a whole multiple of Stretch: 5000 / 125 gives 40 stretches that end exactly
    /// where the colliders do, at z 4940.
    /// </summary>
    public const float Length = 5000f;
    public const float Start = -60f;
    public const float RoadWidth = 12f;
    private const float Stretch = 125f;

    public static void Build(World world)
    {
        var root = world.CreateObject("Road");
        root.Layer = Layers.Road;

        // One static slab carries the car over the whole length; the grass either side is solid too.
        var surface = world.CreateObject("RoadSurface", root);
        surface.Layer = Layers.Road;
        // The slab is 1 thick and centred at -0.5, so its top lies at y 0, level with the asphalt.
        // Its middle is at z -60 + 2500 = 2440.
        surface.Transform.Position = new Vector3(0f, -0.5f, Start + Length * 0.5f);
        surface.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth + 80f, 1f, Length);

        // The guard rails are solid: a car that runs wide scrapes along them instead of leaving the road.
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = world.CreateObject("GuardRailCollider", root);
            rail.Layer = Layers.Scenery;
            // Puts the collider at x ±7.95, around the visible band at 7.9 and the posts at 7.96;
            // move all three together.
            rail.Transform.Position = new Vector3(side * (RoadWidth * 0.5f + 1.95f), 0.5f, Start + Length * 0.5f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, Length);
        }

        var asphalt = new Material("Asphalt", new Colour(0.2f, 0.205f, 0.22f)) { Glossiness = 0.22f };
        var paint = new Material("RoadPaint", new Colour(0.93f, 0.93f, 0.88f)) { Glossiness = 0.3f };
        var yellow = new Material("CentrePaint", new Colour(0.95f, 0.75f, 0.15f)) { Glossiness = 0.3f };
        var grass = new Material("Grass", new Colour(0.33f, 0.54f, 0.23f)) { Glossiness = 0.05f };
        var verge = new Material("Verge", new Colour(0.45f, 0.42f, 0.34f)) { Glossiness = 0.05f };
        var steel = new Material("GuardRail", new Colour(0.72f, 0.74f, 0.77f)) { Metallic = 0.7f, Glossiness = 0.6f };
        var bark = new Material("Bark", new Colour(0.36f, 0.24f, 0.14f)) { Glossiness = 0.05f };
        var leaves = new Material("Leaves", new Colour(0.19f, 0.45f, 0.2f)) { Glossiness = 0.12f };

        var random = new GameRandom(1234);
        var trunk = MeshGenerators.Cylinder(0.17f, 1.5f, 6);
        // The profile runs along X, from radius 1.4 at 0 to a point at 2.7, which is why the cones
        // are turned a quarter about Z before use.
        var cone = MeshGenerators.Lathe([new Vector2(0f, 1.4f), new Vector2(2.7f, 0f)], 7, "Cone");
        var round = MeshGenerators.Sphere(1.15f, 4, 7);
        var post = MeshGenerators.Box(new Vector3(0.1f, 0.75f, 0.1f));
        float half = RoadWidth * 0.5f;
        var fields = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
            fields.AddMesh(MeshGenerators.Plane(160f, Stretch, 4, 4), Matrix4x4.CreateTranslation(side * (half + 2.5f + 80f), -0.02f, 0f));
        // Built once around the origin and shared by every stretch. The two planes start at x
        // ±8.5, where the verges end.
        var grassMesh = fields.Build("Grass");

        for (float z0 = Start; z0 < Start + Length; z0 += Stretch)
        {
            float mid = z0 + Stretch * 0.5f;
            var stretch = world.CreateObject("Stretch", root);
            stretch.Layer = Layers.Road;
            // The object stands at the middle of its stretch, so the meshes below use local z from
            // -62.5 to 62.5.
            stretch.Transform.Position = new Vector3(0f, 0f, mid);

            var ground = new MeshBuilder();
            ground.AddMesh(MeshGenerators.Plane(RoadWidth, Stretch, 2, 8), Matrix4x4.Identity);
            // Each NextSubMesh call starts the part for the next material, so the order of
            // asphalt, white paint, yellow paint and verge must match the SharedMaterials array
            // below.
            ground.NextSubMesh();
            foreach (float x in new[] { -half + 0.35f, half - 0.35f })
                ground.AddMesh(MeshGenerators.Plane(0.2f, Stretch, 1, 4), Matrix4x4.CreateTranslation(x, 0.012f, 0f));
            // Each dash covers z to z + 4, leaving 8 open before the next. Eleven fit, the last
            // from 57.5 to 61.5. At x ±3 they split each 6 wide half into two lanes.
            for (float z = -Stretch * 0.5f; z < Stretch * 0.5f; z += 12f)
            {
                foreach (float x in new[] { -half / 2f, half / 2f })
                    ground.AddMesh(MeshGenerators.Plane(0.16f, 4f, 1, 1), Matrix4x4.CreateTranslation(x, 0.012f, z + 2f));
            }
            ground.NextSubMesh();
            // Two yellow lines side by side. Like the other paint they lie 0.012 above the
            // asphalt, so the surfaces don't flicker through each other.
            foreach (float x in new[] { -0.14f, 0.14f })
                ground.AddMesh(MeshGenerators.Plane(0.12f, Stretch, 1, 4), Matrix4x4.CreateTranslation(x, 0.012f, 0f));
            ground.NextSubMesh();
            foreach (float side in new[] { -1f, 1f })
            {
                // The verge runs from x 6 to 8.5 and sits slightly below the asphalt but above the
                // grass, which keeps the layers apart.
                ground.AddMesh(MeshGenerators.Plane(2.5f, Stretch, 1, 4), Matrix4x4.CreateTranslation(side * (half + 1.25f), -0.01f, 0f));
            }
            var groundRenderer = stretch.AddComponent<MeshRenderer>();
            groundRenderer.Mesh = ground.Build("RoadStretch");
            groundRenderer.SharedMaterials = [asphalt, paint, yellow, verge];
            groundRenderer.CastShadows = false;
            var grassObject = world.CreateObject("Grass", stretch);
            var grassRenderer = grassObject.AddComponent<MeshRenderer>();
            grassRenderer.Mesh = grassMesh;
            grassRenderer.SharedMaterial = grass;
            grassRenderer.CastShadows = false;

            // Guard rails: a band on posts each side, at the verge's outer edge.
            var rails = new MeshBuilder();
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (half + 1.9f);
                // The band covers y 0.47 to 0.77 in one piece, while the posts stand from the
                // ground to 0.75 just behind it, every 4 units.
                rails.AddBox(new Vector3(x, 0.62f, 0f), new Vector3(0.08f, 0.3f, Stretch));
                for (float z = -Stretch * 0.5f; z < Stretch * 0.5f; z += 4f) rails.AddMesh(post, Matrix4x4.CreateTranslation(x + side * 0.06f, 0.375f, z));
            }
            var railObject = world.CreateObject("GuardRails", stretch);
            railObject.Layer = Layers.Scenery;
            var railRenderer = railObject.AddComponent<MeshRenderer>();
            railRenderer.Mesh = rails.Build("GuardRails");
            railRenderer.SharedMaterial = steel;

            var trees = new MeshBuilder();
            var crowns = new MeshBuilder();
            for (float z = -Stretch * 0.5f; z < Stretch * 0.5f; z += 9f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    // Leaves about a quarter of the 28 spots in a stretch empty, so the trees
                    // don't form a regular grid.
                    if (random.Value < 0.25f) continue;
                    // Trees stand 12 to 40 from the centre line, well outside the rails. The shift
                    // of up to 4 along the road is under half the row step of 9, so rows never
                    // swap places.
                    float x = side * random.Range(half + 6f, half + 34f);
                    float zz = z + random.Range(-4f, 4f);
                    float s = random.Range(0.8f, 1.6f);
                    var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, 0f, zz);
                    // The part's own offset comes before the tree's scale and position, so it
                    // grows with the tree: the trunk's foot stays at y 0, and at scale 1.6 its top
                    // is at 2.4 instead of 1.5.
                    trees.AddMesh(trunk, Matrix4x4.CreateTranslation(0f, 0.75f, 0f) * at);
                    if (random.Value < 0.6f)
                    {
                        crowns.AddMesh(cone, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0f) * at);
                        // The smaller upper cone starts at 2.5, inside the lower one, which
                        // reaches from 1.3 to 4.0, so the two overlap into one fir shape.
                        crowns.AddMesh(cone, Matrix4x4.CreateScale(0.72f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.5f, 0f) * at);
                    }
                    else
                    {
                        crowns.AddMesh(round, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, 2.2f, 0f) * at);
                    }
                }
            }
            // Crowns are collected in their own builder because trunks and crowns are made in
            // turn, while submeshes are filled one after the other. Added here, they become the
            // second part and take the leaves material.
            trees.NextSubMesh();
            trees.AddMesh(crowns.Build("Crowns"), Matrix4x4.Identity);
            var forest = world.CreateObject("Trees", stretch);
            forest.Layer = Layers.Scenery;
            var forestRenderer = forest.AddComponent<MeshRenderer>();
            forestRenderer.Mesh = trees.Build("Trees");
            forestRenderer.SharedMaterials = [bark, leaves];
        }

        var hills = new MeshBuilder();
        for (float z = Start; z < Start + Length; z += 90f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // The unit sphere is stretched into a mound whose centre lies 3 below ground, so
                // its top reaches 11 to 31. At worst its near edge is 110 - 70 = 40 from the
                // centre line, clear of the road.
                var at = Matrix4x4.CreateScale(random.Range(40f, 70f), random.Range(14f, 34f), random.Range(40f, 70f))
                         * Matrix4x4.CreateTranslation(side * random.Range(110f, 180f), -3f, z + random.Range(-30f, 30f));
                hills.AddMesh(MeshGenerators.Sphere(1f, 5, 9), at);
            }
        }
        var hillObject = world.CreateObject("Hills", root);
        hillObject.Layer = Layers.Scenery;
        var hillRenderer = hillObject.AddComponent<MeshRenderer>();
        hillRenderer.Mesh = hills.Build("Hills");
        hillRenderer.SharedMaterial = new Material("Hillside", new Colour(0.3f, 0.47f, 0.26f)) { Glossiness = 0.05f };
        hillRenderer.CastShadows = false;
    }
}
