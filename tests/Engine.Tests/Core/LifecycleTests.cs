/*
 * Pins down the order in which World calls behaviours on scene load, within a frame, and on
 * cloning, deactivation and removal. Recorder behaviours write entries such as "A.start" to a
 * shared Journal, and their hooks let a test act in the middle of a frame. SceneWith has loaded
 * the scene when it returns, so the journal already holds the create and enable entries; tests
 * that look at a single frame clear it first. Two tests measure something else: the frames until a
 * timed removal and the bytes allocated by idle frames.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// The build callback runs inside LoadNow, so variables it captures, such as the doomed object,
    /// are set once this returns.
    /// </summary>
    private static (World world, Journal journal) SceneWith(Action<World, Journal> build)
    {
        var journal = new Journal();
        var registry = new SceneRegistry().Add("Test", w => build(w, journal));
        var world = new World(registry);
        world.Scenes.LoadNow("Test");
        return (world, journal);
    }

    /// <summary>
    /// The journal is assigned only after AddComponent, yet loading must still record "A.create".
    /// This works because the creation callbacks wait while the scene is being built.
    /// </summary>
    private static Recorder AddRecorder(SceneObject obj, Journal journal)
    {
        var r = obj.AddComponent<Recorder>();
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void SceneLoadAndFirstFrameRunInDesignOrder()
    {
        var (world, journal) = SceneWith((w, j) =>
        {
            var a = w.CreateObject("A");
            AddRecorder(a, j);
            AddRecorder(w.CreateObject("B", a), j);
            var contacts = w.AddSystem(new FakeContacts());
            contacts.Receiver = a;
            contacts.Other = w.CreateObject("Other");
        });
        Assert.Equal(new[] { "A.create", "A.enable", "B.create", "B.enable" }, journal);
        journal.Clear();

        // StartRoutine runs the routine up to its first yield before returning, so one entry
        // appears without any frame step.
        world.Find("A")!.GetComponent<Recorder>()!.StartRoutine(world.Find("A")!.GetComponent<Recorder>()!.NoteEachFrame("routine"));
        Assert.Equal(new[] { "A.routine" }, journal);
        journal.Clear();

        // A step of 0.02 s contains one physics step; the 0.005 s steps used elsewhere show none.
        // The contact follows the physics callbacks of all objects, and routines resume between
        // the frame and late steps.
        world.Step(0.02f);
        Assert.Equal(new[]
        {
            "A.start", "B.start",
            "A.physics", "B.physics", "A.trigger:Other",
            "A.frame", "B.frame",
            "A.routine",
            "A.late", "B.late",
        }, journal);
    }

    [Fact]
    public void CloneDuringFrameIsCreatedAtOnceAndStartsBeforeItsNextFrameStep()
    {
        var (world, journal) = SceneWith((w, j) =>
        {
            var template = w.CreateTemplate("T");
            AddRecorder(template, j);
            var spawner = AddRecorder(w.CreateObject("Spawner"), j);
            spawner.OnFrameHook = r =>
            {
                // The count is 1 during the first step, so only one clone is made. It writes to
                // the same journal as the template it came from.
                if (r.World.Time.FrameCount == 1) r.World.Clone(template, default, System.Numerics.Quaternion.Identity);
            };
        });
        journal.Clear();
        world.Step(0.005f);
        // Create and enable run inside the Clone call. The new object then sits out the rest of
        // this frame, late step included, and starts at the head of the next one.
        Assert.Equal(new[] { "Spawner.start", "Spawner.frame", "T.create", "T.enable", "Spawner.late" }, journal);
        journal.Clear();
        world.Step(0.005f);
        Assert.Equal(new[] { "T.start", "Spawner.frame", "T.frame", "Spawner.late", "T.late" }, journal);
    }

    [Fact]
    public void ObjectDeactivatedInItsOwnFrameStepSkipsLateStepAndLosesItsRoutines()
    {
        var (world, journal) = SceneWith((w, j) =>
        {
            var r = AddRecorder(w.CreateObject("A"), j);
            r.OnStartHook = x => x.StartRoutine(x.NoteEachFrame("routine"));
            // The object switches itself off in its second frame, after its routine has started in
            // the first.
            r.OnFrameHook = x => { if (x.World.Time.FrameCount == 2) x.SceneObject.SetActive(false); };
        });
        world.Step(0.005f);
        journal.Clear();
        world.Step(0.005f);
        // Neither "A.routine" nor "A.late" may follow the disable, although both phases come later
        // in the same frame.
        Assert.Equal(new[] { "A.frame", "A.disable" }, journal);
        Assert.Equal(0, world.Routines.Count);

        journal.Clear();
        world.Find("A"); // inactive objects are invisible to the scene-wide find
        Assert.Null(world.Find("A"));
        // Roots still lists the inactive object, so it can be reached here when Find cannot.
        world.Roots[0].SetActive(true);
        world.Step(0.005f);
        // Enabling again brings no second start, and the stopped routine does not resume.
        Assert.Equal(new[] { "A.enable", "A.frame", "A.late" }, journal);
    }

    [Fact]
    public void RemovalHappensAtEndOfFrameAndObjectStaysReadableUntilThen()
    {
        SceneObject? doomed = null;
        bool readableAfterRemove = false;
        var (world, journal) = SceneWith((w, j) =>
        {
            doomed = w.CreateObject("Doomed");
            AddRecorder(doomed, j);
            AddRecorder(w.CreateObject("Child", doomed), j);
            // This Recorder is not given the shared journal, so its own callbacks stay out of the
            // expected list.
            var killer = w.CreateObject("Killer").AddComponent<Recorder>();
            killer.OnFrameHook = r =>
            {
                if (r.World.Time.FrameCount != 2) return;
                // Remove only schedules the removal: the object is still active here and both late
                // steps still run.
                r.World.Remove(doomed);
                readableAfterRemove = doomed!.ActiveInHierarchy && doomed.GetComponent<Recorder>() != null;
            };
        });
        world.Step(0.005f);
        journal.Clear();
        world.Step(0.005f);
        Assert.True(readableAfterRemove);
        // At the end of the frame the whole tree is disabled, parent first, before the first
        // remove callback runs.
        Assert.Equal(new[] { "Doomed.frame", "Child.frame", "Doomed.late", "Child.late",
            "Doomed.disable", "Child.disable", "Doomed.remove", "Child.remove" }, journal);
        Assert.True(doomed!.IsRemoved);
        Assert.DoesNotContain(doomed, world.Roots);
    }

    [Fact]
    public void TimedRemovalFallsDueInTheFirstFrameAtOrAfterItsTime()
    {
        var (world, _) = SceneWith((w, _) => w.CreateObject("Short"));
        var obj = world.Find("Short")!;
        world.Remove(obj, 0.1f);
        int frames = 0;
        while (!obj.IsRemoved) { world.Step(0.025f); frames++; }
        // With frames of 0.025 s the time reaches 0.1 s in the fourth, so the object must survive
        // the first three.
        Assert.Equal(4, frames);
    }

    [Fact]
    public void DisabledBehaviourStartsOnlyWhenFirstEnabled()
    {
        Recorder? r = null;
        var (world, journal) = SceneWith((w, j) =>
        {
            r = AddRecorder(w.CreateObject("A"), j);
            // Switched off before the creation callbacks run: create still happens, while enable
            // and start wait until Enabled is set.
            r.Enabled = false;
        });
        Assert.Equal(new[] { "A.create" }, journal);
        world.Step(0.005f);
        Assert.Equal(new[] { "A.create" }, journal);
        r!.Enabled = true;
        world.Step(0.005f);
        Assert.Equal(new[] { "A.create", "A.enable", "A.start", "A.frame", "A.late" }, journal);
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndTheOthersStillRun()
    {
        var (world, journal) = SceneWith((w, j) =>
        {
            // Faulty is created before Healthy, so its exception comes first and would cut off
            // Healthy's callbacks if it escaped the frame loop.
            AddRecorder(w.CreateObject("Faulty"), j).OnFrameHook = _ => throw new InvalidOperationException("boom");
            AddRecorder(w.CreateObject("Healthy"), j);
        });
        journal.Clear();
        world.Step(0.005f);
        Assert.Contains("Healthy.frame", journal);
        Assert.Contains("Healthy.late", journal);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom") && e.Message.Contains("Faulty"));
    }

    [Fact]
    public void IdleFramesAllocateNothing()
    {
        var (world, _) = SceneWith((w, j) =>
        {
            // These recorders are disabled because an active one would grow its journal and so
            // allocate.
            for (int i = 0; i < 50; i++) AddRecorder(w.CreateObject("R" + i), new Journal()).Enabled = false;
            w.CreateObject("Spinner").AddComponent<Idle>();
        });
        // The warm-up lets JIT compilation and growing buffers finish before the baseline is read.
        // The counter covers this thread only, so tests running in parallel do not disturb it.
        world.StepFrames(200);
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(500);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Overrides both step callbacks with plain arithmetic, so the frame and physics paths are
    /// measured without allocations of its own.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        public float Angle;
        protected internal override void OnFrameStep() => Angle += Time.DeltaTime;
        protected internal override void OnPhysicsStep() => Angle -= Time.DeltaTime;
    }
}
