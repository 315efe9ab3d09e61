using Engine.Physics;
using Game.Controls;
using Game.Run;


namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class RunAllocationTests
{
    // A fresh clone of a zombie or an effect costs 15 to 30 KB; a clone taken from its pool costs nothing (it keeps its
    // physics body and shapes, its particle buffers, its own materials, its routines' bodies).
    private const long MostInOneFrame = 12 * 1024;

    // A seed whose scripted run keeps going through the measured frames (no crash in them) and meets coins and zombies.
    // (Pooled clones keeping their bodies changed the order Jitter solves contacts in, and with it every seeded run:
    // seeds 10 and 4 now crash or miss the coins in the measured frames; wheel mounts read from their local poses moved
    // them again, and seed 2 met no coin or zombie in them.)
    private const int Seed = 1;
    // One whose run drives 22 s and then 25 s more both alone and among ten traffic cars.
    private const int WholeRunSeed = 17;
    // What Jitter's own step may still allocate: it grows its contact bookkeeping on a new peak (a first contact of a
    // pooled body, more contacts breaking at once than ever before), and it offers no way to size it from outside.
    // Seeded runs measure 0.6 to 2.6 bytes a frame.
    private const double MostSolverBytesPerFrame = 3;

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
    [InlineData(10)]
    public void A_whole_run_with_spawns_pick_ups_knock_downs_tiles_and_traffic_allocates_nothing(int traffic)
    {
        // The same run once before, unmeasured: the first time a path runs in the process (a type's static state, the
        // JIT's string literals) is not a frame's cost.
        Drive(traffic);
        var run = Drive(traffic);
        Assert.True(run.Frames >= 60 * 20, $"the run lasted only {run.Frames} frames");
        Assert.True(run.Tiles >= 2, "fewer than two tiles laid");
        Assert.True(run.Spawns >= 10, "fewer than ten spawns");
        Assert.True(run.Events >= 3, "fewer than three knock-downs and pick-ups");
        long own = run.Bytes - run.SolverBytes;
        Assert.True(own == 0, $"{own} bytes over {run.Frames} frames besides Jitter's step, the most in one frame {run.MostInAFrame} (frame {run.WorstFrame})");
        Assert.True(run.SolverBytes <= MostSolverBytesPerFrame * run.Frames, $"Jitter's step allocated {run.SolverBytes} bytes over {run.Frames} frames");
    }

    private readonly record struct DrivenRun(int Frames, long Bytes, long SolverBytes, long MostInAFrame, int WorstFrame, int Tiles, int Spawns, int Events);

    // Past the level's start-up (the pools filled, the first rows and zombies out), up to 25 s of driving; a crash ends
    // the run and opens its panels, so the measure stops with the last frame still driving.
    private static DrivenRun Drive(int traffic)
    {
        using var level = LevelFixture.Create(traffic: traffic, seed: WholeRunSeed);
        level.World.AddSystem(new Autopilot());
        level.Step(60 * 22);
        var figures = RunFigures.Of(level.World)!;
        var physics = level.World.GetSystem<PhysicsWorld>()!;
        int tiles = figures.TilesRecycled, spawns = figures.CollectiblesSpawned + figures.ObstaclesSpawned;
        int events = figures.ZombiesHit + figures.CoinsCollected;
        long bytes = 0, solver = 0, most = 0;
        int frames = 0, worst = -1;
        for (int i = 0; i < 60 * 25 && CarGameManager.ins?.gameState == CarGameManager.GameState.Running; i++)
        {
            long solverBefore = physics.SolverBytesAllocated;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.Step(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (CarGameManager.ins?.gameState != CarGameManager.GameState.Running) break;
            long inSolver = physics.SolverBytesAllocated - solverBefore;
            frames++;
            bytes += spent;
            solver += inSolver;
            if (spent - inSolver > most) (most, worst) = (spent - inSolver, i);
        }
        return new DrivenRun(frames, bytes, solver, most, worst, figures.TilesRecycled - tiles,
            figures.CollectiblesSpawned + figures.ObstaclesSpawned - spawns, figures.ZombiesHit + figures.CoinsCollected - events);
    }
}
