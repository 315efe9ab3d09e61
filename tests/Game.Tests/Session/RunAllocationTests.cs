using Game.Session;

namespace Game.Tests.Session;

[Collection(SingletonCollection.Name)]
public class RunAllocationTests
{
    [Fact]
    public void A_run_between_spawns_allocates_next_to_nothing_per_frame()
    {
        // The run's own spawners and effects, without traffic: the traffic's figure is measured on its own.
        using var level = LevelFixture.Create(traffic: 0);
        level.World.AddSystem(new Autopilot());
        level.World.AddSystem(new RunFigures());
        // Drive until the road is busy: coins spinning, zombies walking, obstacles watching their distance.
        level.Step(60 * 22);
        Assert.NotEmpty(level.World.FindComponents<ZombieController>());
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        level.Step(30);

        // A knock-down or a pick-up clones its effects (some 15 KB, by design): such a frame is an event and is left
        // out; a per-frame allocation shows in every other frame.
        var figures = RunFigures.Of(level.World)!;
        long bytes = 0;
        int frames = 0;
        for (int i = 0; i < 240; i++)
        {
            int events = figures.zombiesHit + figures.coinsCollected;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Step(1);
            long after = GC.GetAllocatedBytesForCurrentThread();
            if (figures.zombiesHit + figures.coinsCollected != events) continue;
            bytes += after - before;
            frames++;
        }
        Assert.True(frames >= 200, $"only {frames} frames without a knock-down or pick-up");
        double perFrame = bytes / (double)frames;
        Assert.True(perFrame < 64, $"{perFrame:F0} bytes a frame");
    }
}
