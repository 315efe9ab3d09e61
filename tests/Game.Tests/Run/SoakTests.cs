using Game.Controls;
using Game.Run;


namespace Game.Tests.Run;

/// <summary>
/// Five game minutes of the first level with the scripted player and a restart after every crash: whatever a run
/// creates must go with it, so each fresh run starts from exactly the objects, routines and colliders of the first,
/// and nothing grows from minute to minute.
/// </summary>
[Collection(SingletonCollection.Name)]
public sealed class SoakTests
{
    private const int FramesPerMinute = 3600;
    private const int Minutes = 5;
    // Counted a few frames into each run: by then the first physics steps have made what they make lazily (the
    // wheels' skid sounds), however the frame clock's remainder from the run before falls.
    private const int FramesIntoRun = 3;
    private const string SkidSoundHolder = "Skid Sound AudioSource";

    [Fact]
    public void CrashesAndRestartsLeaveNothingBehind()
    {
        using var level = LevelFixture.Create(start: false);
        level.World.AddSystem(new Autopilot());
        var restarter = level.World.AddSystem(new RunRestarter());
        level.Step(FramesIntoRun);
        var firstRun = SoakSample.Take(level.World);
        var start = StartOfRun(level.World, firstRun);
        var freshRuns = new List<SoakSample>();
        var restartedStarts = new List<(int, int, int)>();
        var minutes = new List<SoakSample>();
        int restartsSeen = 0;
        int sampleAtFrame = -1;
        for (int frame = 1; frame <= Minutes * FramesPerMinute; frame++)
        {
            level.Step(1);
            // A press queues the reload, which runs at the start of the next frame.
            if (restarter.Restarts != restartsSeen)
            {
                restartsSeen = restarter.Restarts;
                sampleAtFrame = frame + FramesIntoRun;
            }
            if (frame == sampleAtFrame)
            {
                var sample = SoakSample.Take(level.World);
                freshRuns.Add(sample);
                restartedStarts.Add(StartOfRun(level.World, sample));
            }
            if (frame % FramesPerMinute == 0) minutes.Add(SoakSample.Take(level.World));
        }

        Assert.True(freshRuns.Count >= 2,
            $"only {freshRuns.Count} restart(s) in {Minutes} minutes, the run ended {minutes[^1].State} at {minutes[^1].CarSpeed} km/h: the soak did not soak");
        // Every restarted run starts from exactly the objects, routines and colliders of the first.
        Assert.All(restartedStarts, s => Assert.Equal(start, s));
        Assert.All(minutes, s =>
        {
            Assert.Equal(firstRun.SkidRingSlots, s.SkidRingSlots);
            Assert.InRange(s.SkidSegments, 0, s.SkidRingSlots);
            Assert.InRange(s.SkidMeshVertices, 0, 4 * s.SkidRingSlots);
            // Mid-run the road, traffic and pick-ups come and go, but never pile up.
            Assert.InRange(s.Objects, 0, 2 * firstRun.Objects);
        });
        // Generous: the collector keeps what it likes, but a lost scene per restart would pass this within minutes.
        long grown = minutes[^1].ManagedBytesAfterCollection - minutes[0].ManagedBytesAfterCollection;
        Assert.True(grown < 8L << 20, $"managed memory grew by {grown / 1024} KiB from minute 1 to minute {Minutes}");
    }

    // Objects, routines and colliders at the start of a run, skid-sound holders aside: traffic cars cloned from the player's car
    // after its wheels made theirs carry copies, and whether they did depends on the physics clock's remainder.
    private static (int Objects, int Routines, int Colliders) StartOfRun(Engine.Core.World world, SoakSample sample)
    {
        int holders = world.FindComponents<Engine.Audio.AudioSource>(includeInactive: true).Count(a => a.SceneObject.Name == SkidSoundHolder);
        return (sample.Objects - holders, sample.Routines, sample.Colliders);
    }
}
