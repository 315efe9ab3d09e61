using System.Numerics;
using Engine.Core;
using Game.Content.Data;
using Game.Content.Models;
using Game.Run;
using Game.Vehicle;

namespace Game.Content.Scenes;

/// <summary>
/// The level's skid marks, traffic route and traffic. The route runs once down each of the level's lanes in turn, from
/// the right-hand lane inwards and back out (with three lanes: right, middle, left, middle), each lane's stretch a loop
/// of the road's tiles; so a car keeps to its lane for a whole loop of the road and then moves one lane over, and the
/// cars spread along the road drive in different lanes; the traffic spawner holds them to the level's speed.
/// Each road tile gets its stretch of waypoints per lane, in road order, that moves with the tile, so the loop wraps
/// exactly as the ring of tiles does. The traffic cars start around the player, made by the showroom's traffic copy.
/// </summary>
internal static class LevelTraffic
{
    /// <summary>The middle of the right-hand lane of the four.</summary>
    public const float RouteX = WorldThemes.RoadWidth * 3f / 8f;
    public const float LaneWidth = WorldThemes.RoadWidth / LevelTable.RoadLanes;
    public const float WaypointSpacing = 30f;
    public const float FirstCarAhead = 80f;
    /// <summary>How far along a lane's loop the route takes to move across from the lane before.</summary>
    public const float LaneChangeLength = 4 * WaypointSpacing;
    private const float StraightRouteLength = 2000f;

    /// <summary>Fits every car model below the showroom with its effects; skid marks, the route and the traffic.</summary>
    /// <param name="plan">The level: its traffic count (unless the world's traffic setting says otherwise), speed, gaps and lanes.</param>
    public static void Build(World world, SceneObject carHolder, LevelPlan plan)
    {
        foreach (var drive in carHolder.GetComponentsInChildren<WheelDrive_Ks>(includeInactive: true)) CarEffects.Fit(world, drive);
        // The showroom fits each car with a wheel set from the rim catalogue: those wheels measure their slip too.
        var catalogue = world.Find("WheelContainer");
        if (catalogue != null) CarEffects.AddWheelControllers(catalogue);
        world.CreateObject("Skidmarks").AddComponent<SkidmarksManager>();
        var lanes = LaneCycle(plan.TrafficLanes);
        BuildRoute(world, CarModelsHeight, plan, lanes);
        var traffic = world.CreateObject("Traffic").AddComponent<TrafficSpawner>();
        traffic.Count = TrafficSettings.CountFor(world, plan.TrafficCars);
        traffic.FirstCarAhead = FirstCarAhead;
        traffic.CarGap = plan.TrafficGapMetres;
        traffic.SpeedKmh = plan.TrafficSpeedKmh;
        traffic.RouteLoops = lanes.Count;
    }

    private const float CarModelsHeight = CarLineup.OriginHeight;

    /// <summary>The middle of lane k, counted from the right-hand lane (0) inwards.</summary>
    public static float LaneX(int lane) => RouteX - lane * LaneWidth;

    /// <summary>
    /// The lanes the route's loops take, in order: in from the right-hand lane and back out, so the loop after the last
    /// is always a neighbouring lane (one lane: [0]; two: [0, 1]; four: [0, 1, 2, 3, 2, 1]).
    /// </summary>
    public static IReadOnlyList<int> LaneCycle(int lanes)
    {
        lanes = Math.Clamp(lanes, 1, LevelTable.RoadLanes);
        var cycle = new List<int>();
        for (int k = 0; k < lanes; k++) cycle.Add(k);
        for (int k = lanes - 2; k >= 1; k--) cycle.Add(k);
        return cycle;
    }

    private static void BuildRoute(World world, float height, LevelPlan plan, IReadOnlyList<int> lanes)
    {
        var root = world.CreateObject("Waypoints");
        var road = world.FindComponent<RoadGenerator>();
        for (int loop = 0; loop < lanes.Count; loop++)
        {
            var loopRoot = world.CreateObject($"Lane{lanes[loop]} Loop{loop}", root);
            float fromX = LaneX(lanes[(loop + lanes.Count - 1) % lanes.Count]);
            float x = LaneX(lanes[loop]);
            if (road == null || road.tiles.Count == 0)
            {
                var group = world.CreateObject("Straight", loopRoot);
                AddWaypoints(world, group, StraightRouteLength, fromX, x, height);
                continue;
            }
            for (int i = 0; i < road.tiles.Count; i++)
            {
                var tile = road.tiles[i];
                var group = world.CreateObject(tile.Name + " Waypoints", loopRoot);
                group.Transform.Position = tile.Transform.Position;
                group.AddComponent<TileWaypoints>().Tile = tile;
                // The loop's first tile moves across from the lane before: that is where a car coming off it joins.
                AddWaypoints(world, group, RunSetup.TileLength, i == 0 ? fromX : x, x, height);
            }
        }
    }

    private static void AddWaypoints(World world, SceneObject group, float length, float fromX, float x, float height)
    {
        int n = (int)(length / WaypointSpacing);
        for (int i = 0; i < n; i++)
        {
            float z = (i + 0.5f) * WaypointSpacing;
            float across = Math.Clamp(z / LaneChangeLength, 0f, 1f);
            var point = world.CreateObject("Waypoint" + i, group);
            point.Transform.LocalPosition = new Vector3(fromX + (x - fromX) * across, height, z);
            point.AddComponent<Waypoint>();
        }
    }
}
