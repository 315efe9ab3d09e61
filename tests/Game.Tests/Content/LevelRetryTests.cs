using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Hosting;
using Game.Run;

namespace Game.Tests.Content;

/// <summary>
/// A retry builds the level again from what the last load of it made: it must drive exactly as a load that made
/// everything afresh, it must not pay for that content a second time, and leaving the level lets the content go.
/// </summary>
[Collection(SingletonCollection.Name)]
public class LevelRetryTests
{
    private const int WorldSeed = 3;
    private const int RunSeed = 11;
    private const int Frames = 900;
    private const int PoseEvery = 30;

    private static HeadlessHost Host() => new(new HostOptions { Autoplay = true, Traffic = 10 }, seed: WorldSeed);

    // The run from the load on: every body's pose and motion every half second, and the run's figures at the end.
    // (The physics world's own fingerprint counts its bodies' ids, which go on growing from one load to the next.)
    private static (List<string> Poses, string Figures) Drive(HeadlessHost host)
    {
        var poses = new List<string>();
        for (int i = 1; i <= Frames; i++)
        {
            host.Step();
            if (i % PoseEvery == 0) poses.Add(Poses(host.World));
        }
        var f = RunFigures.Of(host.World)!;
        return (poses, $"{f.ObstaclesSpawned} {f.CollectiblesSpawned} {f.TilesRecycled} {CarGameManager.ins!.gameState}");
    }

    private static string Poses(World world) =>
        string.Join(";", world.FindComponents<RigidBody>().Select(b => FormattableString.Invariant(
            $"{b.SceneObject.Name} {b.Position:R} {b.Transform.Rotation:R} {b.Velocity:R} {b.AngularVelocity:R}")));

    private static long BytesOfLoad(HeadlessHost host, string scene = "Level1")
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Load(scene);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static MeshData[] Meshes(World world) => world.FindComponents<MeshRenderer>().Select(r => r.Mesh!).Where(m => m != null).ToArray();

    [Fact]
    public void A_seeded_run_on_kept_content_drives_as_the_same_seed_after_the_first_load_that_made_it()
    {
        (List<string> Poses, string Figures) first, retried;
        using (var fresh = Host())
        {
            fresh.World.Random.Reseed(RunSeed);
            fresh.Load("Level1");
            first = Drive(fresh);
        }
        using (var again = Host())
        {
            again.Load("Level1");
            again.World.Random.Reseed(RunSeed);
            again.Load("Level1");
            retried = Drive(again);
        }

        Assert.Equal(first.Poses, retried.Poses);
        Assert.Equal(first.Figures, retried.Figures);
    }

    [Fact]
    public void A_retry_in_the_middle_of_a_run_drives_as_the_same_retry_with_its_content_made_afresh()
    {
        var runs = new List<(List<string> Poses, string Figures)>();
        foreach (bool keep in new[] { true, false })
        {
            using var host = Host();
            host.Load("Level1");
            host.Step(600);
            if (!keep) SceneContent.For(host.World).Release();
            host.World.Random.Reseed(RunSeed);
            host.Load("Level1");
            runs.Add(Drive(host));
        }

        Assert.Equal(runs[0].Poses, runs[1].Poses);
        Assert.Equal(runs[0].Figures, runs[1].Figures);
    }

    [Fact]
    public void A_retry_takes_the_meshes_of_the_last_load_and_allocates_a_small_part_of_what_making_them_costs()
    {
        using var host = Host();
        host.Load("Level1");
        host.Step(10);
        var before = Meshes(host.World).ToHashSet();
        // Once with the content made afresh, so both loads below have the JIT and every other cache warm.
        SceneContent.For(host.World).Release();
        long made = BytesOfLoad(host);
        host.Step(10);
        long kept = BytesOfLoad(host);

        Assert.True(kept * 10 < made, $"A retry allocated {kept} B; making the level's content afresh {made} B.");
        // The road's meshes, the far bulk of the level, are the ones the load before drew.
        var roadMeshes = host.World.FindComponents<MeshRenderer>().Where(r => r.SceneObject.Name is "Scenery" or "Ground").Select(r => r.Mesh!).ToList();
        Assert.NotEmpty(roadMeshes);
        Assert.DoesNotContain(roadMeshes, m => before.Contains(m));
        host.Load("Level1");
        Assert.All(host.World.FindComponents<MeshRenderer>().Where(r => r.SceneObject.Name is "Scenery" or "Ground"), r => Assert.Contains(r.Mesh!, roadMeshes));
    }

    [Theory]
    [InlineData("Level11")]
    [InlineData("GameScreen")]
    public void Leaving_the_level_lets_its_content_go(string next)
    {
        using var host = Host();
        host.Load("Level1");
        var level1 = Meshes(host.World).ToHashSet();
        Assert.True(SceneContent.For(host.World).Count > 0);

        host.Load(next);
        host.Load("Level1");

        Assert.DoesNotContain(host.World.FindComponents<MeshRenderer>().Where(r => r.SceneObject.Name == "Scenery"), r => level1.Contains(r.Mesh!));
        if (next == "GameScreen")
        {
            host.Load(next);
            Assert.Equal(0, SceneContent.For(host.World).Count);
        }
    }
}
