using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>What the renderer draws for a fixed camera in a fixed scene: culling at the far plane, stand-ins by distance, shadow casters.</summary>
public class ViewCountTests
{
    private static readonly MeshData Full = MeshGenerators.Sphere(0.5f, 8, 12);
    private static readonly MeshData Coarse = MeshGenerators.Box(Vector3.One);

    private static MeshData WithStandIns()
    {
        var mesh = MeshGenerators.Sphere(0.5f, 8, 12);
        // Full below 30, the box from 30 up to 200, and nothing from 200 on: a null mesh means not
        // drawn.
        mesh.SetLevelsOfDetail(new MeshLevel(30f, Coarse), new MeshLevel(200f, null));
        return mesh;
    }

    // A camera at the origin looking along +z at 1280×720, fog from 20 m to 100 m, balls straight ahead at the given distances.
    private static (World World, RenderSystem Render) Scene(MeshData mesh, params float[] distances)
    {
        // The world is handed to the caller, who has to dispose it.
        var world = new World();
        var render = RenderSystem.For(world);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.FarClipPlane = 900f;
        render.Settings.FogStart = 20f;
        render.Settings.FogEnd = 100f;
        foreach (float z in distances)
        {
            // The distance is part of the name, so the ball at 10 can be found as "Ball10".
            var ball = world.CreateObject("Ball" + z);
            ball.Transform.Position = new Vector3(0f, 0f, z);
            ball.AddComponent<MeshRenderer>().Mesh = mesh;
        }
        world.CreateObject("Sun").AddComponent<Light>();
        return (world, render);
    }

    [Fact]
    public void With_fog_the_far_plane_is_the_fogs_end_and_nothing_beyond_it_is_drawn()
    {
        var (world, render) = Scene(Full, 10f, 60f, 99f, 150f, 600f, -10f);
        using (world)
        {
            var fogged = render.CountView(1280, 720);
            // The fog's end at 100 lies nearer than the camera's 900, so it is the far plane and
            // the balls at 10, 60 and 99 remain. All six still count as shadow casters, even the
            // one behind the camera.
            Assert.Equal(new ViewCount(3, 3 * Full.VertexCount, 6, 100f), fogged);
            render.Settings.Fog = false;
            // Without fog the camera's own 900 applies, and only the ball behind it is left out.
            Assert.Equal(new ViewCount(5, 5 * Full.VertexCount, 6, 900f), render.CountView(1280, 720));
            render.Quality.DrawDistance = 200f;
            // The draw distance of 200 is now the nearer limit and drops the ball at 600.
            Assert.Equal(4, render.CountView(1280, 720).Meshes);
            Assert.Equal(200f, render.CountView(1280, 720).FarPlane);
        }
    }

    /// <summary>
    /// The detail scale multiplies the switching distances. At 2 they are 60 and 400, so 40 is
    /// still full and 150 is coarse; at 0.5 they are 15 and 100, so 150 is already gone.
    /// </summary>
    [Theory]
    // distance to the ball's near side, detail scale, vertices expected: full, coarse, or none
    [InlineData(10f, 1f, "full")]
    [InlineData(29f, 1f, "full")]
    [InlineData(40f, 1f, "coarse")]
    [InlineData(40f, 2f, "full")]
    [InlineData(250f, 1f, "none")]
    [InlineData(250f, 0.5f, "none")]
    [InlineData(150f, 0.5f, "none")]
    [InlineData(150f, 2f, "coarse")]
    public void A_mesh_is_drawn_with_the_stand_in_for_its_distance(float distance, float detailScale, string expected)
    {
        var mesh = WithStandIns();
        // Distance is measured to the near side of the ball, so its centre is set one radius
        // further out.
        var (world, render) = Scene(mesh, distance + mesh.Bounds.Radius);
        using (world)
        {
            render.Settings.Fog = false;
            render.Quality.DetailDistanceScale = detailScale;
            var count = render.CountView(1280, 720);
            int vertices = expected switch { "full" => mesh.VertexCount, "coarse" => Coarse.VertexCount, _ => 0 };
            Assert.Equal(vertices, count.Vertices);
            Assert.Equal(expected == "none" ? 0 : 1, count.Meshes);
            // What is not drawn from that far casts no shadow either.
            Assert.Equal(expected == "none" ? 0 : 1, count.ShadowCasters);
        }
    }

