using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Cars;
using Game.Session;
using Game.Vehicle;

namespace Game.Content.Level1;

/// <summary>
/// The level's skid marks, traffic route and traffic. The route runs down the right-hand lane: each road tile gets
/// its stretch of waypoints, in road order, that moves with the tile, so the loop wraps exactly as the ring of tiles
/// does. The traffic cars start ahead of the player on the route.
/// </summary>
internal static class LevelTraffic
{
    public const float RouteX = 6f;
    public const float WaypointSpacing = 30f;
    public const float FirstCarAhead = 70f;
    public const float CarSpacing = 45f;
    private const float StraightRouteLength = 2000f;

    private static readonly Colour[] Paints =
    [
        new(0.75f, 0.1f, 0.08f), new(0.92f, 0.92f, 0.9f), new(0.1f, 0.1f, 0.11f), new(0.85f, 0.62f, 0.08f),
        new(0.2f, 0.5f, 0.25f), new(0.55f, 0.57f, 0.6f), new(0.35f, 0.15f, 0.5f), new(0.05f, 0.45f, 0.6f),
    ];

    /// <summary>Skid marks, route and traffic; fits the player's car with its effects too.</summary>
    public static void Build(World world, WheelDrive_Ks player)
    {
        FitEffects(world, player);
        world.CreateObject("Skidmarks").AddComponent<SkidmarksManager>();
        BuildRoute(world, player.Transform.Position.Y);

        var spawner = world.CreateObject("Traffic").AddComponent<TrafficSpawner>();
        int count = TrafficSettings.CountFor(world);
        var start = player.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var position = new Vector3(RouteX, start.Y, start.Z + FirstCarAhead + i * CarSpacing);
            spawner.cars.Add(CreateTrafficCar(world, i, position));
        }
    }

    public static void FitEffects(World world, WheelDrive_Ks drive)
    {
        var body = drive.Transform.Find("Body")?.SceneObject.GetComponent<MeshRenderer>()
                   ?? throw new InvalidOperationException($"Car '{drive.SceneObject.Name}' has no \"Body\" renderer for its brake lights.");
        CarEffects.Fit(world, drive, body, HatchbackCar.BrakeLightMaterialIndex);
    }

    // Stands in for the showroom's traffic copy: the level builds its traffic cars itself until that exists.
    private static WheelDrive_Ks CreateTrafficCar(World world, int index, Vector3 position)
    {
        var drive = HatchbackCar.Build(world, position, Quaternion.Identity, Paints[index % Paints.Length]);
        drive.SceneObject.Name = "TrafficCar" + index;
        drive.isAI = true;
        drive.SceneObject.AddComponent<AICar>();
        FitEffects(world, drive);
        // Traffic is already on its way when the run starts: no starter whirr from every car at once.
        drive.engineStartClip = null;
        return drive;
    }

    private static void BuildRoute(World world, float height)
    {
        var root = world.CreateObject("Waypoints");
        var road = world.FindComponent<RoadGenerator>();
        if (road == null || road.tiles.Count == 0)
        {
            var group = world.CreateObject("Straight", root);
            AddWaypoints(world, group, StraightRouteLength, height);
            return;
        }
        float length = RoadGenerator.DefaultTileLength;
        foreach (var tile in road.tiles)
        {
            var group = world.CreateObject(tile.Name + " Waypoints", root);
            group.Transform.Position = tile.Transform.Position;
            group.AddComponent<TileWaypoints>().tile = tile;
            AddWaypoints(world, group, length, height);
        }
    }

    private static void AddWaypoints(World world, SceneObject group, float length, float height)
    {
        int n = (int)(length / WaypointSpacing);
        for (int i = 0; i < n; i++)
        {
            var point = world.CreateObject("Waypoint" + i, group);
            point.Transform.LocalPosition = new Vector3(RouteX, height, (i + 0.5f) * WaypointSpacing);
            point.AddComponent<Waypoint>();
        }
    }
}
