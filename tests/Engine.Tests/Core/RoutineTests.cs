/*
 * Tests how routines started on a behaviour run, wait, nest, stop and restart as a World is
 * stepped by hand. Most tests take a fresh world and an empty host from NewHost, start an iterator
 * or a CountSteps body on the host, then advance frames of a chosen length. What ran, and in which
 * frame, is read back from lists and counters that the routine bodies share with the test.
 * Starting a routine already runs its first stretch, so counts include one run before the first
 * frame.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// Adds no behaviour of its own; it is there because StartRoutine, StopRoutine and
    /// StopAllRoutines are called on a behaviour attached to a scene object.
    /// </summary>
    private sealed class Host : Behaviour { }

    private static (World, Host) NewHost()
    {
        var world = new World();
        var host = world.CreateObject("Host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Records the frame number on resuming, so a test can check both when the wait ended and, from
    /// the list's length, that it ended once. The iterator finishes right after the mark.
    /// </summary>
    private static IEnumerator WaitThenMark(float seconds, List<long> resumedAt, World world)
    {
        yield return Wait.Seconds(seconds);
        resumedAt.Add(world.Time.FrameCount);
    }

    /// <summary>
    /// Expected frames count from 1, the first step after the start. With 0.1 s frames a 0.35 s
    /// wait is still short at 0.3 s and ends in frame 4. Forty frames outlast the wait in each row,
    /// and comparing with a one-item list also rules out a second resume.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 0.05f, 7)]        // exactly on a frame boundary despite float sums
    [InlineData(0.35f, 1f / 60f, 21)]
    [InlineData(0.35f, 0.1f, 4)]         // first frame past the due time
    [InlineData(0f, 0.1f, 1)]            // a zero wait still waits for the next frame
    public void SecondsWaitResumesInFirstFrameAtOrAfterDueTime(float wait, float frame, long expectedFrame)
    {
        var (world, host) = NewHost();
        var resumed = new List<long>();
        host.StartRoutine(WaitThenMark(wait, resumed, world));
        world.StepFrames(40, frame);
        Assert.Equal(new[] { expectedFrame }, resumed);
    }

    [Fact]
    public void StartRunsAtOnceUpToTheFirstWait()
    {
        var (world, host) = NewHost();
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add("before");
            yield return null;
            steps.Add("after");
        }
        // No frame has been stepped yet, so "before" can come only from StartRoutine itself
        // running the body up to its first yield.
        host.StartRoutine(Body());
        Assert.Equal(new[] { "before" }, steps);
        world.Step(0.01f);
        Assert.Equal(new[] { "before", "after" }, steps);
    }

    [Fact]
    public void NestedIteratorsRunInlineAndRoutineHandlesAreAwaited()
    {
        var (world, host) = NewHost();
        var steps = new List<string>();
        IEnumerator Inner(string name)
        {
            steps.Add(name + ".1");
            yield return null;
            steps.Add(name + ".2");
        }
        IEnumerator Outer()
        {
            // Yielding a bare iterator runs it as part of Outer: "inline.1" is noted during
            // StartRoutine, and Outer goes on once Inner has ended.
            yield return Inner("inline");
            steps.Add("outer.after-inline");
            // Here Inner is a routine of its own, whose "awaited.1" is noted before the yield even
            // happens. Outer then waits on the returned handle until that routine is done.
            yield return host.StartRoutine(Inner("awaited"));
            steps.Add("outer.end");
        }
        host.StartRoutine(Outer());
        world.StepFrames(5, 0.01f);
        Assert.Equal(new[] { "inline.1", "inline.2", "outer.after-inline", "awaited.1", "awaited.2", "outer.end" }, steps);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void WaitUntilResumesInTheFrameTheConditionHolds()
    {
        var (world, host) = NewHost();
        bool open = false;
        // Frame numbers here start at 1, so -1 can only mean that the body has not resumed.
        long resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            resumed = world.Time.FrameCount;
        }
        host.StartRoutine(Body());
        world.StepFrames(3, 0.01f);
        Assert.Equal(-1, resumed);
        open = true;
        // Three frames passed with the condition false; the fourth is the first to find it true,
        // and the body resumes in that same frame.
        world.Step(0.01f);
        Assert.Equal(4, resumed);
    }

    [Fact]
    public void StopOneStopAllAndRemovalEndRoutines()
    {
        var (world, host) = NewHost();
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        // Each start ticks once at once, giving 2, and the first step brings 4. Stopping one
        // routine leaves a single tick per frame, hence 5, and after StopAllRoutines the count
        // stays there.
        var a = host.StartRoutine(Tick());
        host.StartRoutine(Tick());
        world.Step(0.01f);
        Assert.Equal(4, ticks);
        host.StopRoutine(a);
        world.Step(0.01f);
        Assert.Equal(5, ticks);
        host.StopAllRoutines();
        world.Step(0.01f);
        Assert.Equal(5, ticks);

        // This start makes the count 6. Removal waits for the end of the frame, so the routine
        // still ticks in the next step for 7, and is gone by the step after.
        host.StartRoutine(Tick());
        world.Remove(host.SceneObject);
        world.Step(0.01f); // removal at the end of this frame
        world.Step(0.01f);
        Assert.Equal(7, ticks);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsSecondsWaitsAndPhysics()
    {
        var (world, host) = NewHost();
        var resumed = new List<long>();
        host.StartRoutine(WaitThenMark(0.1f, resumed, world));
        world.Time.TimeScale = 0f;
        // Thirty frames of 0.02 s are 0.6 s of real time, six times the wait, yet neither the wait
        // nor physics moves because both follow scaled time.
        world.StepFrames(30, 0.02f);
        Assert.Empty(resumed);
        Assert.Equal(0, world.PhysicsStepCount);
        world.Time.TimeScale = 1f;
        // At scale 1, five frames of 0.02 s add up to the 0.1 s wait and to one physics step each.
        // Nothing from the paused frames is caught up.
        world.StepFrames(5, 0.02f);
        Assert.Single(resumed);
        Assert.Equal(5, world.PhysicsStepCount);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        var (world, host) = NewHost();
        host.SceneObject.SetActive(false);
        // Refusal is not an exception: the caller gets a handle that already reads as done, and
        // the reason goes to the world's log as a warning.
        var r = host.StartRoutine(WaitThenMark(0f, new List<long>(), world));
        Assert.True(r.IsDone);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("inactive"));
    }

    [Fact]
    public void A_handle_kept_past_its_routine_stops_nothing_when_the_record_runs_another()
    {
        var (world, host) = NewHost();
        int ticks = 0;
        IEnumerator Once()
        {
            yield return null;
        }
        IEnumerator Tick()
        {
            while (true) { ticks++; yield return null; }
        }
        var old = host.StartRoutine(Once());
        world.StepFrames(2, 0.01f);
        Assert.True(old.IsDone);
        // The ended run's record is taken by the next start; the old handle must not reach it.
        var next = host.StartRoutine(Tick());
        host.StopRoutine(old);
        // One tick at the start and three frames give 4, which shows that stopping the old handle
        // left the new routine running.
        world.StepFrames(3, 0.01f);
        Assert.False(next.IsDone);
        Assert.Equal(4, ticks);
        Assert.NotEqual(old, next);
        host.StopRoutine(next);
        world.Step(0.01f);
        Assert.True(next.IsDone);
        Assert.Equal(4, ticks);
        // A default handle belongs to no routine and reads as done, so an unset Routine field can
        // be queried without a null check.
        Assert.True(default(Routine).IsDone);
    }

    // Counts to a target, a frame between counts, and waits for a shared delay: the shape of a spawner's routine.
    private sealed class CountSteps : RoutineSteps
    {
        /// <summary>
        /// Shared by all bodies, so overlapping runs wait on the same object and no wait is
        /// allocated per count.
        /// </summary>
        private static readonly WaitSeconds Delay = Wait.Seconds(0.05f);
        public List<int>? Seen;
        public int Target;
        /// <summary>
        /// Holds what would be a local in an iterator. It outlives a run, so stage 0 must reset it
        /// or a reused body would go on from its old count.
        /// </summary>
        private int _i;

        /// <summary>
        /// Runs one stretch per call and returns what to wait for, or Finished. Stage picks where
        /// the next call enters. With Target 3 the calls note 0, 1 and 2, each followed by Delay,
        /// and the fourth returns Finished; with Target 0 the first call finishes. Seen must be set
        /// before the start.
        /// </summary>
        protected override object? Resume()
        {
            switch (Stage)
            {
                case 0:
                    _i = 0;
                    goto case 1;
                case 1:
                    if (_i >= Target) return Finished;
                    Seen!.Add(_i++);
                    Stage = 1;
                    return Delay;
                default:
                    return Finished;
            }
        }
    }

    [Fact]
    public void A_steps_body_runs_like_an_iterator_and_starts_again_without_allocating()
    {
        var (world, host) = NewHost();
        var bodies = new RoutineBodies<CountSteps>();
        var seen = new List<int>(64);
        void Start(int target)
        {
            // Seen and Target are set before StartRoutine because that call already runs stage 0
            // and uses both.
            var body = bodies.Next();
            body.Seen = seen;
            body.Target = target;
            host.StartRoutine(body);
        }
        // Two overlapping runs take two bodies; each begins at its first step.
        Start(3);
        Start(2);
        Assert.Equal(new[] { 0, 0 }, seen);
        // Target 3 needs three waits of 0.05 s, about fifteen frames of 0.01 s, so both runs are
        // over after twenty and their bodies can be taken again.
        world.StepFrames(20, 0.01f);
        Assert.Equal(new[] { 0, 0, 1, 1, 2 }, seen);
        Assert.Equal(0, world.Routines.Count);

        int[] expected = [0, 0, 1, 1, 2];
        bool same = true;
        // The first pair of runs served as warm-up, and the list has room for 64 items, so the
        // measured rounds need no new bodies or growth. Results are gathered in a flag because
        // asserting inside the loop could allocate and spoil the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            seen.Clear();
            Start(3);
            Start(2);
            world.StepFrames(20, 0.01f);
            same &= seen.Count == expected.Length;
            for (int i = 0; i < expected.Length && i < seen.Count; i++) same &= seen[i] == expected[i];
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(same, "a restarted body did not run its steps as the first run did");
        Assert.Equal(0, spent);
    }

    [Fact]
    public void Starting_a_steps_body_that_is_running_is_refused()
    {
        var (world, host) = NewHost();
        var body = new CountSteps { Seen = new List<int>(), Target = 2 };
        host.StartRoutine(body);
        // The refused start must not disturb the run in progress: that run still ends within the
        // twenty frames, after which the same body may be started again.
        Assert.Throws<InvalidOperationException>(() => host.StartRoutine(body));
        world.StepFrames(20, 0.01f);
        Assert.False(body.IsRunning);
        host.StartRoutine(body);
        Assert.True(body.IsRunning);
    }
}
