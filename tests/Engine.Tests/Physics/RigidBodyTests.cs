/*
 * Checks rigid body motion against closed-form physics: falling, forces, drag, centre of mass,
 * teleporting, cloning and sleep. Each test creates a PhysicsScene, adds bodies, changes them
 * through their properties or force calls, advances the scene in fixed steps of PhysicsScene.Step
 * and compares the result with a hand-derived value. Gravity is switched off where it would blur
 * the quantity measured. The expected numbers rest on a 0.02 s step, so 50 steps make one second.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(20f)]
    [InlineData(45f)]
    [InlineData(80f)]
    public void DroppedBodyFallsInTheAnalyticTime(float height)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", new Vector3(0f, 100f, 0f));
        float start = body.Position.Y;
        float previous = start, time = 0f;
        // The time limit ends the loop if the body does not fall, so a failure shows up as a bad
        // time and not as a hang.
        while (start - body.Position.Y < height && time < 10f)
        {
            previous = body.Position.Y;
            scene.StepPhysics();
            time += PhysicsScene.Step;
        }
        // Interpolate the crossing inside the last step.
        float before = start - previous, after = start - body.Position.Y;
        // Here before < height <= after, so the fraction lies above 0 and up to 1. Without it the
        // time would round up to a whole 0.02 s step, about the entire 1 % allowance on the 2.02 s
        // that a 20 m drop takes.
        float crossing = time - PhysicsScene.Step + PhysicsScene.Step * (height - before) / (after - before);
        float expected = MathF.Sqrt(2f * height / 9.81f);
        Assert.InRange(crossing, expected * 0.99f, expected * 1.01f);
    }

    [Fact]
    public void KinematicBodyStaysUnderGravityUntilMadeDynamic()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Zombie", new Vector3(3f, 10f, 0f));
        body.IsKinematic = true;
        scene.StepPhysics(50);
        Assert.Equal(new Vector3(3f, 10f, 0f), body.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);

        body.IsKinematic = false;
        scene.StepPhysics(50);
        float fallen = 10f - body.Transform.Position.Y;
        // The range leaves room for stepwise integration: updating velocity before position would
        // give 9.81·0.02²·(50·51/2), about 5.0 m.
        Assert.InRange(fallen, 4.5f, 5.3f); // ½·g·1 s² ≈ 4.9 m
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N · 0.02 s / 2 kg
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² · 0.02 s
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed)
    {
        using var scene = new PhysicsScene();
        // A mass other than 1 tells the modes apart. With 1 kg, Impulse and VelocityChange would
        // both give 10, and Force would match Acceleration.
        var body = scene.Sphere("Ball", Vector3.Zero, mass: 2f);
        body.UseGravity = false;
        scene.StepPhysics();
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        scene.StepPhysics();
        Assert.Equal(expectedSpeed, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Y, 4);
    }

    [Fact]
    public void RelativeForceActsAlongTheBodysOwnAxes()
    {
        using var scene = new PhysicsScene();
        var body = scene.Box("Crate", Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        // A yaw of 90° turns the body's own Z axis onto world X, so a local push of 4 along Z must
        // appear as world velocity (4, 0, 0). The force is added before any step, so it has to use
        // the rotation just assigned.
        body.Transform.Rotation = Engine.Mathematics.Rotation.Euler(0f, 90f, 0f);
        body.AddRelativeForce(new Vector3(0f, 0f, 4f), ForceMode.VelocityChange);
        scene.StepPhysics();
        Assert.Equal(4f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
    }

    [Fact]
    public void ForceAtTheCentreOfMassPushesWithoutTurningAndOffCentreTurns()
    {
        using var scene = new PhysicsScene();
        var straight = scene.Box("Straight", new Vector3(-5f, 0f, 0f), new Vector3(4f, 1f, 1f), mass: 10f);
        var turning = scene.Box("Turning", new Vector3(5f, 0f, 0f), new Vector3(4f, 1f, 1f), mass: 10f);
        foreach (var b in new[] { straight, turning })
        {
            b.UseGravity = false;
            // Moves the centre of mass 1.5 m along X away from the object's position, so that
            // pushing at the position and pushing at the centre of mass are different things.
            b.CenterOfMass = new Vector3(1.5f, 0f, 0f);
        }
        scene.StepPhysics();
        straight.AddForceAtPosition(new Vector3(0f, 0f, 50f), straight.WorldCenterOfMass, ForceMode.Impulse);
        // The push lands at x = 5 while the centre of mass is at 6.5. The arm (-1.5, 0, 0) crossed
        // with (0, 0, 50) gives a moment of +75 about Y.
        turning.AddForceAtPosition(new Vector3(0f, 0f, 50f), turning.Transform.Position, ForceMode.Impulse);
        scene.StepPhysics();
        // An impulse of 50 on 10 kg gives 5 m/s.
        Assert.Equal(5f, straight.Velocity.Z, 3);
        Assert.True(straight.AngularVelocity.Length() < 1e-4f);
        // Pushed forward 1.5 m left of the centre of mass, the nose swings right: positive yaw.
        Assert.True(turning.AngularVelocity.Y > 0.1f, $"angular velocity {turning.AngularVelocity}");
    }

    [Fact]
    public void CentreOfMassDefaultsToTheCentroidOfSolidColliders()
    {
        using var scene = new PhysicsScene();
        var root = scene.World.CreateObject("Compound");
        var body = root.AddComponent<RigidBody>();
        var left = scene.World.CreateObject("Left", root);
        left.Transform.LocalPosition = new Vector3(-2f, 0f, 0f);
        left.AddComponent<BoxCollider>();
        var right = scene.World.CreateObject("Right", root);
        right.Transform.LocalPosition = new Vector3(4f, 0f, 0f);
        right.AddComponent<BoxCollider>();
        var sensor = scene.World.CreateObject("Sensor", root);
        sensor.Transform.LocalPosition = new Vector3(0f, 0f, 50f);
        // A trigger must not count as mass. If it did, its offset of 50 would pull the centre far
        // along Z.
        sensor.AddComponent<SphereCollider>().IsTrigger = true;
        scene.Physics.ApplyPendingChanges();
        // The two unit boxes have equal volume, so the centroid is the plain mean of their
        // offsets: (-2 + 4) / 2 = 1.
        Assert.Equal(new Vector3(1f, 0f, 0f), body.CenterOfMass);
        Assert.Same(body, left.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void MovingTheObjectTeleportsTheBodyAndTheBodyKeepsItsVelocity()
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Velocity = new Vector3(1f, 0f, 0f);
        scene.StepPhysics(10);
        // The assignment replaces the 0.2 m drifted so far. The next step then adds 1 m/s · 0.02
        // s, which gives 100.02 and shows that the velocity survived.
        body.Transform.Position = new Vector3(100f, 5f, 0f);
        scene.StepPhysics();
        Assert.Equal(100.02f, body.Transform.Position.X, 3);
        Assert.Equal(5f, body.Transform.Position.Y, 4);
        Assert.Equal(1f, body.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(5f)]
    public void DragSlowsByItsPerSecondRule(float drag)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", Vector3.Zero);
        body.UseGravity = false;
        body.Drag = drag;
        body.Velocity = new Vector3(10f, 0f, 0f);
        scene.StepPhysics(50);
        // Each step divides the speed by 1 + drag · step. With drag 1 that is 10 / 1.02^50, about
        // 3.71, which two decimals still separate from the 3.68 of a continuous exponential decay.
        float expected = 10f * MathF.Pow(1f / (1f + drag * PhysicsScene.Step), 50);
        Assert.Equal(expected, body.Velocity.X, 2);
    }

    [Fact]
    public void ClonedBodiesGetTheirOwnSimulation()
    {
        using var scene = new PhysicsScene();
        var template = scene.World.CreateTemplate("Crate");
        template.AddComponent<BoxCollider>();
        template.AddComponent<RigidBody>().UseGravity = false;
        var a = scene.World.Clone(template, new Vector3(0f, 0f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        var b = scene.World.Clone(template, new Vector3(10f, 0f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!;
        scene.StepPhysics();
        a.Velocity = new Vector3(0f, 3f, 0f);
        scene.StepPhysics(10);
        // At 3 m/s, ten steps of 0.02 s lift the first clone by about 0.6 m, while the second must
        // stay where it is.
        Assert.True(a.Transform.Position.Y > 0.5f);
        Assert.Equal(0f, b.Transform.Position.Y, 5);
        // Only the two clones count, as the template has no simulated body.
        Assert.Equal(2, scene.Physics.BodyCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadMassIsRejected(float mass)
    {
        using var scene = new PhysicsScene();
        var body = scene.Sphere("Ball", Vector3.Zero);
        // NaN fails every ordered comparison, so a plain "mass <= 0" check would let it through.
        // The setter has to refuse it as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resting_body_sleeps_only_while_it_may(bool canSleep)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A unit box centred at y = 0.5 starts exactly on the ground, so it can settle at once
        // without a drop.
        var box = scene.Box("Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        box.CanSleep = canSleep;
        bool slept = false;
        for (int i = 0; i < 200; i++)
        {
            scene.StepPhysics();
            // Latches whether the box slept at any moment in these 4 s, not just whether it is
            // asleep at the end.
            slept |= box.IsSleeping;
        }
        Assert.Equal(canSleep, slept);
        // Forbidding sleep wakes a sleeping body, and it stays awake.
        box.CanSleep = false;
        for (int i = 0; i < 200; i++)
        {
            scene.StepPhysics();
            Assert.False(box.IsSleeping);
        }
    }
}
