using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Cars;

namespace Game.Content.Level1;

/// <summary>
/// The first driving level: the player's car on a long straight highway on a clear afternoon, the level canvas with
/// the on-screen controls, the wallet and the driving settings, music and interface sounds. Keyboard arrows or WASD
/// drive as well.
/// </summary>
public static class Level1Scene
{
    public const string Name = "Level1";
    public static readonly Vector3 Curvature = new(0f, 0.9f, 0f);
    // The middle of the run's road: the autopilot and the spawners lay their lanes across the spawn point.
    public static readonly Vector3 CarStart = new(0f, Garage.CarLineup.OriginHeight + 0.05f, 0f);

    public static void Build(World world)
    {
        var render = RenderSystem.For(world);
        var settings = render.Settings;
        settings.SkyTopColour = new Colour(0.2f, 0.42f, 0.8f);
        settings.SkyHorizonColour = new Colour(0.8f, 0.86f, 0.92f);
        settings.SkyGroundColour = new Colour(0.52f, 0.6f, 0.55f);
        settings.FogColour = settings.SkyHorizonColour;
        settings.FogStart = 70f;
        settings.FogEnd = 420f;
        settings.AmbientSkyColour = new Colour(0.46f, 0.5f, 0.6f);
        settings.AmbientGroundColour = new Colour(0.28f, 0.26f, 0.22f);
        settings.ShadowDistance = 45f;
        settings.ShadowMapSize = 1024;
        render.SetCurvature(Curvature);

        var managers = LevelManagers.Build(world);
        var canvasGroup = LevelCanvas.Build(world, managers);

        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(38f, 150f, 0f);
        sun.AddComponent<Light>().Intensity = 1.15f;

        Garage.CarLineup.Build(world, managers.Cars.SceneObject, CarStart);
        Run.RunSetup.Build(world, managers.Cars.SceneObject, managers.Sounds, canvasGroup);

        LevelTraffic.Build(world, managers.Cars.SceneObject);
        LevelCamera.Build(world);
    }
}