    [Fact]
    public void Shadow_casters_follow_the_quality_the_scene_and_the_renderers()
    {
        var (world, render) = Scene(Full, 10f, 20f, 30f);
        using (world)
        {
            Assert.Equal(3, render.CountView(1280, 720).ShadowCasters);
            world.Find("Ball10")!.GetComponent<MeshRenderer>()!.CastShadows = false;
            Assert.Equal(2, render.CountView(1280, 720).ShadowCasters);
            render.Quality.Shadows = false;
            Assert.Equal(0, render.CountView(1280, 720).ShadowCasters);
            // Switched back on, so that the next zero is due to the scene's setting alone; either
            // switch is enough to stop all shadows.
            render.Quality.Shadows = true;
            render.Settings.Shadows = false;
            Assert.Equal(0, render.CountView(1280, 720).ShadowCasters);
        }
    }

    [Fact]
    public void Stand_ins_pick_by_distance_and_bad_ones_are_refused()
    {
        var mesh = WithStandIns();
        Assert.Same(mesh, mesh.ForDistance(0f));
        Assert.Same(mesh, mesh.ForDistance(29.9f));
        // A level starts at its distance exactly: 29.9 is full, 30 is coarse.
        Assert.Same(Coarse, mesh.ForDistance(30f));
        Assert.Null(mesh.ForDistance(200f));
        Assert.Same(Full, Full.ForDistance(1e6f));

        var builder = new MeshBuilder();
        builder.AddMesh(Coarse, Matrix4x4.Identity);
        builder.NextSubMesh();
        builder.AddMesh(Coarse, Matrix4x4.Identity);
        var twoSlots = builder.Build("TwoSlots");
        MeshLevel[][] bad =
        [
            [new MeshLevel(0f, Coarse)],
            [new MeshLevel(float.NaN, Coarse)],
            [new MeshLevel(float.PositiveInfinity, null)],
            [new MeshLevel(30f, Coarse), new MeshLevel(30f, null)],
            [new MeshLevel(30f, Coarse), new MeshLevel(10f, null)],
            [new MeshLevel(30f, twoSlots)],
            [new MeshLevel(30f, WithStandIns())],
        ];
        foreach (var levels in bad)
        {
            var target = MeshGenerators.Box(Vector3.One);
            Assert.Throws<ArgumentException>(() => target.SetLevelsOfDetail(levels));
            // A refused list must leave the mesh as it was, with no valid first level kept.
            Assert.Empty(target.LevelsOfDetail);
        }
    }

    [Fact]
    public void Quality_knobs_refuse_nonsense_and_hold_across_scenes()
    {
        var scenes = new SceneRegistry();
        scenes.Add("A", _ => { });
        scenes.Add("B", _ => { });
        using var world = new World(scenes);
        world.Scenes.LoadNow("A");
        var quality = RenderSystem.For(world).Quality;
        // NaN needs its own case, as every ordered comparison with it is false and a plain test
        // for "zero or less" lets it through.
        foreach (float bad in new[] { 0f, -1f, float.NaN })
        {
            Assert.Throws<ArgumentOutOfRangeException>(() => quality.DrawDistance = bad);
            Assert.Throws<ArgumentOutOfRangeException>(() => quality.DetailDistanceScale = bad);
            Assert.Throws<ArgumentOutOfRangeException>(() => quality.ShadowDistanceScale = bad);
            Assert.Throws<ArgumentOutOfRangeException>(() => quality.ShadowResolutionScale = bad);
        }
        quality.DrawDistance = 250f;
        quality.ShadowResolutionScale = 0.5f;
        // Quality outlives the scene it was set in.
        world.Scenes.LoadNow("B");
        Assert.Equal(250f, RenderSystem.For(world).Quality.DrawDistance);
        Assert.Equal(0.5f, RenderSystem.For(world).Quality.ShadowResolutionScale);
    }
}
