using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// Lays out one road tile of a theme. Everything static is merged: one ground mesh, one asphalt mesh, one markings
/// mesh, and the barriers and scenery in vertex-coloured meshes per 80 m stretch, cut into the roadside and the far
/// scenery of each side (so a piece out of view drops out of both the view and the shadow map), with a second slot
/// for what glows.
/// </summary>
internal static class RoadTileBuilder
{
    public const float Length = 480f;
    public const float RoadWidth = 20f;
    private const float Stretch = 80f;
    // A stretch's scenery is drawn in three pieces: what stands beside the road, and the far scenery of each side
    // (the shadow map near the car takes only the roadside, a view along the road drops a side it does not see).
    private const float RoadsideBand = 30f;
    private const int SceneryCells = 3;
    private const float Half = Length * 0.5f;
    /// <summary>
    /// Distance from the centre line to the road's edge, 10 m. Barriers, lamps, pavements and most
    /// scenery offsets are measured outwards from it.
    /// </summary>
    private const float Edge = RoadWidth * 0.5f;

    public static SceneObject Build(World world, WorldTheme theme, SceneObject? parent, int seed)
    {
        var tile = parent == null ? world.CreateTemplate("RoadTile_" + theme.Name) : world.CreateObject("RoadTile_" + theme.Name, parent);
        // The meshes come out the same on every load (a tile's seed fixes its scenery): a retry takes them from the last load.
        var content = SceneContent.For(world);
        var surface = content.GetOrMake((typeof(RoadTileBuilder), "Surface"), BuildSurface);
        var scenery = content.GetOrMake((typeof(RoadTileBuilder), theme, seed), () => BuildScenery(theme, seed));

        var ground = world.CreateObject("Ground", tile);
        ground.Layer = GameLayers.Scenery;
        ground.Transform.LocalPosition = new Vector3(0f, -0.05f, 0f);
        var g = Renderer(ground, surface.Ground, new Material("Ground", theme.Ground) { Glossiness = 0.05f });
        g.CastShadows = false;

        var road = world.CreateObject("Road", tile);
        road.Layer = GameLayers.Road;
        var r = Renderer(road, surface.Asphalt, new Material("Asphalt", theme.Asphalt) { Glossiness = theme.Scenery == SceneryKind.City ? 0.45f : 0.2f });
        r.CastShadows = false;
        var collider = road.AddComponent<BoxCollider>();
        collider.Size = new Vector3(RoadWidth + 2f, 0.4f, Length);
        collider.Center = new Vector3(0f, -0.2f, 0f);

        var markings = world.CreateObject("Markings", road);
        var m = Renderer(markings, surface.Markings, new Material("Paint", theme.Marking) { Glossiness = 0.3f });
        m.CastShadows = false;

        var solid = new Material("Scenery", Colour.White) { UseVertexColours = true, Glossiness = 0.15f };
        // At night lamps and windows show their own colours at full strength; at dusk they add a warm glow.
        var glow = new Material("Glow", Colour.White)
        {
            UseVertexColours = true,
            Unlit = theme.LampGlow >= 0.8f,
            EmissionColour = theme.LampGlow >= 0.8f ? Colour.Black : new Colour(1f, 0.85f, 0.55f) * theme.LampGlow,
            Glossiness = 0.6f,
        };
        foreach (var piece in scenery)
        {
            var stretch = world.CreateObject("Scenery", tile);
            stretch.Layer = GameLayers.Scenery;
            var sr = stretch.AddComponent<MeshRenderer>();
            sr.Mesh = piece;
            sr.SharedMaterials = [solid, glow];
        }
        // The solid barrier starts where the drawn rail (or wall) does and reaches well behind it: a thin one let a fast
        // car pass into it between two physics steps and wedged it there.
        float face = BarrierFace(theme);
        foreach (float s in new[] { -1f, 1f })
        {
            var wall = world.CreateObject(s < 0 ? "BarrierLeft" : "BarrierRight", tile);
            wall.Transform.LocalPosition = new Vector3(s * (face + BarrierDepth * 0.5f), BarrierHeight * 0.5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(BarrierDepth, BarrierHeight, Length);
        }
        return tile;
    }

    /// <summary>The ground, asphalt and markings: the same on every tile of every world.</summary>
    private sealed record Surface(MeshData Ground, MeshData Asphalt, MeshData Markings);

    private static Surface BuildSurface()
    {
        var ground = MeshGenerators.Plane(260f, Length, 12, 48);
        var asphalt = new MeshBuilder();
        asphalt.AddMesh(MeshGenerators.Plane(RoadWidth + 2f, Length, 4, 96), Matrix4x4.Identity);
        var lines = new MeshBuilder();
        foreach (float x in new[] { -Edge + 0.3f, Edge - 0.3f }) lines.AddMesh(MeshGenerators.Plane(0.22f, Length, 1, 48), Matrix4x4.CreateTranslation(x, 0.015f, 0f));
        lines.AddMesh(MeshGenerators.Plane(0.18f, Length, 1, 48), Matrix4x4.CreateTranslation(-0.15f, 0.015f, 0f));
        lines.AddMesh(MeshGenerators.Plane(0.18f, Length, 1, 48), Matrix4x4.CreateTranslation(0.15f, 0.015f, 0f));
        foreach (float x in new[] { -5f, 5f })
        {
            for (float z = -Half; z < Half; z += 12f) lines.AddMesh(MeshGenerators.Plane(0.16f, 4f, 1, 2), Matrix4x4.CreateTranslation(x, 0.015f, z + 2f));
        }
        return new Surface(ground, asphalt.Build("Asphalt"), lines.Build("Markings"));
    }

    /// <summary>The barriers and scenery of a tile, stretch by stretch, each cut into its roadside and far pieces.</summary>
    private static MeshData[] BuildScenery(WorldTheme theme, int seed)
    {
        var random = new GameRandom(seed);
        var meshes = new List<MeshData>();
        for (float z0 = -Half; z0 < Half; z0 += Stretch)
        {
            var body = new MeshBuilder();
            var lit = new MeshBuilder();
            Barriers(body, theme, z0);
            switch (theme.Scenery)
            {
                case SceneryKind.Coast: Coast(body, lit, random, z0); break;
                case SceneryKind.Canyon: Canyon(body, lit, random, z0); break;
                case SceneryKind.City: City(body, lit, random, z0); break;
            }
            body.NextSubMesh();
            body.AddMesh(lit.Build("Glow"), Matrix4x4.Identity);
            var pieces = MeshPartition.Split(body.Build($"Scenery_{theme.Name}_{z0:0}"), SceneryCells,
                p => MathF.Abs(p.X) <= RoadsideBand ? 0 : p.X < 0f ? 1 : 2);
            foreach (var piece in pieces)
            {
                if (piece != null) meshes.Add(piece);
            }
        }
        return meshes.ToArray();
    }

    private const float BarrierX = Edge + 0.9f;
    private const float RailWidth = 0.08f;
    private const float CityWallWidth = 0.4f;
    private const float CityCapWidth = 0.5f;
    public const float BarrierDepth = 4f;
    public const float BarrierHeight = 2.5f;

    /// <summary>Distance from the road's centre line to the road-side face of the drawn rail (or the city wall's cap).</summary>
    public static float BarrierFace(WorldTheme theme) =>
        BarrierX - (theme.Scenery == SceneryKind.City ? CityCapWidth : RailWidth) * 0.5f;

    private static MeshRenderer Renderer(SceneObject obj, MeshData mesh, Material material)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>Guard rails on posts along both edges (concrete walls in the city).</summary>
    private static void Barriers(MeshBuilder b, WorldTheme theme, float z0)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            float x = s * BarrierX;
            if (theme.Scenery == SceneryKind.City)
            {
                b.AddTintedBox(new Vector3(x, 0.45f, z0 + Stretch * 0.5f), new Vector3(CityWallWidth, 0.9f, Stretch - 0.1f), new Colour(0.62f, 0.62f, 0.6f));
                b.AddTintedBox(new Vector3(x, 0.93f, z0 + Stretch * 0.5f), new Vector3(CityCapWidth, 0.06f, Stretch - 0.1f), new Colour(0.9f, 0.75f, 0.15f));
                continue;
            }
            var rail = new Colour(0.78f, 0.8f, 0.82f);
            b.AddTintedBox(new Vector3(x, 0.72f, z0 + Stretch * 0.5f), new Vector3(RailWidth, 0.32f, Stretch), rail);
            for (float z = z0 + 2f; z < z0 + Stretch; z += 4f)
            {
                b.AddTintedBox(new Vector3(x + s * 0.12f, 0.45f, z), new Vector3(0.12f, 0.9f, 0.12f), new Colour(0.45f, 0.46f, 0.48f));
                if ((int)(z / 4f) % 6 == 0) b.AddTintedBox(new Vector3(x - s * 0.05f, 0.78f, z), new Vector3(0.02f, 0.1f, 0.2f), new Colour(0.95f, 0.35f, 0.1f));
            }
        }
    }

    /// <summary>
    /// Unit-sized shapes, built on first use and reused by every tile, so a scale passed in is
    /// close to a size in metres. The cone lies along x, with its base of radius 1 at x = 0 and its
    /// tip at x = 1, so it has to be turned about z to stand up.
    /// </summary>
    private static readonly Lazy<MeshData> Cone = new(() => MeshGenerators.Lathe([new Vector2(0f, 1f), new Vector2(1f, 0f)], 7, "TreeCone"));
    private static readonly Lazy<MeshData> Trunk = new(() => MeshGenerators.Cylinder(0.18f, 1f, 6));
    private static readonly Lazy<MeshData> Blob = new(() => MeshGenerators.Sphere(1f, 4, 7));
    private static readonly Lazy<MeshData> Cube = new(() => MeshGenerators.Box(Vector3.One));

    /// <summary>
    /// Scales, then turns, then moves; another order would skew the shape or swing it about the
    /// tile's origin. The yaw is in radians, whereas AddTintedBox takes degrees.
    /// </summary>
    private static Matrix4x4 At(Vector3 scale, float yaw, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Picks a side at random and returns a signed x whose distance from the centre line lies
    /// between near and far. Takes two draws, side first.
    /// </summary>
    private static float Side(GameRandom random, float near, float far) => (random.Value < 0.5f ? -1f : 1f) * random.Range(near, far);

    private static void Coast(MeshBuilder b, MeshBuilder lit, GameRandom random, float z0)
    {
        // Sea to the left beyond a strip of sand, hills and trees to the right.
        b.AddTinted(MeshGenerators.Plane(12f, Stretch, 1, 4), Matrix4x4.CreateTranslation(-Edge - 8f, 0.02f, z0 + Stretch * 0.5f), new Colour(0.86f, 0.79f, 0.6f));
        // Sand covers x from -24 to -12 and the sea from -134 to -24, so they meet at -24, where
        // the rocks below are scattered.
        b.AddTinted(MeshGenerators.Plane(110f, Stretch, 4, 4), Matrix4x4.CreateTranslation(-Edge - 69f, 0.01f, z0 + Stretch * 0.5f), new Colour(0.12f, 0.45f, 0.62f));
        for (int i = 0; i < 3; i++)
        {
            var z = z0 + random.Range(5f, Stretch - 5f);
            b.AddTinted(Blob.Value, At(new Vector3(random.Range(1.5f, 3.5f), random.Range(0.8f, 1.6f), random.Range(1.5f, 3f)), random.Range(0f, 6f), new Vector3(-Edge - random.Range(12f, 16f), 0f, z)), new Colour(0.45f, 0.42f, 0.4f));
        }
        // The random step makes the number of trees differ between stretches, and with it how many
        // draws are used before the hills and the next stretch.
        for (float z = z0 + 3f; z < z0 + Stretch; z += random.Range(5f, 9f))
        {
            float x = Edge + random.Range(4f, 40f);
            float s = random.Range(0.8f, 1.5f);
            var pos = new Vector3(x, 0f, z + random.Range(-2f, 2f));
            if (random.Value < 0.45f)
            {
                b.AddTinted(Trunk.Value, At(new Vector3(s, 2.2f * s, s), 0f, pos + new Vector3(0f, 1.1f * s, 0f)), new Colour(0.36f, 0.25f, 0.15f));
                // The cone is stood upright before At scales it, so the y scale is its height.
                // With s = 1 the trunk ends at 2.2 m and the two cones span 1.6 to 4.8 m and 3.2
                // to 5.8 m, overlapping into one crown.
                b.AddTinted(Cone.Value, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(new Vector3(2.4f * s, 3.2f * s, 2.4f * s), 0f, pos + new Vector3(0f, 1.6f * s, 0f)), new Colour(0.16f, 0.42f, 0.2f));
                b.AddTinted(Cone.Value, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * At(new Vector3(1.8f * s, 2.6f * s, 1.8f * s), 0f, pos + new Vector3(0f, 3.2f * s, 0f)), new Colour(0.2f, 0.5f, 0.24f));
            }
            else
            {
                // A palm: a leaning trunk and a crown of flattened leaves.
                b.AddTinted(Trunk.Value, Matrix4x4.CreateScale(0.7f * s, 5f * s, 0.7f * s) * Matrix4x4.CreateRotationZ(0.12f) * Matrix4x4.CreateTranslation(pos + new Vector3(-0.3f * s, 2.5f * s, 0f)), new Colour(0.55f, 0.42f, 0.28f));
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.Tau / 6f;
                    // The order matters: tilt the leaf so its outer end droops, push it out by
                    // half its length so its inner end sits near the crown's middle, and only then
                    // turn it to its place among the six.
                    b.AddTinted(Cube.Value, Matrix4x4.CreateScale(2.2f * s, 0.08f, 0.5f * s) * Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(1.1f * s, 0f, 0f)
                                           * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(pos + new Vector3(-0.9f * s, 5f * s, 0f)), new Colour(0.22f, 0.55f, 0.2f));
                }
            }
        }
        var hill = new Colour(0.33f, 0.52f, 0.26f);
        for (int i = 0; i < 2; i++)
            b.AddTinted(Blob.Value, At(new Vector3(random.Range(25f, 40f), random.Range(10f, 22f), random.Range(30f, 45f)), random.Range(0f, 6f), new Vector3(Edge + random.Range(60f, 110f), -3f, z0 + random.Range(0f, Stretch))), hill);
        AddLamps(b, lit, z0, 40f, new Colour(0.5f, 0.52f, 0.55f), onlyRight: true);
    }

    private static void Canyon(MeshBuilder b, MeshBuilder lit, GameRandom random, float z0)
    {
        // Layered red walls of rock on both sides, boulders and cacti on the sand between.
        Colour[] strata = [new(0.62f, 0.3f, 0.18f), new(0.74f, 0.42f, 0.24f), new(0.55f, 0.26f, 0.16f), new(0.8f, 0.52f, 0.32f)];
        foreach (float s in new[] { -1f, 1f })
        {
            for (float z = z0; z < z0 + Stretch; z += 16f)
            {
                float x = s * random.Range(30f, 42f);
                float height = random.Range(18f, 34f);
                float y = 0f;
                int layer = random.Range(0, strata.Length);
                // Stacks blocks until the drawn height is passed, so the top layer may overshoot
                // it. Widths shrink by 0.15 m per metre climbed, and each block is shifted
                // outwards by 0.3 of its width, so its inner face lies 0.2 of its width nearer the
                // road than x. Strata colours cycle from a random start.
                while (y < height)
                {
                    float h = random.Range(3f, 6f);
                    float w = random.Range(14f, 22f) - y * 0.15f;
                    b.AddTinted(Cube.Value, At(new Vector3(w, h, random.Range(15f, 19f)), random.Range(-0.08f, 0.08f), new Vector3(x + s * w * 0.3f, y + h * 0.5f, z + 8f)), strata[layer++ % strata.Length]);
                    y += h;
                }
            }
        }
        for (int i = 0; i < 10; i++)
        {
            var pos = new Vector3(Side(random, Edge + 3f, 26f), 0f, z0 + random.Range(0f, Stretch));
            float s = random.Range(0.5f, 2.2f);
            b.AddTinted(Blob.Value, At(new Vector3(s * 1.3f, s * 0.8f, s), random.Range(0f, 6f), pos), new Colour(0.6f, 0.36f, 0.24f));
        }
        for (int i = 0; i < 8; i++)
        {
            var pos = new Vector3(Side(random, Edge + 3f, 24f), 0f, z0 + random.Range(0f, Stretch));
            float s = random.Range(0.7f, 1.3f);
            var green = new Colour(0.3f, 0.5f, 0.25f);
            // A stem with two shorter upright arms beside it. No yaw is applied, so the arms of
            // every cactus line up across the road.
            b.AddTinted(Trunk.Value, At(new Vector3(1.6f * s, 3.2f * s, 1.6f * s), 0f, pos + new Vector3(0f, 1.6f * s, 0f)), green);
            b.AddTinted(Trunk.Value, At(new Vector3(1.0f * s, 1.2f * s, 1.0f * s), 0f, pos + new Vector3(0.55f * s, 1.9f * s, 0f)), green);
            b.AddTinted(Trunk.Value, At(new Vector3(1.0f * s, 1.6f * s, 1.0f * s), 0f, pos + new Vector3(-0.5f * s, 2.3f * s, 0f)), green);
        }
        AddLamps(b, lit, z0, 80f, new Colour(0.35f, 0.32f, 0.3f), onlyRight: false);
    }

    private static void City(MeshBuilder b, MeshBuilder lit, GameRandom random, float z0)
    {
        Colour[] facades = [new(0.32f, 0.34f, 0.4f), new(0.45f, 0.4f, 0.36f), new(0.26f, 0.28f, 0.32f), new(0.52f, 0.5f, 0.48f), new(0.36f, 0.3f, 0.34f)];
        Colour[] windows = [new(1f, 0.85f, 0.55f), new(0.7f, 0.85f, 1f), new(1f, 0.7f, 0.4f)];
        foreach (float s in new[] { -1f, 1f })
        {
            // Pavement, then a row of blocks of different heights with lit windows.
            b.AddTinted(MeshGenerators.Plane(6f, Stretch, 1, 4), Matrix4x4.CreateTranslation(s * (Edge + 4f), 0.12f, z0 + Stretch * 0.5f), new Colour(0.42f, 0.42f, 0.44f));
            float z = z0;
            // Stops when 4 m or less is left, since a block is drawn 1.2 m narrower than its plot
            // and its roof 2 m narrower. The last plot is cut to fit: with 10 m left, a draw of 15
            // becomes 10.
            while (z < z0 + Stretch - 4f)
            {
                float depth = random.Range(12f, 22f), width = MathF.Min(random.Range(10f, 20f), z0 + Stretch - z);
                float height = random.Range(12f, 60f);
                float x = s * (Edge + 8f + depth * 0.5f);
                // The index relies on the integer Range leaving out its upper bound.
                var facade = facades[random.Range(0, facades.Length)];
                b.AddTintedBox(new Vector3(x, height * 0.5f, z + width * 0.5f), new Vector3(depth, height, width - 1.2f), facade);
                b.AddTintedBox(new Vector3(x, height + 0.4f, z + width * 0.5f), new Vector3(depth - 1f, 0.8f, width - 2f), facade * 0.8f);
                var light = windows[random.Range(0, windows.Length)];
                // The front wall stands 18 m from the centre line whatever the depth. Window panes
                // are 6 cm thick, so moving their centre 3 cm towards the road rests their backs
                // on the wall.
                float face = x - s * depth * 0.5f - s * 0.03f;
                for (float y = 3f; y < height - 2f; y += 3.2f)
                {
                    for (float wz = z + 1.8f; wz < z + width - 2f; wz += 2.4f)
                    {
                        // Leaves about 45 in 100 windows dark by adding no pane. Brightness is
                        // drawn only for lit ones, so the number of draws varies from block to
                        // block.
                        if (random.Value < 0.45f) continue;
                        lit.AddTintedBox(new Vector3(face, y, wz), new Vector3(0.06f, 1.5f, 1.3f), light * random.Range(0.5f, 1f));
                    }
                }
                z += width;
            }
        }
        AddLamps(b, lit, z0, 26f, new Colour(0.3f, 0.31f, 0.33f), onlyRight: false);
    }

    /// <summary>Street lamps on both edges (or the right only): a pole, an arm over the road and a glowing head.</summary>
    private static void AddLamps(MeshBuilder b, MeshBuilder lit, float z0, float spacing, Colour pole, bool onlyRight)
    {
        // Starting half a spacing in keeps lamps evenly spaced over stretch joints when the
        // spacing divides 80: 40 gives z0 + 20 and z0 + 60. The city's 26 gives 13, 39 and 65,
        // with 28 m across the joint.
        for (float z = z0 + spacing * 0.5f; z < z0 + Stretch; z += spacing)
        {
            foreach (float s in onlyRight ? new[] { 1f } : new[] { -1f, 1f })
            {
                float x = s * (Edge + 1.6f);
                float zz = s < 0 ? z + spacing * 0.5f - spacing * 0.5f : z;
                b.AddTinted(Trunk.Value, At(new Vector3(0.6f, 8f, 0.6f), 0f, new Vector3(x, 4f, zz)), pole);
                b.AddTintedBox(new Vector3(x - s * 1.2f, 8f, zz), new Vector3(2.6f, 0.12f, 0.14f), pole);
                // The head goes into the glow builder, the pole and arm into the solid one. It
                // hangs just under the arm, its top at 7.94 m meeting the arm's underside, about
                // 9.3 m from the centre line and so just inside the road's edge.
                lit.AddTintedBox(new Vector3(x - s * 2.3f, 7.88f, zz), new Vector3(0.9f, 0.12f, 0.36f), new Colour(1f, 0.93f, 0.75f));
            }
        }
    }
}
