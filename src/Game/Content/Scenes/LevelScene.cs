using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Content.Data;
using Game.Content.Models;
using Game.Content.Ui;
using Game.Run;
using Game.Vehicle;

namespace Game.Content.Scenes;

/// <summary>
/// A driving level: the player's car on a long straight highway through the level's world, under its sky, fog and
/// sun, with its music; the level canvas with the on-screen controls, the wallet and the driving settings; the run's
/// road, spawners and traffic. Keyboard arrows or WASD drive as well. Every level of <see cref="LevelTable"/> is
/// built here, registered as "Level1" … "Level30".
/// </summary>
public static class LevelScene
{
    public static readonly string FirstLevel = LevelTable.SceneName(1);
    public static readonly Vector3 Curvature = new(0f, 0.9f, 0f);
    // The middle of the run's road: the autopilot and the spawners lay their lanes across the spawn point.
    public static readonly Vector3 CarStart = new(0f, CarLineup.OriginHeight + 0.05f, 0f);

    /// <summary>Adds every level of the table to the registry.</summary>
    public static void Register(SceneRegistry registry)
    {
        foreach (var plan in LevelTable.All) registry.Add(plan.SceneName, world => Build(world, plan.Number));
    }

    public static void Build(World world, int levelNumber)
    {
        var plan = LevelTable.Of(levelNumber);
        var render = RenderSystem.For(world);
        WorldThemes.Apply(world, plan.Theme);
        render.Settings.ShadowDistance = 45f;
        render.Settings.ShadowMapSize = 1024;
        render.SetCurvature(Curvature);

        var managers = LevelManagers.Build(world, plan.Theme);
        var canvasGroup = LevelCanvas.Build(world, managers, plan);

        // A run that goes on after a crash: the level is laid out around the crash's distance.
        var continued = RunContinuation.For(world).TakeFor(plan.SceneName);
        float along = continued?.CrashPosition.Z - CarStart.Z ?? 0f;
        CarLineup.Build(world, managers.Cars.SceneObject, CarStart + new Vector3(0f, 0f, along));
        RunSetup.Build(world, plan.Theme, managers.Cars.SceneObject, canvasGroup, along, LevelTable.ObstacleOrder.Take(plan.ObstacleKinds));
        if (continued != null) RunSetup.GoOn(world, continued);

        LevelTraffic.Build(world, managers.Cars.SceneObject, plan);
        if (plan.Theme.CarLamps > 0f) world.CreateObject("CarLamps").AddComponent<CarLamps>().Strength = plan.Theme.CarLamps;
        LevelCamera.Build(world);
    }
}
