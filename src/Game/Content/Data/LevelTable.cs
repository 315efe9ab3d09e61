using Game.Content.Models;
using Game.Run;


namespace Game.Content.Data;

/// <summary>What makes one level its own: its world, how busy and fast its traffic is and what stands on its road.</summary>
/// <param name="Number">The level number, 1 to <see cref="LevelTable.Count"/>; the scene is "Level" followed by it.</param>
/// <param name="Theme">The world the road runs through: sky, fog, sun, scenery and music.</param>
/// <param name="TrafficCars">Traffic cars on the route unless the command line sets a count.</param>
/// <param name="TrafficSpeedKmh">The speed the traffic keeps: each traffic car's top speed.</param>
/// <param name="TrafficGapMetres">The usual gap between one traffic car and the next along the road ahead.</param>
/// <param name="TrafficLanes">How many of the road's lanes the route weaves over, from the right-hand one inwards.</param>
/// <param name="ObstacleKinds">How many of the obstacle kinds the level's road is laid with, the gentlest first.</param>
public sealed record LevelPlan(int Number, WorldTheme Theme, int TrafficCars, int TrafficSpeedKmh, float TrafficGapMetres,
    int TrafficLanes, int ObstacleKinds)
{
    public string SceneName => LevelTable.SceneName(Number);
}

/// <summary>
/// The thirty levels: ten along the coast by day, ten through the canyon at dusk, ten in the city at night. Within a
/// world each level is harder than the one before: more traffic, closer together, faster and over more lanes, and more
/// kinds of obstacle; a later world starts a little faster than the one before it. Each world starts easy and ends busy.
/// </summary>
public static class LevelTable
{
    public const int Count = 30;
    public const int LevelsPerWorld = 10;
    private const int FirstTraffic = TrafficSettings.DefaultCount;
    private const int MostTraffic = 10;
    private const int FirstTrafficSpeed = 100;
    private const int TrafficSpeedStep = 2;
    private const int TrafficSpeedPerWorld = 2;
    private const float FirstTrafficGap = 150f;
    private const float LastTrafficGap = 60f;
    public const int RoadLanes = 4;

    /// <summary>The obstacle kinds, the easiest to pass first: a level lays the first <see cref="LevelPlan.ObstacleKinds"/>.</summary>
    public static readonly IReadOnlyList<string> ObstacleOrder = ["TrafficCones", "RoadBarrier", "CrateStack"];

    // After the lists the plans read: static fields start in the order they are written.
    public static readonly IReadOnlyList<LevelPlan> All = Enumerable.Range(1, Count).Select(Plan).ToArray();

    public static string SceneName(int number) => "Level" + number;

    /// <summary>The plan of a level; numbers outside 1..<see cref="Count"/> are no level.</summary>
    public static LevelPlan Of(int number)
    {
        if (number < 1 || number > Count)
            throw new ArgumentOutOfRangeException(nameof(number), number, $"Levels run from 1 to {Count}.");
        return All[number - 1];
    }

    private static LevelPlan Plan(int number)
    {
        int world = (number - 1) / LevelsPerWorld;
        int step = (number - 1) % LevelsPerWorld;
        int last = LevelsPerWorld - 1;
        int traffic = FirstTraffic + step * (MostTraffic - FirstTraffic) / last;
        int speed = FirstTrafficSpeed + step * TrafficSpeedStep + world * TrafficSpeedPerWorld;
        float gap = FirstTrafficGap + (LastTrafficGap - FirstTrafficGap) * step / last;
        int lanes = Math.Min(RoadLanes, 2 + (step + 1) / 4 + (world > 0 ? 1 : 0));
        int obstacleKinds = Math.Min(ObstacleOrder.Count, 1 + (step + 2) / 3);
        return new LevelPlan(number, WorldThemes.All[world], traffic, speed, gap, lanes, obstacleKinds);
    }
}
