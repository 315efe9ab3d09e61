using Game.Content.Models;
using Game.Run;


namespace Game.Content.Data;

/// <summary>What makes one level its own: its world and how busy its road is.</summary>
/// <param name="Number">The level number, 1 to <see cref="LevelTable.Count"/>; the scene is "Level" followed by it.</param>
/// <param name="Theme">The world the road runs through: sky, fog, sun, scenery and music.</param>
/// <param name="TrafficCars">Traffic cars on the route unless the command line sets a count.</param>
public sealed record LevelPlan(int Number, WorldTheme Theme, int TrafficCars)
{
    public string SceneName => LevelTable.SceneName(Number);
}

/// <summary>
/// The thirty levels: ten along the coast by day, ten through the canyon at dusk, ten in the city at night. Within a
/// world the traffic thickens from level to level, so each world starts easy and ends busy.
/// </summary>
public static class LevelTable
{
    public const int Count = 30;
    public const int LevelsPerWorld = 10;
    private const int FirstTraffic = TrafficSettings.DefaultCount;
    private const int MostTraffic = 8;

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
        int traffic = FirstTraffic + step * (MostTraffic - FirstTraffic) / (LevelsPerWorld - 1);
        return new LevelPlan(number, WorldThemes.All[world], traffic);
    }
}
