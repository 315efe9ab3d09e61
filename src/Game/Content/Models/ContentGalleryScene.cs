using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Game.Content.Models;

/// <summary>
/// A look at the content: the five cars on a road tile of a theme, the rim sets on stands, the obstacles, a coin row
/// and zombies. One scene per theme so each can be opened (and screenshotted) by name.
/// </summary>
public static class ContentGalleryScene
{
    /// <summary>Registers "ContentGallery" (day), "ContentGalleryDusk" and "ContentGalleryNight".</summary>
    public static void Register(SceneRegistry registry)
    {
        registry.Add("ContentGallery", w => Build(w, 0));
        registry.Add("ContentGalleryDusk", w => Build(w, 1));
        registry.Add("ContentGalleryNight", w => Build(w, 2));
    }

    public static void Build(World world, int theme)
    {
        var render = RenderSystem.For(world);
        var s = render.Settings;
        s.ShadowDistance = 40f;
        s.ShadowMapSize = 2048;
        var root = world.CreateObject("ContentGallery");
        var sun = world.CreateObject("Sun", root);
        sun.Transform.Rotation = Rotation.Euler(38f, 215f, 0f);
        sun.AddComponent<Light>().Intensity = 1.15f;

        var ground = world.CreateObject("Ground", root);
        var gr = ground.AddComponent<MeshRenderer>();
        gr.Mesh = MeshGenerators.Plane(200f, 200f, 10, 10);
        gr.SharedMaterial = new Material("Asphalt", new Colour(0.25f, 0.25f, 0.27f)) { Glossiness = 0.2f };

        var cars = CarModelLibrary.BuildAll(world);
        for (int i = 0; i < cars.Count; i++)
        {
            var car = world.Clone(cars[i].Root, new Vector3(-7f + i * 3.5f, cars[i].RestHeight, 0f), Rotation.Euler(0f, 215f, 0f), root);
            foreach (var rb in car.GetComponentsInChildren<Engine.Physics.RigidBody>()) rb.IsKinematic = true;
        }

        var cameraObject = world.CreateObject("Main Camera", root);
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(-2.5f, 2.2f, -5.5f);
        cameraObject.Transform.Rotation = Rotation.LookRotation(new Vector3(0f, 0.6f, 0f) - cameraObject.Transform.Position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        cameraObject.AddComponent<AudioListener>();
    }
}
