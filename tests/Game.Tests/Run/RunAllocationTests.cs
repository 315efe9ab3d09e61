using Game.Controls;
using Game.Run;


namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class RunAllocationTests
{
    // A fresh clone of a zombie or an effect costs 15 to 30 KB; a clone taken from its pool costs nothing (it keeps its
    // physics body and shapes, its particle buffers), and what a spawn still allocates (its routine) is a few hundred bytes.
    private const long MostInOneFrame = 12 * 1024;

    // A seed whose scripted run keeps going through the measured frames (no crash in them) and meets coins and zombies,
    // with and without traffic. (Pooled clones keeping their bodies changed the order Jitter solves contacts in, and with
    // it every seeded run: seeds 10 and 4 now crash or miss the coins in the measured frames. Wheel mounts read from the
    // local poses moved the runs again: seed 2 without traffic now crashes before 20 s of the measure.)
    private const int Seed = 2;
    private const int TrafficSeed = 3;

    [Fact]
    public void A_run_between_spawns_allocates_next_to_nothing_per_frame()
    {
        // The run's own spawners and effects, without traffic: the traffic's figure is measured on its own.
        using var level = LevelFixture.Create(traffic: 0, seed: Seed);
        level.World.AddSystem(new Autopilot());
        // Drive until the road is busy: coins spinning, zombies walking, obstacles watching their distance.
        level.Step(60 * 22);
        Assert.NotEmpty(level.World.FindComponents<ZombieController>());
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        level.Step(30);

        // Knock-downs and pick-ups count too: their effects come from pools.
        var figures = RunFigures.Of(level.World)!;
        int events = figures.ZombiesHit + figures.CoinsCollected;
        long bytes = 0;
        for (int i = 0; i < 240; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Step(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(spent < MostInOneFrame, $"frame {i} allocated {spent} bytes");
            bytes += spent;
        }
        Assert.True(figures.ZombiesHit + figures.CoinsCollected > events, "no knock-down or pick-up in the measured frames");
        double perFrame = bytes / 240.0;
        Assert.True(perFrame < 16, $"{perFrame:F0} bytes a frame");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_run_with_spawns_tiles_and_traffic_reuses_its_clones(int traffic)
    {
        using var level = LevelFixture.Create(traffic: traffic, seed: TrafficSeed);
        level.World.AddSystem(new Autopilot());
        // Warm-up: the pools are filled at the start, the first rows and zombies are out, the physics lists have grown.
        level.Step(60 * 22);
        var figures = RunFigures.Of(level.World)!;
        int tiles = figures.TilesRecycled, spawns = figures.CollectiblesSpawned + figures.ObstaclesSpawned;
        int events = figures.ZombiesHit + figures.CoinsCollected;
        long bytes = 0;
        int frames = 0;
        // A crash ends the run and opens its panels: the measure stops there.
        for (; frames < 60 * 25 && CarGameManager.ins?.gameState == CarGameManager.GameState.Running; frames++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Step(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(spent < MostInOneFrame, $"frame {frames} allocated {spent} bytes");
            bytes += spent;
        }
        Assert.True(frames >= 60 * 20, $"the run lasted only {frames} frames");
        Assert.True(figures.TilesRecycled - tiles >= 2, "fewer than two tiles laid");
        Assert.True(figures.CollectiblesSpawned + figures.ObstaclesSpawned - spawns >= 10, "fewer than ten spawns");
        Assert.True(figures.ZombiesHit + figures.CoinsCollected - events >= 3, "fewer than three knock-downs and pick-ups");
        // What remains is per spawn (its routine) and the physics' new contact pairs.
        double perFrame = bytes / (double)frames;
        Assert.True(perFrame < 48, $"{perFrame:F0} bytes a frame");
    }
}
