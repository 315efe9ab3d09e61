/*
 * Builds the garage showroom in code. Build sets a dark look for the renderer, then creates the
 * managers, whose GarageManager goes to the canvas and whose car holder goes to the line-up, so
 * they have to come first. BuildHall merges floor markings, walls and lights into a few meshes
 * around the world origin, and BuildCamera places the camera and its named viewpoints around the
 * same point. PlatformTop and CarCentre keep the platform, car and camera in agreement.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Ads;
using Game.Audio;
using Game.Cameras;
using Game.Content.Sounds;
using Game.Content.Ui;
using Game.Garage;

namespace Game.Content.Scenes;

/// <summary>
/// The garage: a dark showroom hall with a glossy floor, a lit turntable platform and light strips, the chosen car on
/// "SpawnPoint" with its saved rims and paint, the orbiting garage camera with its "CameraPositions" viewpoints, and
/// the showroom canvas (top panel, details panel, car navigation, drive button).
/// </summary>
public static class GarageScene
{
    public const string Name = "Garage";
    /// <summary>
    /// Height of the deck above the floor. The disc, its collider, the turning dashes and the car's
    /// starting height all derive from it, so changing it moves them together.
    /// </summary>
    public const float PlatformTop = 0.12f;
    /// <summary>
    /// The point the camera target sits on and the default view looks at, 0.8 above the floor on
    /// the platform's axis.
    /// </summary>
    public static readonly Vector3 CarCentre = new(0f, 0.8f, 0f);

    public static void Build(World world)
    {
        var render = RenderSystem.For(world);
        var settings = render.Settings;
        settings.SkyTopColour = new Colour(0.03f, 0.035f, 0.05f);
        settings.SkyHorizonColour = new Colour(0.09f, 0.1f, 0.13f);
        settings.SkyGroundColour = new Colour(0.04f, 0.04f, 0.05f);
        settings.FogColour = new Colour(0.05f, 0.055f, 0.07f);
        // Seen from the default camera place, about 7 m from the centre, the far wall is roughly
        // 21 m away, so fog barely touches it. A much larger hall would start to fade out.
        settings.FogStart = 18f;
        settings.FogEnd = 60f;
        settings.AmbientSkyColour = new Colour(0.58f, 0.6f, 0.68f);
        settings.AmbientGroundColour = new Colour(0.2f, 0.2f, 0.22f);
        settings.ShadowDistance = 20f;
        settings.ShadowMapSize = 1024;
        settings.ShadowStrength = 0.75f;
        // No curvature, so the hall's floor and walls stay straight; EngineShowcaseScene uses the
        // same call to bend its road.
        render.SetCurvature(Vector3.Zero);

        var managers = BuildManagers(world);
        GarageCanvas.Build(world, managers.Garage);
        BuildHall(world);

        var key = world.CreateObject("KeyLight");
        key.Transform.Rotation = Rotation.Euler(58f, 35f, 0f);
        key.AddComponent<Light>().Intensity = 1.05f;

        // The car's origin is not at its wheels: OriginHeight is added to the deck's height so
        // that it starts at the right level above the platform.
        CarLineup.Build(world, managers.Holder, new Vector3(0f, PlatformTop + CarLineup.OriginHeight, 0f), Rotation.Euler(0f, 0f, 0f));
        BuildCamera(world);
    }

    /// <summary>
    /// Carries the two results of BuildManagers that later steps of Build need.
    /// </summary>
    private sealed record Managers(GarageManager Garage, SceneObject Holder);

    private static Managers BuildManagers(World world)
    {
        var root = world.CreateObject("GameManagers");
        var garage = root.AddComponent<GarageManager>();
        garage.isGarage = true;
        root.AddComponent<AnimationManager>();
        root.AddComponent<GarageBackHandler>();
        var holder = world.CreateObject("CarHolder", root);
        holder.AddComponent<CarHolderManager>();
        root.AddComponent<AudioSourceManager>();
        root.AddComponent<AdsManager>();
        root.AddComponent<AdsManager_Admob>();
        SceneSounds.Build(world, root, SoundLibrary.MenuMusic("Garage"), SceneSounds.MenuMusicVolume);
        return new Managers(garage, holder);
    }

    private static void BuildHall(World world)
    {
        var hall = world.CreateObject("Hall");
        var floor = world.CreateObject("Floor", hall);
        floor.Layer = GameLayers.Road;
        Renderer(floor, MeshGenerators.Plane(80f, 80f, 8, 8),
            new Material("Floor", new Colour(0.11f, 0.115f, 0.13f)) { Glossiness = 0.85f, Metallic = 0.1f }, shadows: false);
        // The floor plane has no thickness, so the collider is a slab 0.2 thick, lowered by 0.1 to
        // bring its top exactly to the visible surface at y = 0.
        var ground = floor.AddComponent<BoxCollider>();
        ground.Size = new Vector3(80f, 0.2f, 80f);
        ground.Center = new Vector3(0f, -0.1f, 0f);

        // The platform the car stands on: a low disc with a glowing rim; its light dashes turn.
        var platform = world.CreateObject("Platform", hall);
        platform.Layer = GameLayers.Road;
        Renderer(platform, MeshGenerators.Cylinder(3.4f, PlatformTop, 48),
            new Material("PlatformTop", new Colour(0.2f, 0.21f, 0.24f)) { Glossiness = 0.9f, Metallic = 0.4f }, shadows: false);
        // The cylinder is centred on its origin, so half its height lifts it to stand on the floor
        // with its top at PlatformTop. The collider has the same height and follows the object.
        platform.Transform.LocalPosition = new Vector3(0f, PlatformTop * 0.5f, 0f);
        var deck = platform.AddComponent<BoxCollider>();
        deck.Size = new Vector3(6.6f, PlatformTop, 6.6f);
        var rim = world.CreateObject("PlatformRim", hall);
        // Only 0.06 wider than the platform, so a thin glowing ring shows around its foot, from
        // 0.005 to 0.055 above the floor.
        Renderer(rim, MeshGenerators.Cylinder(3.46f, 0.05f, 48),
            new Material("Glow", new Colour(0.2f, 0.5f, 1f)) { EmissionColour = new Colour(0.25f, 0.6f, 1f), Glossiness = 0.9f }, shadows: false);
        rim.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        // The dashes are an object of their own so that CarRotate turns them while the platform
        // and its collider stay still.
        var dashes = world.CreateObject("Turntable", hall);
        dashes.Transform.LocalPosition = new Vector3(0f, PlatformTop + 0.002f, 0f);
        var dashMesh = new MeshBuilder();
        for (int i = 0; i < 24; i++)
        {
            float a = i * MathF.Tau / 24f;
            // Turning by -a points each dash's long side outward from the centre. At i = 6, a
            // quarter turn, the dash lies at (0, 0, 3.05) along Z. Reaching from 2.8 to 3.3, it
            // stays on the disc of radius 3.4.
            dashMesh.AddMesh(MeshGenerators.Box(new Vector3(0.5f, 0.004f, 0.06f)),
                Matrix4x4.CreateRotationY(-a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 3.05f, 0f, MathF.Sin(a) * 3.05f));
        }
        Renderer(dashes, dashMesh.Build("PlatformDashes"),
            new Material("Dash", new Colour(0.9f, 0.55f, 0.2f)) { EmissionColour = new Colour(1f, 0.55f, 0.15f) }, shadows: false);
        dashes.AddComponent<CarRotate>();

        // The hall's wall: panels with light bands, all round the platform.
        var walls = new MeshBuilder();
        var strips = new MeshBuilder();
        // Sixteen flat panels close the circle: at radius 14 each must cover 2 * 14 * tan(11.25°),
        // about 5.57, and they are 5.6 wide. Changing the count or the radius means working out
        // the width again.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var at = new Vector3(MathF.Cos(a) * 14f, 0f, -MathF.Sin(a) * 14f);
            // Turns a panel's local +Z away from the centre, which makes -Z its inner face. The
            // light strips rely on this.
            var turn = Matrix4x4.CreateRotationY(MathF.Atan2(at.X, at.Z));
            walls.AddMesh(MeshGenerators.Box(new Vector3(5.6f, 7f, 0.3f)), turn * Matrix4x4.CreateTranslation(at + new Vector3(0f, 3.5f, 0f)));
            // The strip is first set at -0.18 in the panel's own space, then turned and moved with
            // it. The wall's inner face is at -0.15 and the strip's back at -0.155, so it floats
            // just clear of the wall.
            foreach (float y in new[] { 0.5f, 4.6f })
                strips.AddMesh(MeshGenerators.Box(new Vector3(5.4f, 0.09f, 0.05f)),
                    Matrix4x4.CreateTranslation(0f, y, -0.18f) * turn * Matrix4x4.CreateTranslation(at));
        }
        var wall = world.CreateObject("Walls", hall);
        Renderer(wall, walls.Build("HallWalls"), new Material("Wall", new Colour(0.22f, 0.23f, 0.26f)) { Glossiness = 0.3f }, shadows: false);
        var light = world.CreateObject("WallLights", hall);
        Renderer(light, strips.Build("HallStrips"),
            new Material("Strip", new Colour(0.9f, 0.93f, 1f)) { EmissionColour = new Colour(0.85f, 0.9f, 1f) }, shadows: false);

        // Overhead light panels: a ring above the platform.
        var ceiling = new MeshBuilder();
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.Tau / 8f;
            // The extra quarter turn lays the long side along the ring, unlike the platform's
            // dashes, which point outward. At i = 0 the panel is at (3.4, 6, 0) and runs along Z.
            ceiling.AddMesh(MeshGenerators.Box(new Vector3(2.4f, 0.05f, 0.35f)),
                Matrix4x4.CreateRotationY(-a + MathF.PI / 2f) * Matrix4x4.CreateTranslation(MathF.Cos(a) * 3.4f, 6f, MathF.Sin(a) * 3.4f));
        }
        var panels = world.CreateObject("CeilingLights", hall);
        Renderer(panels, ceiling.Build("CeilingPanels"),
            new Material("Panel", Colour.White) { EmissionColour = new Colour(1f, 0.98f, 0.94f) }, shadows: false);
    }

    private static void BuildCamera(World world)
    {
        var target = world.CreateObject("CameraTarget", CarCentre, Quaternion.Identity);
        var positions = world.CreateObject("CameraPositions");
        // Same place as the camera's own starting position below; change both together so the
        // default view and the opening view agree.
        Viewpoint(world, positions, "DefaultPosition", new Vector3(-4.6f, 1.9f, 5.2f), CarCentre);
        Viewpoint(world, positions, "RimPosition", new Vector3(-3.2f, 0.7f, 1.5f), new Vector3(-0.8f, 0.4f, 1.3f));
        // The tuning cards stand on the left of the screen: these two views keep the car to the right of them.
        Viewpoint(world, positions, "TireWidthPosition", new Vector3(0.8f, 0.8f, 7f), new Vector3(0.8f, 0.4f, 0f));
        Viewpoint(world, positions, "GlassOpacityPosition", new Vector3(-3.6f, 1.7f, 1.6f), new Vector3(0f, 1.1f, 1.1f));

        var cameraObject = world.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(-4.6f, 1.9f, 5.2f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 200f;
        var garageCamera = cameraObject.AddComponent<GarageCamera>();
        // The camera object gets no rotation here; the garage camera is given the target to work
        // from instead.
        garageCamera.target = target;
        garageCamera.bAutoRotate = true;
        cameraObject.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Turns a position and a point to look at into an object facing that point. The two must
    /// differ, since a zero direction has no rotation.
    /// </summary>
    private static void Viewpoint(World world, SceneObject parent, string name, Vector3 position, Vector3 lookAt) =>
        world.CreateObject(name, position, Rotation.LookRotation(lookAt - position), parent);

    /// <summary>
    /// Adds a renderer with one material and makes the caller decide on shadows. The hall's pieces
    /// pass false, so walls and ceiling panels don't darken the car under the key light.
    /// </summary>
    private static void Renderer(SceneObject obj, MeshData mesh, Material material, bool shadows)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = shadows;
    }
}
