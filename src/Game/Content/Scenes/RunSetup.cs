using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content.Models;
using Game.Content.Ui;
using Game.Run;
using Game.SceneEffects;

namespace Game.Content.Scenes;

/// <summary>
/// Turns a driving level into a run: the spawn point with the player's car on it, the endless ring of road tiles with
/// their zones, the recovery of a stuck or overturned car, the particle effects, the obstacle and collectible spawners with their templates, the crash and hit
/// sounds and the level-end window.
/// </summary>
public static class RunSetup
{
    public const int TileCount = 4;
    public const float TileLength = RunRoad.TileLength;

    /// <summary>Where the first tile starts: a stretch of road lies behind the car at the start.</summary>
    public const float FirstTileZ = -120f;

    /// <param name="cars">Everything under it that has wheels (the level's car models) keeps its wheels on the road.</param>
    /// <param name="theme">The world the road runs through.</param>
    /// <param name="along">How far along the road the run starts: 0 for a fresh run, the crash's distance for a run that goes on.</param>
    public static void Build(World world, WorldTheme theme, SceneObject cars, SceneObject canvasGroup, float along = 0f)
    {
        KeepWheelsOnTheRoad(world, cars);

        var root = world.CreateObject("RunManagers");
        var road = root.AddComponent<RoadGenerator>();
        root.AddComponent<CarRecovery>();
        for (int i = 0; i < TileCount; i++)
        {
            var tile = RunRoad.Tile(world, theme, i);
            tile.Transform.Position = new Vector3(0f, 0f, along + FirstTileZ + i * TileLength);
            AddZone(world, tile);
            road.tiles.Add(tile);
        }

        EffectModels.Build(world, root.AddComponent<ParticleManager>());
        root.AddComponent<ObstacleManager>().obstacleTemplates = RunTemplates.Obstacles(world);
        root.AddComponent<CollectibleManager>().collectibleTemplates = [RunTemplates.Coin(world), RunTemplates.Zombie(world)];

        var canvas = canvasGroup.Transform.Find("Canvas")?.SceneObject
                     ?? throw new InvalidOperationException("A driving level needs \"CanvasGroup\" / \"Canvas\" for its level-end window.");
        var window = LevelEndWindowUi.Build(canvas);
        // Under the loading image, which covers everything while the next scene loads.
        var loading = canvas.Transform.Find("LoadingImage");
        if (loading != null) window.Transform.SetSiblingIndex(loading.SiblingIndex);
    }

    /// <summary>The run goes on from its crash: the car back on its lane, the run's coins carried over.</summary>
    public static void GoOn(World world, RunContinuation.Run run)
    {
        var root = world.Find("RunManagers") ?? world.CreateObject("RunManagers");
        var goOn = root.AddComponent<ContinuedRun>();
        goOn.CrashX = run.CrashPosition.X;
        goOn.CoinsEarned = run.CoinsEarned;
    }

    /// <summary>
    /// The wheels stand on the road only: a knocked-down zombie under the car must not become ground that launches it.
    /// </summary>
    private static void KeepWheelsOnTheRoad(World world, SceneObject cars)
    {
        foreach (var wheel in cars.GetComponentsInChildren<WheelCollider>(includeInactive: true)) wheel.SceneObject.Layer = GameLayers.Wheel;
        var matrix = PhysicsWorld.AddTo(world).CollisionMatrix;
        matrix.IgnoreLayerCollision(GameLayers.Wheel, GameLayers.Zombie);
        matrix.IgnoreLayerCollision(GameLayers.Wheel, GameLayers.Collectible);
        matrix.IgnoreLayerCollision(GameLayers.Wheel, GameLayers.Trigger);
    }

    /// <summary>The tile's zone: a trigger across the road halfway along the tile; driving through it lays road ahead.</summary>
    private static void AddZone(World world, SceneObject tile)
    {
        var zone = world.CreateObject("TileZone", tile);
        zone.Layer = GameLayers.Trigger;
        zone.Transform.LocalPosition = new Vector3(0f, 2f, TileLength * 0.5f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(WorldThemes.RoadWidth + 6f, 6f, 3f);
        trigger.IsTrigger = true;
    }
}
