using Engine.Core;

namespace Game.Run;

/// <summary>How many traffic cars a driving level spawns; the executable sets it from --traffic.</summary>
public sealed class TrafficSettings : WorldSystem
{
    public const int DefaultCount = 5;
    public const int MaximumCount = 100;

    public TrafficSettings(int count)
    {
        if (count < 0 || count > MaximumCount)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Traffic must be 0 to {MaximumCount} cars.");
        Count = count;
    }

    public int Count { get; }

    /// <summary>The count for a world: its setting, or the level's own count when none was given.</summary>
    public static int CountFor(World world, int levelCount = DefaultCount) => world.GetSystem<TrafficSettings>()?.Count ?? levelCount;
}
