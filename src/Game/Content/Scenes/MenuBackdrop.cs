/*
 * Composes the scene shown behind the menus, with the platform at the world origin and the rest
 * placed around it. Build sets the sky, fog and shadow settings, then hangs the sun, landscape,
 * turntable and camera under one "Backdrop" object. The landscape helpers merge repeated pieces,
 * such as lamps, hills or road dashes, into shared meshes instead of making an object for each.
 * Positions are fixed numbers that depend on one another: the road's centre at x = 7 returns in
 * the paint, lamps and hills, so move them together. Hills and rocks are scattered from fixed
 * seeds, which keeps the view the same each time.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Models;

namespace Game.Content.Scenes;

/// <summary>
/// The 3D scene behind every menu: the red sports car (or the player's own) turning slowly on a lit platform beside a highway at dusk,
/// street lamps glowing along the road, hills against an orange sky, the low sun flaring on the horizon.
/// </summary>
internal static class MenuBackdrop
{
    /// <param name="carAtRight">Where the car sits on screen: right of the menu column, or centred under the panels.</param>
    /// <param name="playersCar">Show the player's own car as the garage left it instead of the red show car.</param>
    public static void Build(World world, bool carAtRight = true, bool playersCar = false)
    {
        var render = RenderSystem.For(world);
        // These settings belong to the world's render system, not to the backdrop object, so they
        // affect whatever else this world draws.
        var s = render.Settings;
        s.SkyTopColour = new Colour(0.14f, 0.16f, 0.42f);
        s.SkyHorizonColour = new Colour(0.98f, 0.55f, 0.3f);
        s.SkyGroundColour = new Colour(0.2f, 0.16f, 0.2f);
        s.FogColour = new Colour(0.78f, 0.46f, 0.34f);
        s.FogStart = 70f;
        s.FogEnd = 480f;
        s.AmbientSkyColour = new Colour(0.55f, 0.46f, 0.62f);
        s.AmbientGroundColour = new Colour(0.24f, 0.18f, 0.16f);
        s.ShadowDistance = 30f;
        s.ShadowMapSize = 1024;
        render.SetCurvature(new Vector3(0f, 0.8f, 0f));

        var root = world.CreateObject("Backdrop");
        var sun = world.CreateObject("Sun", root);
        sun.Transform.Rotation = Rotation.Euler(20f, 152f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        light.Colour = new Colour(1f, 0.78f, 0.58f);
        var flareObject = world.CreateObject("SunFlare", root);
        // Placed against the light's direction, where the sunlight comes from. The distance must
        // stay below the camera's far plane of 1000.
        flareObject.Transform.Position = -sun.Transform.Forward * 900f;
        var flare = flareObject.AddComponent<LensFlare>();
        flare.Bends = false;
        flare.Size = 0.2f;
        flare.Colour = new Colour(1f, 0.75f, 0.45f);

        BuildGround(world, root);
        BuildLamps(world, root);
        BuildHills(world, root);
        BuildRocks(world, root);

        var turntable = world.CreateObject("Turntable", root);
        turntable.Transform.Position = new Vector3(0f, 0f, 0f);
        EngineShowcaseScene.Renderer(turntable, MeshGenerators.Cylinder(3.4f, 0.16f, 40),
            new Material("Platform", new Colour(0.16f, 0.17f, 0.2f)) { Metallic = 0.6f, Glossiness = 0.7f }).CastShadows = false;
        var ring = world.CreateObject("TurntableRing", turntable);
        // Wider and lower than the platform, so only its glowing edge shows.
        ring.Transform.LocalPosition = new Vector3(0f, -0.03f, 0f);
        // Radius 3.55 against 3.4 leaves a rim of 0.15 showing. Its top is at -0.03 + 0.05 = 0.02,
        // under the platform's top at 0.08.
        EngineShowcaseScene.Renderer(ring, MeshGenerators.Cylinder(3.55f, 0.1f, 40),
            new Material("PlatformGlow", new Colour(1f, 0.48f, 0.1f)) { EmissionColour = new Colour(1f, 0.42f, 0.08f) }).CastShadows = false;
        // The car hangs on its own object so that it turns while the platform stays still. At 14
        // degrees a second, one turn takes about 26 seconds. The height of 0.09 puts it just above
        // the platform's top.
        var spinner = world.CreateObject("Spinner", turntable);
        spinner.Transform.LocalPosition = new Vector3(0f, 0.09f, 0f);
        spinner.Transform.LocalRotation = Rotation.Euler(0f, 215f, 0f);
        spinner.AddComponent<EngineShowcaseScene.Spin>().DegreesPerSecond = 14f;
        if (playersCar) PlayerShowCar.Build(world, spinner);
        else Models.CarModelLibrary.ShowPiece(world, EngineShowcaseScene.ShowcaseCarId, spinner);

        var cameraObject = world.CreateObject("Main Camera", root);
        cameraObject.Tag = "MainCamera";
        // The camera looks past the car so it sits right of the menu column (or high in the middle, above the cards).
        var look = carAtRight ? new Vector3(-2.3f, 0.9f, 0f) : new Vector3(0.6f, 0.1f, 0f);
        // The same position serves both views; only the aim differs. It must be set before the
        // rotation, which is worked out from it: for the right-hand view the direction is (2.9,
        // -1.4, 7.4).
        cameraObject.Transform.Position = new Vector3(-5.2f, 2.3f, -7.4f);
        cameraObject.Transform.Rotation = Rotation.LookRotation(look - cameraObject.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClipPlane = 1000f;
        cameraObject.AddComponent<Engine.Audio.AudioListener>();
    }

    private static void BuildGround(World world, SceneObject root)
    {
        var ground = world.CreateObject("Ground", root);
        // Sand, asphalt and paint lie at -0.03, -0.01 and 0.002. The small steps keep the flat
        // surfaces from flickering through one another.
        ground.Transform.Position = new Vector3(0f, -0.03f, 150f);
        EngineShowcaseScene.Renderer(ground, MeshGenerators.Plane(600f, 700f, 20, 60),
            new Material("Sand", new Colour(0.36f, 0.28f, 0.24f)) { Glossiness = 0.05f }).CastShadows = false;

        var road = world.CreateObject("Road", root);
        road.Layer = GameLayers.Road;
        road.Transform.Position = new Vector3(7f, -0.01f, 150f);
        EngineShowcaseScene.Renderer(road, MeshGenerators.Plane(10f, 700f, 2, 140),
            new Material("Asphalt", new Colour(0.2f, 0.2f, 0.23f)) { Glossiness = 0.35f }).CastShadows = false;

        var lines = new MeshBuilder();
        // The markings object stays at x = 0, so these are world positions: the asphalt spans 2 to
        // 12 and the edge lines run 0.4 inside it.
        foreach (float x in new[] { 2.4f, 11.6f }) lines.AddMesh(MeshGenerators.Plane(0.16f, 700f, 1, 140), Matrix4x4.CreateTranslation(x, 0.012f, 0f));
        // A dash of 3.2 every 9 units leaves gaps of 5.8. z is relative to the markings object,
        // which is then moved 150 forward with the road.
        for (float z = -350f; z < 350f; z += 9f) lines.AddMesh(MeshGenerators.Plane(0.15f, 3.2f, 1, 2), Matrix4x4.CreateTranslation(7f, 0.012f, z));
        var markings = world.CreateObject("RoadMarkings", root);
        markings.Transform.Position = new Vector3(0f, -0.01f, 150f);
        EngineShowcaseScene.Renderer(markings, lines.Build("MenuRoadMarkings"),
            new Material("Paint", new Colour(0.95f, 0.9f, 0.75f)) { Glossiness = 0.3f }).CastShadows = false;
    }

    private static void BuildLamps(World world, SceneObject root)
    {
        var poles = new MeshBuilder();
        var bulbs = new MeshBuilder();
        for (float z = -10f; z < 400f; z += 28f)
        {
            // Matrices apply from left to right here, so a part is first placed on the lamp and
            // then moved with it. x = 13 stands one unit outside the road's edge.
            var at = Matrix4x4.CreateTranslation(13f, 0f, z);
            poles.AddMesh(MeshGenerators.Cylinder(0.09f, 6f, 8), Matrix4x4.CreateTranslation(0f, 3f, 0f) * at);
            // The arm reaches from 0.05 to -1.75 beside the pole, which brings the lamp head over
            // the road.
            poles.AddMesh(MeshGenerators.Box(new Vector3(1.8f, 0.12f, 0.16f)), Matrix4x4.CreateTranslation(-0.85f, 5.95f, 0f) * at);
            bulbs.AddMesh(MeshGenerators.Box(new Vector3(0.6f, 0.12f, 0.3f)), Matrix4x4.CreateTranslation(-1.55f, 5.85f, 0f) * at);
        }
        var poleObject = world.CreateObject("LampPoles", root);
        EngineShowcaseScene.Renderer(poleObject, poles.Build("LampPoles"), new Material("Steel", new Colour(0.35f, 0.36f, 0.4f)) { Metallic = 0.7f, Glossiness = 0.5f });
        var bulbObject = world.CreateObject("LampBulbs", root);
        EngineShowcaseScene.Renderer(bulbObject, bulbs.Build("LampBulbs"),
            new Material("LampGlow", new Colour(1f, 0.85f, 0.55f)) { EmissionColour = new Colour(1f, 0.8f, 0.45f) }).CastShadows = false;
    }

    private static void BuildHills(World world, SceneObject root)
    {
        // The draws below come in a fixed order, so adding or removing one changes all the hills
        // after it.
        var random = new GameRandom(21);
        var hills = new MeshBuilder();
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Scale comes before the move, or the offset would be scaled too. Sides alternate
            // about the road's centre: left hills are centred between x = -163 and -53, right ones
            // between 67 and 177. The -3 sinks their base below the sand.
            var at = Matrix4x4.CreateScale(random.Range(35f, 70f), random.Range(16f, 38f), random.Range(35f, 60f))
                     * Matrix4x4.CreateTranslation(side * random.Range(60f, 170f) + 7f, -3f, random.Range(110f, 320f));
            hills.AddMesh(MeshGenerators.Sphere(1f, 5, 9), at);
        }
        var hillObject = world.CreateObject("Hills", root);
        EngineShowcaseScene.Renderer(hillObject, hills.Build("MenuHills"), new Material("Hillside", new Colour(0.3f, 0.22f, 0.24f)) { Glossiness = 0.05f });
    }

    // Low boulders scattered off the road: they give the flat sand depth and catch the low sun.
    private static void BuildRocks(World world, SceneObject root)
    {
        var random = new GameRandom(5);
        var rocks = new MeshBuilder();
        // One low-detail boulder is reused; the matrix alone makes the copies differ.
        var boulder = MeshGenerators.Sphere(1f, 3, 6);
        for (int i = 0; i < 40; i++)
        {
            float x = random.Range(-60f, -5f);
            // Every third rock goes to the far side, beyond the road's edge at 12 and the lamps at
            // 13. The first draw is used up even when it is replaced.
            if (i % 3 == 0) x = random.Range(17f, 50f);
            float z = random.Range(-8f, 160f);
            // A rock at x = -5.5, z = 2 is dropped, so there can be fewer than 40.
            if (MathF.Abs(x) < 6f && z < 6f) continue;   // keep the platform clear
            // Distant rocks grow so that they still show: the factor is 1 at z = 0, 2 at 80 and 3
            // at 160.
            float size = random.Range(0.4f, 1.6f) * (1f + z / 80f);
            // Stretch, then turn, then move. Turning after the move would swing the rock around
            // the origin, possibly onto the road or platform.
            var at = Matrix4x4.CreateScale(size * random.Range(0.8f, 1.5f), size * random.Range(0.4f, 0.8f), size * random.Range(0.8f, 1.4f))
                     * Matrix4x4.CreateRotationY(random.Range(0f, MathF.PI))
                     * Matrix4x4.CreateTranslation(x, -0.1f, z);
            rocks.AddMesh(boulder, at);
        }
        var rockObject = world.CreateObject("Rocks", root);
        EngineShowcaseScene.Renderer(rockObject, rocks.Build("MenuRocks"), new Material("Rock", new Colour(0.42f, 0.3f, 0.26f)) { Glossiness = 0.1f });
    }
}
