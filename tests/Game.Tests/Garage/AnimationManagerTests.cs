/*
 * Checks the garage's scale, pulse and slide animations on a bare world with one manager and one
 * target object. An animation starts through a manager method or as a routine, and its first step
 * runs at once, before the world is stepped. The tests then advance fixed frames of a sixtieth of
 * a second and compare where the target ends up.
 */
using System.Numerics;
using Engine.Core;
using Game.Garage;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class AnimationManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world = new();
    private readonly AnimationManager _manager;
    private readonly SceneObject _target;

    /// <summary>
    /// xUnit builds the class anew for each test, so each one gets its own world, already stepped
    /// by one frame.
    /// </summary>
    public AnimationManagerTests()
    {
        _manager = _world.CreateObject("AnimationManager").AddComponent<AnimationManager>();
        _target = _world.CreateObject("CoinImage");
        _world.Step(Frame);
    }

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(1.3f)]  // already above the target
    [InlineData(3f)]
    public void Scale_up_pop_ends_at_scale_1_and_the_rest_rotation_from_any_rest_scale(float restScale)
    {
        _target.Transform.LocalScale = new Vector3(restScale);
        _target.Transform.LocalEulerAngles = new Vector3(0, 0, 15f);
        _manager.scaleUpAnimation(_target);
        _world.StepFrames(120, Frame);
        // Exact equality: the pop has to finish by setting scale 1, since adding up frame steps
        // would rarely land on it.
        Assert.Equal(Vector3.One, _target.Transform.LocalScale);
        Assert.Equal(15f, _target.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Scale_up_wobbles_and_grows_while_it_runs()
    {
        _manager.scaleUpAnimation(_target);
        // No frame has been stepped since the call: the pop starts at 0.9 and its first step adds
        // 3 / 60, giving 0.95.
        Assert.Equal(0.9f + Frame * 3f, _target.Transform.LocalScale.X, 4);
        Assert.NotEqual(0f, _target.Transform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void Shrink_height_up_ends_at_scale_1(float restScale)
    {
        _target.Transform.LocalScale = new Vector3(restScale);
        _manager.shrinkHeightUpAnimation(_target);
        _world.StepFrames(120, Frame);
        Assert.Equal(Vector3.One, _target.Transform.LocalScale);
    }

    [Fact]
    public void Attention_pulses_five_times_and_stops_at_rest_size()
    {
        var routine = _manager.StartRoutine(_manager.startAttentionAnimationLooped(_target));
        int resets = 0;
        float last = 1f;
        // The limit of 720 frames, twelve seconds, makes a routine that never ends fail the IsDone
        // check instead of hanging.
        for (int i = 0; i < 60 * 12 && !routine.IsDone; i++)
        {
            _world.Step(Frame);
            float x = _target.Transform.LocalScale.X;
            // Within a pulse the scale grows; a fall from one frame to the next marks the end of
            // one, so five pulses give five falls.
            if (x < last) resets++;
            last = x;
        }
        Assert.True(routine.IsDone);
        Assert.Equal(5, resets);
        Assert.Equal(Vector3.One, _target.Transform.LocalScale);
    }

    [Fact]
    public void Slide_out_leaves_the_object_hidden_about_20_right_of_rest()
    {
        _target.Transform.Position = new Vector3(100f, 50f, 0f);
        _manager.fromCenterToRightOutAnimation(_target);
        _world.StepFrames(300, Frame);
        Assert.False(_target.ActiveSelf);
        // The slide stops on the first step that reaches 20 past the rest position of 100, so it
        // may overshoot by part of a step.
        Assert.InRange(_target.Transform.Position.X, 120f, 120.6f);
    }

    [Theory]
    [InlineData(100f)]
    [InlineData(-40f)] // at or left of -30: the jump to -30 is undone by the first step, which runs at start
    public void Slide_in_ends_at_the_rest_position(float restX)
    {
        _target.Transform.Position = new Vector3(restX, 5f, 0f);
        var routine = _manager.StartRoutine(_manager.startFromOutToRightAnimation(_target, 1f));
        // From a rest position of 100 the object jumps to -30 and the first step adds 60 / 60,
        // giving -29. The remaining 129 units take about 129 frames, well within the 300 below.
        if (restX <= -30f) Assert.True(routine.IsDone);
        else Assert.Equal(-30f + Frame * 60f, _target.Transform.Position.X, 4);
        _world.StepFrames(300, Frame);
        Assert.Equal(new Vector3(restX, 5f, 0f), _target.Transform.Position);
    }

    [Fact]
    public void A_removed_manager_clears_its_singleton()
    {
        Assert.Same(_manager, AnimationManager.ins);
        // The static reference must not outlive its object, or later code would reach a removed
        // manager.
        _world.Remove(_manager.SceneObject);
        _world.Step(Frame);
        Assert.Null(AnimationManager.ins);
    }
}
