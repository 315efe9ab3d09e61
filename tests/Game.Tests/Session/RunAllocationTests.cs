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

        // Knock-downs and pick-ups clone effects now and then; a per-frame allocation would cost far more than this.
        long before = GC.GetAllocatedBytesForCurrentThread();
        level.Step(240);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 240.0;
        Assert.True(perFrame < 64, $"{perFrame:F0} bytes a frame");
    }
}
