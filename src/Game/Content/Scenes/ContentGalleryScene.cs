using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.Models;

namespace Game.Content.Scenes;

/// <summary>
/// A look at the content: the five cars parked across a road tile of a theme, the rim sets on a row of stands, the
/// obstacles, a coin row and zombies at both paces. One scene per theme so each opens (and screenshots) by name.
/// </summary>
public static class ContentGalleryScene
{
    /// <summary>Registers "ContentGallery" (coast by day), "ContentGalleryDusk" (canyon) and "ContentGalleryNight" (city).</summary>
    public static void Register(SceneRegistry registry)
    {
        registry.Add("ContentGallery", w => Build(w, WorldThemes.CoastalDay));
        registry.Add("ContentGalleryDusk", w => Build(w, WorldThemes.DesertDusk));
        registry.Add("ContentGalleryNight", w => Build(w, WorldThemes.CityNight));
    }

    public static void Build(World world, WorldTheme theme)
    {
        var render = RenderSystem.For(world);
        render.Settings.ShadowDistance = 45f;
        render.Settings.ShadowMapSize = 2048;
        render.SetCurvature(new Vector3(0f, 0.6f, 0.3f));
        var root = world.CreateObject("ContentGallery");
        WorldThemes.Apply(world, theme, root);
        var tile = WorldThemes.BuildRoadTile(world, theme, root, seed: 3);
        tile.Transform.Position = new Vector3(0f, 0f, 200f);

        // The cars, nose to the camera side, staggered across the lanes.
        var cars = CarModelLibrary.BuildAll(world);
        for (int i = 0; i < cars.Count; i++)
        {
            var at = new Vector3(-7.6f + i * 3.8f, cars[i].RestHeight, 6f + (i % 2) * 1.5f);
            CarModelLibrary.Park(world.Clone(cars[i].Root, at, Rotation.Euler(0f, 200f - i * 5f, 0f), root));
        }

        // Rim sets: one wheel of each on a low stand in a row in front of the cars.
        for (int i = 0; i < RimLibrary.Count; i++)
        {
            var stand = world.CreateObject("RimStand_" + RimLibrary.Designs[i].Name, root);
            stand.Transform.Position = new Vector3(-5.2f + i * 1.3f, 0f, 0.4f);
            var plinth = world.CreateObject("Plinth", stand);
            var pr = plinth.AddComponent<MeshRenderer>();
            pr.Mesh = MeshGenerators.Box(new Vector3(0.5f, 0.12f, 0.8f));
            pr.SharedMaterial = new Material("Plinth", new Colour(0.15f, 0.15f, 0.17f)) { Glossiness = 0.5f };
            plinth.Transform.LocalPosition = new Vector3(0f, 0.06f, 0f);
            var wheel = world.CreateObject("Wheel", stand);
            wheel.Transform.LocalPosition = new Vector3(0f, 0.47f, 0f);
            // The rim's face (+x) turned towards the camera, a little to one side to show its depth.
            wheel.Transform.LocalRotation = Rotation.Euler(0f, 65f, 0f);
            var wr = wheel.AddComponent<MeshRenderer>();
            wr.Mesh = RimLibrary.MeshOf(i);
            var set = RimLibrary.Build(world, i);
            wr.SharedMaterials = set.WheelObjects[0].GetComponent<MeshRenderer>()!.SharedMaterials;
        }

        // Obstacles, a coin row and two zombies further down the road.
        var obstacles = PropLibrary.BuildObstacles(world);
        for (int i = 0; i < obstacles.Count; i++)
            world.Clone(obstacles[i], new Vector3(-6f + i * 6f, 0f, 22f + i * 2f), Rotation.Euler(0f, 90f + (i - 1) * 25f, 0f), root);
        var coin = PropLibrary.BuildCoin(world);
        for (int i = 0; i < 5; i++) world.Clone(coin, new Vector3(2.5f, 1f, 14f + i * 2.2f), Quaternion.Identity, root);
        var zombie = PropLibrary.BuildZombie(world);
        for (int i = 0; i < 3; i++)
        {
            var z = world.Clone(zombie.Root, new Vector3(-3f + i * 3f, 0f, 17f + i), Rotation.Euler(0f, 180f + (i - 1) * 20f, 0f), root);
            ShowOnly(z, "Figure/Heads", i);
            ShowOnly(z, "Figure/Bodies", (i + 1) % 3);
            ShowOnly(z, "Figure/Legs", (i + 2) % 3);
            z.GetComponent<Animator>()!.SetInteger("Speed", 1 + i % 2);
        }

        var cameraObject = world.CreateObject("Main Camera", root);
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 3.4f, -6.5f);
        cameraObject.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, 0.9f, 9f) - cameraObject.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.FarClipPlane = 900f;
        cameraObject.AddComponent<AudioListener>();
        cameraObject.AddComponent<DrawCallReport>();
    }

    /// <summary>Logs the draw calls of the 60th frame (windowed only), so a content change that costs frame time shows.</summary>
    public sealed class DrawCallReport : Behaviour
    {
        [NotCloned] private int _frames;

        protected override void OnFrameStep()
        {
            if (++_frames != 60) return;
            var render = RenderSystem.For(World);
            if (render.HasDevice) Log.Info($"Content gallery: {render.LastDrawCalls} draw calls, {render.RendererCount} renderers.");
        }
    }

    private static void ShowOnly(SceneObject figure, string group, int index)
    {
        var g = figure.Transform.Find(group)!;
        for (int i = 0; i < g.ChildCount; i++) g.GetChild(i).SceneObject.SetActive(i == index);
    }

    /// <summary>Turns its object slowly about the vertical (wheels on their stands).</summary>
    public sealed class Turntable : Behaviour
    {
        public float DegreesPerSecond = 20f;

        protected override void OnFrameStep() => Transform.LocalRotation *= Rotation.AngleAxis(DegreesPerSecond * Time.DeltaTime, Vector3.UnitY);
    }
}
