/*
 * Checks the speed caps of PhysicsWorld by writing a velocity or spin straight onto a sphere
 * without gravity, stepping, and reading it back. LimitInterventions counts the times a body was
 * slowed, while the log is searched for the body's name.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A body flung by a fault is held to a physical speed, and the log hears of it once, not every step.</summary>
public class BodyLimitTests
{
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(0f, 900f)]
    public void A_body_beyond_the_limits_is_slowed_to_them_with_one_log_line(float speed, float spin)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Flung", new Vector3(0f, 50f, 0f));
        body.UseGravity = false;
        scene.StepPhysics();
        body.Velocity = new Vector3(0f, 0f, speed);
        body.AngularVelocity = new Vector3(spin, 0f, 0f);
        scene.StepPhysics(3);
        Assert.InRange(body.Velocity.Length(), 0f, PhysicsWorld.MaxBodySpeed + 0.01f);
        Assert.InRange(body.AngularVelocity.Length(), 0f, PhysicsWorld.MaxBodyAngularSpeed + 0.01f);
        // The body must be slowed to the cap, not stopped, which the range check above would also
        // accept.
        if (speed > 0f) Assert.Equal(PhysicsWorld.MaxBodySpeed, body.Velocity.Length(), 1);
        body.Velocity = new Vector3(0f, 0f, speed);
        body.AngularVelocity = new Vector3(spin, 0f, 0f);
        scene.StepPhysics();
        Assert.Single(scene.World.Log.Entries, e => e.Message.Contains("'Flung'", StringComparison.Ordinal));
        // The second fling raises the count to 2 while the log stays at one line.
        Assert.Equal(2, scene.Physics.LimitInterventions);
    }

    [Fact]
    public void A_body_within_the_limits_is_left_alone()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Fast", new Vector3(0f, 50f, 0f));
        body.UseGravity = false;
        scene.StepPhysics();
        // A speed of 90 is high but under the cap, so three steps must leave it unchanged.
        body.Velocity = new Vector3(0f, 0f, 90f);
        scene.StepPhysics(3);
        Assert.Equal(90f, body.Velocity.Z, 2);
        Assert.Equal(0, scene.Physics.LimitInterventions);
    }
}
