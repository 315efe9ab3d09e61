/*
 * Assembles the showcase world in code. Build sets sky, fog, shadows and curvature, creates the
 * "Showcase" root and passes it to helpers that hang ground, scenery, skid marks, a sign and a
 * walker under it. The helpers share no fields: what ties them together is the world, the root and
 * a few matching coordinates, such as the x of the car stand. Repeated geometry is merged through
 * MeshBuilder before it reaches a MeshRenderer. Once the scene runs, WalkAlong moves the walker by
 * reading the Animator on the same object each frame.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Content.Ui;

namespace Game.Content.Scenes;

/// <summary>
/// A scene that shows what the engine can do, and the one the window test draws: a lit, shadowed low-poly car on a
/// road that bends away under the curved-world shader, fog and sky, exhaust smoke, lens flares, a road sign sprite,
/// skid marks in a dynamic mesh and a walking figure driven by an animator.
/// </summary>
public static partial class EngineShowcaseScene
{
    public static readonly Vector3 Curvature = new(0f, 1.2f, 0.9f);

    /// <summary>
    /// GameScenes passes this method to the scene registry as a delegate, so its signature has to
    /// stay a single World parameter.
    /// </summary>
    public static void Build(World world)
    {
        var render = RenderSystem.For(world);
        var settings = render.Settings;
        settings.SkyTopColour = new Colour(0.2f, 0.42f, 0.78f);
        settings.SkyHorizonColour = new Colour(0.78f, 0.86f, 0.93f);
        settings.SkyGroundColour = new Colour(0.55f, 0.62f, 0.58f);
        // Fog fades to the horizon's own colour, so distant ground melts into the sky without a
        // visible edge. Set the horizon colour first, because it is copied from here.
        settings.FogColour = settings.SkyHorizonColour;
        settings.FogStart = 45f;
        settings.FogEnd = 260f;
        settings.AmbientSkyColour = new Colour(0.45f, 0.5f, 0.6f);
        settings.AmbientGroundColour = new Colour(0.28f, 0.26f, 0.22f);
        settings.ShadowDistance = 50f;
        settings.ShadowMapSize = 1024;
        render.SetCurvature(Curvature);

        var root = world.CreateObject("Showcase");

        var sun = world.CreateObject("Sun", root);
        sun.Transform.Rotation = Rotation.Euler(32f, 205f, 0f);
        sun.AddComponent<Light>().Intensity = 1.15f;
        var sunFlare = world.CreateObject("SunFlare", root);
        // The flare sits opposite to the way the light points, so it appears where the sunlight
        // comes from. The sun's rotation must already be set when Forward is read, and 900 stays
        // inside the camera's far plane of 1200.
        sunFlare.Transform.Position = -sun.Transform.Forward * 900f;
        var flare = sunFlare.AddComponent<LensFlare>();
        flare.Bends = false;
        flare.Size = 0.16f;
        flare.Colour = new Colour(1f, 0.92f, 0.75f);

        var cameraObject = world.CreateObject("Main Camera", root);
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(-3.6f, 2.1f, -6.2f);
        // The view direction is target minus position, so the position has to be assigned first.
        // Here it gives (3.8, -1.35, 9.7): ahead, slightly right and down.
        cameraObject.Transform.Rotation = Rotation.LookRotation(new Vector3(0.2f, 0.75f, 3.5f) - cameraObject.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 1200f;
        cameraObject.AddComponent<AudioListener>();

        BuildGround(world, root);
        BuildScenery(world, root);
        var stand = world.CreateObject("CarStand", root);
        // BuildSkidMarks repeats this 0.9 as the middle between its two tracks. Move both
        // together, or the marks no longer start behind the car.
        stand.Transform.Position = new Vector3(0.9f, 0f, 0f);
        Models.CarModelLibrary.ShowPiece(world, ShowcaseCarId, stand);
        BuildSkidMarks(world, root);
        BuildSign(world, root, new Vector3(5.6f, 0f, 22f));
        BuildWalker(world, root, new Vector3(-5.2f, 0f, 12f));
        EngineShowcaseUi.Build(world);
    }

    /// <summary>The car the showcase and the menus put on show.</summary>
    public const string ShowcaseCarId = "Muscle";

    private static void BuildGround(World world, SceneObject root)
    {
        var grass = world.CreateObject("Grass", root);
        // Two centimetres below the road, so the two overlapping planes don't flicker against each
        // other. With a length of 640 centred on z = 200, the ground runs from -120 to 520.
        grass.Transform.Position = new Vector3(0f, -0.02f, 200f);
        Renderer(grass, MeshGenerators.Plane(420f, 640f, 24, 160), new Material("Grass", new Colour(0.36f, 0.56f, 0.24f)) { Glossiness = 0.05f });
        grass.GetComponent<MeshRenderer>()!.CastShadows = false;

        var road = world.CreateObject("Road", root);
        road.Layer = GameLayers.Road;
        road.Transform.Position = new Vector3(0f, 0f, 200f);
        // The 200 divisions along 640 m put a row of vertices each 3.2 m, which lets the road
        // follow the curve smoothly instead of bending in long flat pieces.
        Renderer(road, MeshGenerators.Plane(9f, 640f, 3, 200), new Material("Asphalt", new Colour(0.24f, 0.24f, 0.26f)) { Glossiness = 0.2f });
        road.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Every marking in one mesh: one draw call however long the road.
        var lines = new MeshBuilder();
        // Edge lines lie at 4.1 on a road whose half width is 4.5, and 0.012 above it to stay
        // visible. These positions are local to the road, since the markings object is its child.
        foreach (float x in new[] { -4.1f, 4.1f }) lines.AddMesh(MeshGenerators.Plane(0.16f, 640f, 1, 200), Matrix4x4.CreateTranslation(x, 0.012f, 0f));
        // Centre dashes are 3.2 m long and start 9 m apart, which leaves gaps of 5.8 m. The loop
        // runs over local z, from -320 to 320, to match the centred road plane.
        for (float z = -320f; z < 320f; z += 9f) lines.AddMesh(MeshGenerators.Plane(0.14f, 3.2f, 1, 2), Matrix4x4.CreateTranslation(0f, 0.012f, z));
        var markings = world.CreateObject("RoadMarkings", road);
        Renderer(markings, lines.Build("RoadMarkings"), new Material("Paint", new Colour(0.92f, 0.92f, 0.86f)) { Glossiness = 0.3f });
        markings.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    private static void BuildScenery(World world, SceneObject root)
    {
        // A fixed seed gives the same landscape on each run. Trees and hills draw from this one
        // sequence, so adding, removing or reordering a draw changes everything placed after it.
        var random = new GameRandom(7);
        var trunk = MeshGenerators.Cylinder(0.16f, 1.4f, 6);
        // The profile runs along X, from radius 1.3 at 0 to a point at 2.6. The quarter turn about
        // Z further down stands it upright.
        var cone = MeshGenerators.Lathe([new Vector2(0f, 1.3f), new Vector2(2.6f, 0f)], 7, "Cone");
        var round = MeshGenerators.Sphere(1.1f, 4, 7);
        var bark = new Material("Bark", new Colour(0.36f, 0.24f, 0.14f)) { Glossiness = 0.05f };
        var leaves = new Material("Leaves", new Colour(0.2f, 0.47f, 0.2f)) { Glossiness = 0.15f };
        // One merged mesh per 42 m of road: few draw calls, and whole stretches drop out of view and out of the shadow map.
        for (float tile = -42f; tile < 320f; tile += 42f)
        {
            var trees = new MeshBuilder();
            var crowns = new MeshBuilder();
            for (float z = tile; z < tile + 42f; z += 7f)
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    // Starting at 8 keeps trees off the road: even a round crown of radius 1.1 at
                    // the largest scale, 1.5, reaches in only to 6.35, and the road ends at 4.5.
                    float x = side * random.Range(8f, 22f);
                    float zz = z + random.Range(-3f, 3f);
                    float s = random.Range(0.8f, 1.5f);
                    // System.Numerics applies the left matrix first, so a tree is scaled about its
                    // foot and then moved. Each part is multiplied by this last, after its own
                    // placing within the tree.
                    var at = Matrix4x4.CreateScale(s) * Matrix4x4.CreateTranslation(x, 0f, zz);
                    // The cylinder is centred on its origin, so lifting it by half its height of
                    // 1.4 puts the foot on the ground.
                    trees.AddMesh(trunk, Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * at);
                    if (random.Value < 0.6f)
                    {
                        // Two stacked cones make a fir: the lower spans heights 1.2 to 3.8, and
                        // the upper, at three quarters of the size, 2.3 to 4.25, both before the
                        // tree's scale.
                        crowns.AddMesh(cone, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.2f, 0f) * at);
                        crowns.AddMesh(cone, Matrix4x4.CreateScale(0.75f) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 2.3f, 0f) * at);
                    }
                    else
                    {
                        crowns.AddMesh(round, Matrix4x4.CreateScale(1f, 0.9f, 1f) * Matrix4x4.CreateTranslation(0f, 2.1f, 0f) * at);
                    }
                }
            }
            // Trunks fill the first sub-mesh and crowns the second. The order must match the bark
            // and leaves in SharedMaterials, or the two materials swap.
            trees.NextSubMesh();
            trees.AddMesh(crowns.Build("Crowns"), Matrix4x4.Identity);
            var forest = world.CreateObject("Trees", root);
            forest.Layer = GameLayers.Scenery;
            var r = forest.AddComponent<MeshRenderer>();
            r.Mesh = trees.Build("Trees");
            r.SharedMaterials = [bark, leaves];
        }

        var hills = new MeshBuilder();
        for (int i = 0; i < 14; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The unit sphere becomes a wide dome with its centre 2 m underground, so hills show
            // 12 to 28 m above y = 0. The nearest possible edge is 70 - 55 = 15 m from the road's
            // middle.
            var at = Matrix4x4.CreateScale(random.Range(30f, 55f), random.Range(14f, 30f), random.Range(30f, 55f))
                     * Matrix4x4.CreateTranslation(side * random.Range(70f, 160f), -2f, random.Range(120f, 300f));
            hills.AddMesh(MeshGenerators.Sphere(1f, 5, 9), at);
        }
        var hillObject = world.CreateObject("Hills", root);
        Renderer(hillObject, hills.Build("Hills"), new Material("Hillside", new Colour(0.3f, 0.48f, 0.26f)) { Glossiness = 0.05f });
    }

    private static void BuildSkidMarks(World world, SceneObject root)
    {
        var marks = world.CreateObject("Skidmarks", root);
        var mesh = marks.AddComponent<DynamicMesh>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Colour>();
        var triangles = new List<int>();
        // Each wheel gets its own strip of 25 rows with two vertices a row, all in the same lists.
        foreach (float wheelX in new[] { 0.9f - 0.8f, 0.9f + 0.8f })
        {
            for (int i = 0; i <= 24; i++)
            {
                float z = -1.3f - i * 0.45f;
                // The sideways sway is multiplied by i / 24, so a track leaves the wheel straight
                // and wanders more with distance. Alpha falls from 0.75 to 0 over the same rows.
                float x = wheelX + MathF.Sin(i * 0.22f) * 0.6f * (i / 24f);
                float alpha = 0.75f * (1f - i / 24f);
                int v = vertices.Count;
                vertices.Add(new Vector3(x - 0.14f, 0.02f, z));
                vertices.Add(new Vector3(x + 0.14f, 0.02f, z));
                for (int k = 0; k < 2; k++)
                {
                    normals.Add(Vector3.UnitY);
                    uvs.Add(new Vector2(k, i));
                    colors.Add(new Colour(0f, 0f, 0f, alpha));
                }
                // A strip's first row has no row before it to join. Without this skip the first
                // wheel would use index -2, and the second, starting at vertex 50, would be joined
                // to the end of the first.
                if (i == 0) continue;
                // Clockwise seen from above: back-left, front-left, back-right.
                triangles.AddRange([v, v - 2, v + 1, v - 2, v - 1, v + 1]);
            }
        }
        mesh.SetGeometry(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), colors.ToArray(), triangles.ToArray());
        mesh.Renderer.Material!.Colour = new Colour(0.1f, 0.1f, 0.1f);
    }

    private static void BuildSign(World world, SceneObject root, Vector3 at)
    {
        var sign = world.CreateObject("SpeedSign", root);
        sign.Transform.Position = at;
        var post = world.CreateObject("Post", sign);
        post.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.02f);
        Renderer(post, MeshGenerators.Cylinder(0.05f, 2.2f, 8), new Material("Steel", new Colour(0.6f, 0.62f, 0.65f)) { Metallic = 0.8f, Glossiness = 0.6f });
        var face = world.CreateObject("Face", sign);
        face.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        var texture = new Texture("SpeedSign", 64, 64);
        texture.Fill((x, y) =>
        {
            // Measured from the pixel's centre, hence the 0.5. The tests run from the outside in:
            // beyond 31 is clear, 24 to 31 is the red ring, and the rest is the face with its
            // digits.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32f, 32f));
            if (d > 31f) return Colour.Clear;
            if (d > 24f) return new Colour(0.85f, 0.08f, 0.08f);
            // The first bar draws a 1 and the second a 0, whose inside is cut out by the last
            // condition. Pixel (40, 30) lies in the second bar but also in the hole, so it stays
            // white.
            bool digit = (x is >= 19 and <= 23 || x is >= 37 and <= 43) && y is >= 20 and <= 44 && !(x is >= 39 and <= 41 && y is >= 24 and <= 40);
            return digit ? new Colour(0.08f, 0.08f, 0.08f) : new Colour(0.97f, 0.97f, 0.95f);
        });
        var sprite = face.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Of(texture, 64f);
    }

    private static void BuildWalker(World world, SceneObject root, Vector3 at)
    {
        var walker = world.CreateObject("Walker", root);
        walker.Transform.Position = at;
        // WalkAlong looks for this Animator on the same object and takes its pace from "Speed", so
        // 1 sets the figure walking from the start.
        walker.AddComponent<Animator>().AddInteger("Speed", 1).AddBool("Dead");
        walker.AddComponent<WalkAlong>();
        var skin = new Material("Skin", new Colour(0.55f, 0.68f, 0.45f)) { Glossiness = 0.2f };
        var cloth = new Material("Cloth", new Colour(0.32f, 0.26f, 0.45f)) { Glossiness = 0.1f };
        Part(world, walker, "Body", new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.7f, 0.28f), cloth);
        Part(world, walker, "Head", new Vector3(0f, 1.75f, 0f), new Vector3(0.3f, 0.32f, 0.3f), skin);
        // The object sits at the hip and the shin hangs below it, so turning the object swings the
        // leg from its top. Phases differ between the legs, and each arm shares the phase and
        // frequency of the opposite leg.
        foreach (var (name, x, phase) in new[] { ("LeftLeg", -0.13f, 0f), ("RightLeg", 0.13f, 0.5f) })
        {
            var hip = world.CreateObject(name, walker);
            hip.Transform.LocalPosition = new Vector3(x, 0.85f, 0f);
            var swing = hip.AddComponent<SwingAnimation>();
            swing.Phase = phase;
            swing.Frequency = 1.2f;
            Part(world, hip, "Shin", new Vector3(0f, -0.42f, 0f), new Vector3(0.18f, 0.85f, 0.2f), cloth);
        }
        foreach (var (name, x, phase) in new[] { ("LeftArm", -0.33f, 0.5f), ("RightArm", 0.33f, 0f) })
        {
            var shoulder = world.CreateObject(name, walker);
            shoulder.Transform.LocalPosition = new Vector3(x, 1.5f, 0f);
            shoulder.Transform.LocalRotation = Rotation.Euler(-70f, 0f, 0f);
            var swing = shoulder.AddComponent<SwingAnimation>();
            swing.Phase = phase;
            swing.Frequency = 1.2f;
            swing.AmplitudeDegrees = 12f;
            Part(world, shoulder, "Forearm", new Vector3(0f, -0.32f, 0f), new Vector3(0.14f, 0.65f, 0.14f), skin);
        }
    }

    private static void Part(World world, SceneObject parent, string name, Vector3 at, Vector3 size, Material material)
    {
        var part = world.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        var r = part.AddComponent<MeshRenderer>();
        // The corner radius is a quarter of the smaller of width and depth, so thin limbs stay
        // proportionate. The body, 0.5 by 0.28, gets 0.07.
        r.Mesh = MeshGenerators.RoundedBox(size, MathF.Min(size.X, size.Z) * 0.25f, 2);
        r.SharedMaterial = material;
    }

    /// <summary>
    /// Gives an object its mesh with one material per sub-mesh, in sub-mesh order. Each call adds
    /// another MeshRenderer, so call it once per object.
    /// </summary>
    internal static MeshRenderer Renderer(SceneObject obj, MeshData mesh, params Material[] materials)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Materials = materials;
        return r;
    }

    /// <summary>Turns its object at a steady rate about a local axis.</summary>
    public sealed class Spin : Behaviour
    {
        public float DegreesPerSecond = 45f;
        public Vector3 Axis = Vector3.UnitY;

        /// <summary>
        /// Multiplying on the right turns about the object's own axis, however it is already
        /// tilted. Scaling by the frame time keeps the speed independent of frame rate: 45 degrees
        /// a second is a full turn in 8 seconds.
        /// </summary>
        protected override void OnFrameStep() => Transform.LocalRotation *= Rotation.AngleAxis(DegreesPerSecond * Time.DeltaTime, Axis);
    }

    /// <summary>Walks its object forward at the pace its animator's "Speed" sets (1 m/s per step of pace).</summary>
    public sealed class WalkAlong : Behaviour
    {
        protected override void OnFrameStep()
        {
            var animator = GetComponent<Animator>();
            // Without an Animator the pace is 0 and the object stays where it is.
            int pace = animator?.GetInteger("Speed") ?? 0;
            if (animator?.GetBool("Dead") ?? false) return;
            // At pace 1 this moves the object 0.8 m a second along its own forward direction, or
            // about 0.013 m in a frame of 1/60 s.
            Transform.Position += Transform.Forward * pace * 0.8f * Time.DeltaTime;
        }
    }
}
