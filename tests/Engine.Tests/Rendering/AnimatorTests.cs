/*
 * Checks that Animator stores typed parameters per object and that these drive the SwingAnimation
 * and PoseAnimation components. Parameters are declared first and set afterwards; the animations
 * pick up the changes as the world is stepped. Walker builds the shared rig, with the animator on
 * the body and the swing on a child leg.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void Parameters_read_back_what_was_set_and_undeclared_ones_warn()
    {
        using var world = new World();
        var a = world.CreateObject("Zombie").AddComponent<Animator>().AddInteger("Speed", 1).AddBool("Dead");
        Assert.Equal(1, a.GetInteger("Speed"));
        a.SetInteger("Speed", 2);
        a.SetBool("Dead", true);
        Assert.Equal(2, a.GetInteger("Speed"));
        Assert.True(a.GetBool("Dead"));
        // Both calls are misuse, one by an undeclared name and one by the wrong type. Neither may
        // throw or change a stored value: each leaves a log entry, "Run" reads as 0 and "Speed"
        // stays 2.
        a.SetInteger("Run", 3);
        a.SetBool("Speed", true);
        Assert.Equal(0, a.GetInteger("Run"));
        Assert.Equal(2, a.GetInteger("Speed"));
        Assert.True(world.Log.Contains("has no parameter 'Run'"));
        Assert.True(world.Log.Contains("'Speed' on 'Zombie' is an integer"));
    }

    [Fact]
    public void Clones_start_from_the_template_values_and_change_alone()
    {
        using var world = new World();
        var template = world.CreateTemplate("Zombie");
        template.AddComponent<Animator>().AddInteger("Speed", 1);
        var a = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        var b = world.Clone(template, Vector3.Zero, Quaternion.Identity).GetComponent<Animator>()!;
        a.SetInteger("Speed", 2);
        Assert.Equal(1, b.GetInteger("Speed"));
    }

    /// <summary>
    /// The swing is never told about the animator or its parameters. It has to respond to the ones
    /// on the object above it.
    /// </summary>
    private static (Animator Animator, Transform Leg) Walker(World world)
    {
        var body = world.CreateObject("Walker");
        var animator = body.AddComponent<Animator>().AddInteger("Speed", 1).AddBool("Dead");
        var leg = world.CreateObject("Leg", body);
        var swing = leg.AddComponent<SwingAnimation>();
        swing.AmplitudeDegrees = 30f;
        swing.Frequency = 1f;
        return (animator, leg.Transform);
    }

    /// <summary>
    /// At 1 Hz a swing peaks after a quarter period, 0.25 s. Pace 2 halves that to 0.125 s, and
    /// pace 0 holds the leg still.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f, 30f)]
    [InlineData(2, 0.125f, 30f)]
    [InlineData(0, 0.25f, 0f)]
    public void The_pace_parameter_drives_the_swing(int pace, float seconds, float degrees)
    {
        using var world = new World();
        var (animator, leg) = Walker(world);
        animator.SetInteger("Speed", pace);
        // A zero-length step lets first-frame work happen without using up swing time.
        world.Step(0f);
        // Rounding matters because a float quotient just under 50 would be cut to 49 by the cast
        // alone.
        int frames = (int)MathF.Round(seconds / 0.005f);
        world.StepFrames(frames, 0.005f);
        float angle = GameMath.SignedAngle(leg.LocalEulerAngles.X);
        Assert.Equal(degrees, MathF.Abs(angle), 0);
    }

    [Fact]
    public void The_stop_parameter_eases_a_swing_to_rest_and_a_pose_takes_over()
    {
        using var world = new World();
        var (animator, leg) = Walker(world);
        var pose = animator.SceneObject.AddComponent<PoseAnimation>();
        pose.PoseEulerAngles = new Vector3(90f, 0f, 0f);
        pose.Duration = 0.5f;
        // After 0.2 s the leg is well off centre, so the later zero angle shows that it was
        // brought back.
        world.StepFrames(10, 0.02f);
        animator.SetBool("Dead", true);
        // One second is twice the pose's duration, so the blend must have stopped at exactly 1.
        world.StepFrames(50, 0.02f);
        Assert.Equal(0f, GameMath.SignedAngle(leg.LocalEulerAngles.X), 2);
        Assert.Equal(1f, pose.Blend);
        Assert.Equal(90f, animator.Transform.LocalEulerAngles.X, 1);
    }
}
