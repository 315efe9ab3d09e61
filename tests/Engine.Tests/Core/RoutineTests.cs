/*
 * Checks how routines started on a behaviour are resumed, awaited and stopped as a world is
 * stepped. NewHost supplies a world and an empty behaviour to run them on, and the iterators
 * record frame numbers, labels or counts. StartRoutine runs a body at once up to its first wait,
 * and later parts run inside Step. The expected numbers therefore include work done before the
 * first frame.
 */
using System.Collections;
using Engine.Core;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static (World, Host) NewHost()
    {
        var world = new World();
        var host = world.CreateObject("Host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Records the frame number in a list, so the tests can see a missing or a second resume as
    /// well as a late one.
    /// </summary>
    private static IEnumerator WaitThenMark(float seconds, List<long> resumedAt, World world)
    {
        yield return Wait.Seconds(seconds);
        resumedAt.Add(world.Time.FrameCount);
    }

    /// <summary>
    /// The expected frame is the wait divided by the frame length, rounded up, and at least 1. For
    /// example 0.35 × 60 = 21, and 0.35 / 0.1 = 3.5 gives frame 4.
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
            // A yielded iterator runs as part of Outer. The later yield passes the handle of a
            // separate routine, whose first part has already run inside StartRoutine, and Outer
            // waits until that routine ends.
            yield return Inner("inline");
            steps.Add("outer.after-inline");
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
        long resumed = -1;
        IEnumerator Body()
        {
            yield return Wait.Until(() => open);
            resumed = world.Time.FrameCount;
        }
        host.StartRoutine(Body());
        world.StepFrames(3, 0.01f);
        Assert.Equal(-1, resumed);
        // The condition turns true after frame 3, so the check in frame 4 is the first to see it.
        open = true;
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
        var a = host.StartRoutine(Tick());
        host.StartRoutine(Tick());
        world.Step(0.01f);
        // Two starts count one tick each, and the first frame adds one for each routine: 2 + 2 =
        // 4.
        Assert.Equal(4, ticks);
        host.StopRoutine(a);
        world.Step(0.01f);
        Assert.Equal(5, ticks);
        host.StopAllRoutines();
        world.Step(0.01f);
        Assert.Equal(5, ticks);

        host.StartRoutine(Tick());
        world.Remove(host.SceneObject);
        world.Step(0.01f); // removal at the end of this frame
        world.Step(0.01f);
        // The start brings the count to 6. The frame of the removal still ticks, giving 7, and the
        // frame after it adds nothing.
        Assert.Equal(7, ticks);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void TimeScaleZeroHoldsSecondsWaitsAndPhysics()
    {
        var (world, host) = NewHost();
        var resumed = new List<long>();
        host.StartRoutine(WaitThenMark(0.1f, resumed, world));
        // Set after the wait has begun, so the test covers a wait already in progress. Its time
        // stands still with the scale at zero.
        world.Time.TimeScale = 0f;
        world.StepFrames(30, 0.02f);
        Assert.Empty(resumed);
        Assert.Equal(0, world.PhysicsStepCount);
        world.Time.TimeScale = 1f;
        // Five frames of 0.02 s reach the 0.1 s wait exactly and make five physics steps. The 30
        // paused frames leave no time behind to catch up on.
        world.StepFrames(5, 0.02f);
        Assert.Single(resumed);
        Assert.Equal(5, world.PhysicsStepCount);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedWithAWarning()
    {
        var (world, host) = NewHost();
        host.SceneObject.SetActive(false);
        var r = host.StartRoutine(WaitThenMark(0f, new List<long>(), world));
        // Checked without stepping the world: a refused start returns a handle that is already
        // done, so the caller gets no null.
        Assert.True(r.IsDone);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("inactive"));
    }
}
