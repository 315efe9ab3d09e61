using System.Numerics;
using Engine.Core;
using Game.Content.Models;
using Game.Run;
using Game.Vehicle;

namespace Game.Content.Scenes;

/// <summary>
/// The level's skid marks, traffic route and traffic. The route runs down the right-hand lane: each road tile gets
/// its stretch of waypoints, in road order, that moves with the tile, so the loop wraps exactly as the ring of tiles
/// does. The traffic cars start ahead of the player on the route, made by the showroom's traffic copy.
/// </summary>
internal static class LevelTraffic
{
    /// <summary>The middle of the right-hand lane of the four.</summary>
    public const float RouteX = Models.WorldThemes.RoadWidth * 3f / 8f;
    public const float WaypointSpacing = 30f;
    public const float FirstCarAhead = 70f;
    public const float CarSpacing = 45f;
    private const float StraightRouteLength = 2000f;

    /// <summary>Fits every car model below the showroom with its effects; skid marks, the route and the traffic.</summary>
    /// <param name="trafficCars">The level's traffic, unless the world's traffic setting says otherwise.</param>
    public static void Build(World world, SceneObject carHolder, int trafficCars)
    {
        foreach (var drive in carHolder.GetComponentsInChildren<WheelDrive_Ks>(includeInactive: true)) CarEffects.Fit(world, drive);
        // The showroom fits each car with a wheel set from the rim catalogue: those wheels measure their slip too.
        var catalogue = world.Find("WheelContainer");
        if (catalogue != null) CarEffects.AddWheelControllers(catalogue);
        world.CreateObject("Skidmarks").AddComponent<SkidmarksManager>();
        BuildRoute(world, CarModelsHeight);
        var traffic = world.CreateObject("Traffic").AddComponent<TrafficSpawner>();
        traffic.Count = TrafficSettings.CountFor(world, trafficCars);
        traffic.RouteX = RouteX;
        traffic.FirstCarAhead = FirstCarAhead;
        traffic.CarSpacing = CarSpacing;
    }

    private const float CarModelsHeight = CarLineup.OriginHeight;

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
        float length = RunSetup.TileLength;
        foreach (var tile in road.tiles)
        {
            var group = world.CreateObject(tile.Name + " Waypoints", root);
            group.Transform.Position = tile.Transform.Position;
            group.AddComponent<TileWaypoints>().Tile = tile;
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
