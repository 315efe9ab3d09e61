/*
 * Builds one tile from its start at local z = 0 towards positive z. Build makes the colliders,
 * then calls BuildStretch for each 120-long piece and BuildHills once for the whole tile; their
 * meshes go through AddRenderer. One random generator, seeded by the tile's index, is handed
 * through all of these in turn, so adding, removing or reordering a draw changes the scenery that
 * comes after it. Materials and common meshes come from a palette kept per world, while merged
 * meshes are built anew for each tile.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Run;

/// <summary>
/// A tile of four-lane highway: asphalt with lane and edge markings, verges, guard rails on posts, lamp posts, fields
/// with trees, farm buildings and far hills. Scenery is merged per stretch of the tile, so a stretch costs a handful
/// of draw calls and drops out of view whole. Every tile of a ring differs (seeded by its index).
/// </summary>
public static class RoadTileModel
{
    public const float RoadWidth = 16f;
    /// <summary>
    /// 9.6 from the centre line, which is within the verge that runs from 8 to 10.4.
    /// </summary>
    public const float RailOffset = RoadWidth * 0.5f + 1.6f;
    /// <summary>
    /// Length of one scenery piece. The spacings of dashes (12), rail posts (4), lamp posts (40)
    /// and trees (8) divide it evenly, so the patterns run on across the joins.
    /// </summary>
    private const float Stretch = 120f;
    private const float Verge = 2.4f;

    // One set of materials and meshes per world: every tile of a ring shares them.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, Palette> Palettes = new();

    /// <summary>
    /// Shared by the tiles of a world, so changing a material here at run time changes it on all of
    /// them. The table that holds palettes has weak keys and doesn't keep a world alive.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Asphalt = new("Asphalt", new Colour(0.19f, 0.195f, 0.21f)) { Glossiness = 0.25f };
        public readonly Material Paint = new("RoadPaint", new Colour(0.92f, 0.92f, 0.88f)) { Glossiness = 0.3f };
        public readonly Material Yellow = new("EdgePaint", new Colour(0.95f, 0.74f, 0.16f)) { Glossiness = 0.3f };
        public readonly Material Verge = new("Verge", new Colour(0.47f, 0.43f, 0.35f)) { Glossiness = 0.05f };
        public readonly Material Grass = new("Grass", new Colour(0.34f, 0.55f, 0.24f)) { Glossiness = 0.05f };
        public readonly Material Field = new("Field", new Colour(0.62f, 0.58f, 0.3f)) { Glossiness = 0.05f };
        public readonly Material Steel = new("GuardRail", new Colour(0.74f, 0.76f, 0.79f)) { Metallic = 0.7f, Glossiness = 0.6f };
        public readonly Material Lamp = new("LampGlass", new Colour(1f, 0.95f, 0.8f)) { EmissionColor = new Colour(0.9f, 0.8f, 0.55f) };
        public readonly Material Bark = new("Bark", new Colour(0.36f, 0.24f, 0.14f)) { Glossiness = 0.05f };
        public readonly Material Leaves = new("Leaves", new Colour(0.18f, 0.44f, 0.19f)) { Glossiness = 0.12f };
        public readonly Material Wall = new("BarnWall", new Colour(0.62f, 0.2f, 0.15f)) { Glossiness = 0.1f };
        public readonly Material Roof = new("BarnRoof", new Colour(0.3f, 0.3f, 0.33f)) { Glossiness = 0.3f, Metallic = 0.3f };
        public readonly Material Hill = new("Hillside", new Colour(0.3f, 0.47f, 0.26f)) { Glossiness = 0.05f };
        public readonly MeshData Trunk = MeshGenerators.Cylinder(0.17f, 1.5f, 6);
        /// <summary>
        /// The profile runs along x with y as the radius: 1.4 wide at the base, narrowing to a
        /// point at 2.7. The cone therefore lies on its side until BuildStretch turns it upright.
        /// </summary>
        public readonly MeshData Cone = MeshGenerators.Lathe([new Vector2(0f, 1.4f), new Vector2(2.7f, 0f)], 7, "Cone");
        public readonly MeshData Crown = MeshGenerators.Sphere(1.15f, 4, 7);
        public readonly MeshData Post = MeshGenerators.Box(new Vector3(0.12f, 0.8f, 0.12f));
        public readonly MeshData Pole = MeshGenerators.Cylinder(0.09f, 8f, 6);
        /// <summary>
        /// A unit sphere, so the scale given in BuildHills is directly the hill's radius on each
        /// axis.
        /// </summary>
        public readonly MeshData HillMesh = MeshGenerators.Sphere(1f, 5, 9);
        public readonly MeshData GrassPlane = MeshGenerators.Plane(180f, Stretch, 4, 4);
    }

    public static SceneObject Build(World world, float length, int index)
    {
        var p = Palettes.GetValue(world, _ => new Palette());
        // The same index and length give the same tile again: index 0 seeds with 7936, index 1
        // with 15855.
        var random = new GameRandom(7919 * (index + 1) + 17);
        var tile = world.CreateObject("RoadTile" + index);
        tile.Layer = Layers.Road;

        // One slab carries the car across the whole tile; the fields either side are solid too.
        var surface = world.CreateObject("RoadSurface", tile);
        surface.Layer = Layers.Road;
        // The slab is 1 thick and centred at -0.5, so its top is at y = 0, level with the asphalt.
        // Half the length is added because the tile's origin is at its start.
        surface.Transform.LocalPosition = new Vector3(0f, -0.5f, length * 0.5f);
        // 16 + 4.8 + 160 = 180.8 wide, or 90.4 to either side. The drawn grass goes on to 190.4,
        // past the edge of the solid ground.
        surface.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth + 2f * Verge + 160f, 1f, length);
        // One long box per side stands in for rail and posts, which are drawn by the stretches and
        // have no colliders of their own.
        foreach (float side in new[] { -1f, 1f })
        {
            var rail = world.CreateObject("GuardRailCollider", tile);
            rail.Layer = Layers.Scenery;
            rail.Transform.LocalPosition = new Vector3(side * RailOffset, 0.45f, length * 0.5f);
            rail.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.9f, length);
        }

        // The small margin stops a length a hair over a multiple of 120 from adding one more
        // stretch. Stretches are always full length: 480 gives exactly four, while 300 would give
        // three and run on to 360.
        for (float z0 = 0f; z0 < length - 0.01f; z0 += Stretch) BuildStretch(world, tile, p, random, z0 + Stretch * 0.5f);
        BuildHills(world, tile, p, random, length);
        return tile;
    }

    /// <summary>
    /// Takes mid as the stretch's centre along the tile, so z in here runs from -60 to 60 and x is
    /// measured from the road's centre line.
    /// </summary>
    private static void BuildStretch(World world, SceneObject tile, Palette p, GameRandom random, float mid)
    {
        var stretch = world.CreateObject("Stretch", tile);
        stretch.Layer = Layers.Road;
        stretch.Transform.LocalPosition = new Vector3(0f, 0f, mid);
        float half = RoadWidth * 0.5f;
        const float h = Stretch * 0.5f;

        var ground = new MeshBuilder();
        ground.AddMesh(MeshGenerators.Plane(RoadWidth, Stretch, 2, 8), Matrix4x4.Identity);
        ground.NextSubMesh();
        // Dashed lane lines between the four lanes.
        for (float z = -h; z < h; z += 12f)
        {
            foreach (float x in new[] { -half * 0.5f, 0f, half * 0.5f })
                ground.AddMesh(MeshGenerators.Plane(0.16f, 4.5f, 1, 1), Matrix4x4.CreateTranslation(x, 0.012f, z + 2.25f));
        }
        ground.NextSubMesh();
        foreach (float x in new[] { -half + 0.3f, half - 0.3f })
            ground.AddMesh(MeshGenerators.Plane(0.22f, Stretch, 1, 4), Matrix4x4.CreateTranslation(x, 0.012f, 0f));
        ground.NextSubMesh();
        // The verge lies 0.01 below the road and the grass 0.03 below, so the surfaces never share
        // a plane where they meet.
        foreach (float side in new[] { -1f, 1f })
            ground.AddMesh(MeshGenerators.Plane(Verge, Stretch, 1, 4), Matrix4x4.CreateTranslation(side * (half + Verge * 0.5f), -0.01f, 0f));
        AddRenderer(world, stretch, "Road", ground.Build("RoadStretch"), [p.Asphalt, p.Paint, p.Yellow, p.Verge], shadows: false);

        var fields = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
            fields.AddMesh(p.GrassPlane, Matrix4x4.CreateTranslation(side * (half + Verge + 90f), -0.03f, 0f));
        // Opened before the draw, so the field's paint has its place in the material list even
        // when no field is added.
        fields.NextSubMesh();
        // A ploughed field now and then, a little above the grass.
        if (random.Value < 0.5f)
        {
            float side = random.Value < 0.5f ? -1f : 1f;
            // The inner edge falls between 25 and 50 from the centre line, well clear of the
            // rails.
            fields.AddMesh(MeshGenerators.Plane(60f, random.Range(40f, 90f), 2, 2), Matrix4x4.CreateTranslation(side * random.Range(55f, 80f), -0.01f, random.Range(-20f, 20f)));
        }
        AddRenderer(world, stretch, "Fields", fields.Build("Fields"), [p.Grass, p.Field], shadows: false);

        // Guard rails on posts and lamp posts: one mesh of steel, one of lamp glass.
        var steel = new MeshBuilder();
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * RailOffset;
            steel.AddBox(new Vector3(x, 0.62f, 0f), new Vector3(0.08f, 0.32f, Stretch));
            // Posts stand 0.08 behind the rail as seen from the road. The loop stops short of the
            // far end, where the next stretch sets its own first post.
            for (float z = -h; z < h; z += 4f) steel.AddMesh(p.Post, Matrix4x4.CreateTranslation(x + side * 0.08f, 0.4f, z));
            // Three lamp posts per side, at -45, -5 and 35. The next stretch's first one comes 40
            // later, so the spacing holds across the join.
            for (float z = -h + 15f; z < h; z += 40f)
            {
                steel.AddMesh(p.Pole, Matrix4x4.CreateTranslation(x + side * 0.6f, 4f, z));
                // The pole stands at 10.2 and the arm reaches from there in to 7.8, just over the
                // road's edge.
                steel.AddBox(new Vector3(x - side * 0.6f, 8f, z), new Vector3(2.4f, 0.12f, 0.16f));
            }
        }
        steel.NextSubMesh();
        foreach (float side in new[] { -1f, 1f })
        {
            // Has to repeat the pole loop's start and step, or the lamps leave their arms. It is a
            // separate pass because glass belongs to the second submesh, which can only begin once
            // the steel is finished.
            for (float z = -h + 15f; z < h; z += 40f)
                steel.AddBox(new Vector3(side * (RailOffset - 1.7f), 7.9f, z), new Vector3(0.7f, 0.1f, 0.3f));
        }
        var rails = AddRenderer(world, stretch, "RailsAndLamps", steel.Build("RailsAndLamps"), [p.Steel, p.Lamp], shadows: true);
        // AddRenderer copied the stretch's Road layer; rails, trees and barns are moved to Scenery
        // afterwards.
        rails.Layer = Layers.Scenery;

        var trees = new MeshBuilder();
        // Trunks and crowns are made in the same pass but need different materials, so crowns
        // gather in a builder of their own and are merged below as the second submesh.
        var crowns = new MeshBuilder();
        for (float z = -h; z < h; z += 8f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // About three spots in ten stay empty. Of the 30 spots in a stretch, roughly 21
                // get a tree.
                if (random.Value < 0.3f) continue;
                float x = side * random.Range(half + 7f, half + 38f);
                float s = random.Range(0.8f, 1.7f);
                // Each part is first placed on a tree of normal size and then multiplied by this
                // matrix, so offsets grow with the tree. Scale comes before translation, or the
                // position would be scaled too.
                var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, 0f, z + random.Range(-3.5f, 3.5f));
                trees.AddMesh(p.Trunk, Matrix4x4.CreateTranslation(0f, 0.75f, 0f) * at);
                if (random.Value < 0.6f)
                {
                    // Two stacked cones make a conifer: the lower spans 1.3 to 4, the upper, at
                    // 0.72 of its size, 2.5 to about 4.4. Both overlap what is below them, so the
                    // 1.5 high trunk never shows a gap.
                    crowns.AddMesh(p.Cone, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.3f, 0f) * at);
                    crowns.AddMesh(p.Cone, Matrix4x4.CreateScale(0.72f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.5f, 0f) * at);
                }
                else
                {
                    // The flattened sphere reaches down to about 1.17, below the trunk's top.
                    crowns.AddMesh(p.Crown, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, 2.2f, 0f) * at);
                }
            }
        }
        trees.NextSubMesh();
        trees.AddMesh(crowns.Build("Crowns"), Matrix4x4.Identity);
        var forest = AddRenderer(world, stretch, "Trees", trees.Build("Trees"), [p.Bark, p.Leaves], shadows: true);
        forest.Layer = Layers.Scenery;

        // A barn with its roof, set back from the road, in about every other stretch.
        if (random.Value < 0.55f)
        {
            float side = random.Value < 0.5f ? -1f : 1f;
            float x = side * random.Range(half + 45f, half + 70f);
            float z = random.Range(-40f, 40f);
            var size = new Vector3(random.Range(8f, 14f), random.Range(4f, 6f), random.Range(12f, 20f));
            var barn = new MeshBuilder();
            barn.AddBox(new Vector3(x, size.Y * 0.5f, z), size);
            barn.NextSubMesh();
            // A triangle 1.1 times the barn's width and 0.4 of it high. A barn 10 wide gets eaves
            // 0.5 past each wall and a ridge 4 above them.
            var roof = MeshGenerators.Extrude([new Vector2(-size.X * 0.55f, 0f), new Vector2(size.X * 0.55f, 0f), new Vector2(0f, size.X * 0.4f)], size.Z * 1.04f, "Roof");
            barn.AddMesh(roof, Matrix4x4.CreateTranslation(x, size.Y, z));
            var building = AddRenderer(world, stretch, "Barn", barn.Build("Barn"), [p.Wall, p.Roof], shadows: true);
            building.Layer = Layers.Scenery;
        }
    }

    /// <summary>
    /// Parents its mesh to the tile and not to a stretch, so z here counts from the tile's start. A
    /// length of 480 gives six pairs of hills.
    /// </summary>
    private static void BuildHills(World world, SceneObject tile, Palette p, GameRandom random, float length)
    {
        var hills = new MeshBuilder();
        for (float z = 0f; z < length; z += 80f)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                // Centres sit 3 below ground, so heights of 14 to 36 show as peaks of 11 to 33.
                // Even the widest hill at the nearest distance stays 45 from the centre line (120
                // - 75).
                var at = Matrix4x4.CreateScale(random.Range(40f, 75f), random.Range(14f, 36f), random.Range(40f, 75f))
                         * Matrix4x4.CreateTranslation(side * random.Range(120f, 190f), -3f, z + random.Range(-30f, 30f));
                hills.AddMesh(p.HillMesh, at);
            }
        }
        var hill = AddRenderer(world, tile, "Hills", hills.Build("Hills"), [p.Hill], shadows: false);
        hill.Layer = Layers.Scenery;
    }

    /// <summary>
    /// Expects materials in submesh order. The new object takes its parent's layer, and it is
    /// returned so the caller can choose another.
    /// </summary>
    private static SceneObject AddRenderer(World world, SceneObject parent, string name, MeshData mesh, Material[] materials, bool shadows)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = parent.Layer;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        renderer.CastShadows = shadows;
        return obj;
    }
}
