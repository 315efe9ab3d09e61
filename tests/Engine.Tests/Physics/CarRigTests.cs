/*
 * Drives a four-wheeled CarRig in a PhysicsScene and checks its suspension, tyres, steering and
 * ground contact against figures worked out by hand. A typical test lays ground, places a car,
 * sets torque, steer or speed, runs a fixed number of 0.02 s steps, and reads the wheels or the
 * body. Wheels 0 and 1 are the front pair, with 0 on the right, and 2 and 3 the rear pair. The
 * second argument of SetMotorTorque drives the rear wheels. Each test has its own scene.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CarRigTests
{
    /// <summary>
    /// The columns are spring, damper and target position. The expected height comes from the
    /// settings, so the car must come to rest there for soft and stiff springs alike.
    /// </summary>
    [Theory]
    [InlineData(20000f, 3000f, 0.5f)]
    [InlineData(35000f, 4500f, 0.5f)]
    [InlineData(60000f, 6000f, 0.5f)]
    [InlineData(35000f, 4500f, 0.2f)]
    [InlineData(35000f, 4500f, 0.8f)]
    public void SettlesAtTheRideHeightOfItsTargetPosition(float spring, float damper, float target)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var settings = new CarRigSettings { Suspension = new SuspensionSpring(spring, damper, target) };
        // Dropped from 10 cm above its rest height.
        var car = CarRig.Create(scene.World, new Vector3(0f, settings.RestHeight + 0.1f, 0f), Quaternion.Identity, settings);
        // 150 steps are 3 s, enough for the drop to die out.
        scene.StepPhysics(150);

        Assert.InRange(car.Root.Transform.Position.Y, settings.RestHeight - 0.02f, settings.RestHeight + 0.02f);
        foreach (var wheel in car.Wheels)
        {
            Assert.True(wheel.IsGrounded);
            // 1200 kg shared by four wheels with the centre of mass in the middle.
            Assert.Equal(300f, wheel.SprungMass, 1);
            wheel.GetWorldPose(out var pose, out _);
            // The ground's top is at y = 0, so a standing wheel has its centre one radius above
            // it.
            Assert.InRange(pose.Y, settings.WheelRadius - 0.02f, settings.WheelRadius + 0.02f);
            Assert.True(wheel.GetGroundHit(out var hit));
            // Each wheel carries 300 · 9.81 = 2943 N at rest, with 3 % allowed either way.
            Assert.InRange(hit.Force, 300f * 9.81f * 0.97f, 300f * 9.81f * 1.03f);
        }
        Assert.True(car.Body.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void SprungMassFollowsTheCentreOfMass()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Car(Vector3.Zero, settleSeconds: 0.1f);
        // The shares are read below without a step in between, so moving the centre of mass must
        // take effect at once.
        car.Body.CenterOfMass = new Vector3(0f, -0.2f, 0.1f);
        // Wheels at z = ±1.3: the front pair carries 1200 · 1.4 / 2.6.
        Assert.Equal(323.077f, car.Wheels[0].SprungMass, 1);
        Assert.Equal(323.077f, car.Wheels[1].SprungMass, 1);
        // The rear share uses the front axle's lever, 1.3 - 0.1 = 1.2 m: 1200 · 1.2 / 2.6 is 553.8
        // kg for the pair, half of it per wheel.
        Assert.Equal(276.923f, car.Wheels[2].SprungMass, 1);
        scene.StepPhysics(150);
        Assert.True(car.Body.AngularVelocity.Length() < 0.01f, "a car with the lever rule rests level");
    }

    [Fact]
    public void AcceleratesUnderMotorTorqueInAStraightLine()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        car.SetMotorTorque(0f, 400f);
        scene.StepPhysics(250);
        // 2 × 400 N·m / 0.34 m on 1200 kg is 1.96 m/s²; 5 s gives at most 9.8 m/s.
        Assert.InRange(car.ForwardSpeed, 7f, 9.8f);
        Assert.True(MathF.Abs(car.Root.Transform.Position.X) < 0.1f);
        // Rolling forward counts as positive rpm, while the slip of a driven wheel is negative.
        Assert.True(car.Wheels[2].Rpm > 0f);
        Assert.True(car.Wheels[2].GetGroundHit(out var hit) && hit.ForwardSlip < 0f, "a driven wheel slips backwards");
    }

    // Regression: the wheels once pushed in a fixed order, and a car on full throttle drifted 2.5 m aside in 230 m.
    [Fact]
    public void KeepsItsLaneAtSpeed()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 2000f);
        var car = scene.Car(new Vector3(-6f, 0f, 0f));
        car.SetMotorTorque(0f, 300f);
        // 20 s of driving gives a small sideways bias time to add up to something measurable.
        scene.StepPhysics(1000);
        // 2 × 300 N·m / 0.34 m on 1200 kg is 1.47 m/s², at most 29 m/s after 20 s. The bound of 18
        // leaves room for losses.
        Assert.True(car.ForwardSpeed > 18f);
        Assert.InRange(car.Root.Transform.Position.X, -6.5f, -5.5f);
    }

    [Fact]
    public void StopsUnderBrakeTorque()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        car.Body.Velocity = new Vector3(0f, 0f, 15f);
        // RotationSpeed is in degrees per second: 15 / 0.34 is 44.1 rad/s, or about 2528 °/s.
        // Without this the wheels would start at rest under a moving car and slide.
        foreach (var w in car.Wheels) w.RotationSpeed = 15f / 0.34f * (180f / MathF.PI);
        scene.StepPhysics(5);
        car.SetBrakeTorque(3000f);
        int steps = 0;
        // The step limit ends the loop if the car never stops. 500 steps are 10 s, which then
        // fails the range check below.
        while (car.ForwardSpeed > 0.05f && steps < 500)
        {
            scene.StepPhysics();
            steps++;
        }
        // Braking is bounded by grip: no faster than about 1 g, and 3000 N·m per wheel should manage well over 0.4 g.
        float seconds = steps * PhysicsScene.Step;
        // From 15 m/s this allows about 1.5 s to 3.8 s.
        Assert.InRange(seconds, 15f / 9.81f, 15f / (0.4f * 9.81f));
        Assert.True(car.Wheels[0].GetGroundHit(out var hit) && hit.ForwardSlip >= 0f, "a braked wheel slips forwards");
        // The brake stays on for another 2 s and must hold the car, not push it backwards.
        scene.StepPhysics(100);
        Assert.True(car.Body.Velocity.Length() < 0.05f, "it stays stopped");
    }

    /// <summary>
    /// The force is worked out in two independent ways, from the friction curve at the measured
    /// slip and from the applied torque, and the two must agree within 3 %.
    /// </summary>
    [Theory]
    [InlineData(150f)]
    [InlineData(300f)]
    [InlineData(600f)]
    public void TyreForceFollowsTheCurveAtTheMeasuredSlip(float torque)
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        // Only the rear wheels are driven, so only those two are compared below.
        car.SetMotorTorque(0f, torque);
        scene.StepPhysics(75);
        // Steady driving: the ground pushes the wheel forward with torque / radius, less rolling resistance (and a
        // little for spinning the wheel up).
        foreach (var wheel in new[] { car.Wheels[2], car.Wheels[3] })
        {
            Assert.True(wheel.GetGroundHit(out var hit));
            Assert.True(hit.ForwardSlip < 0f);
            // The curve gives a friction coefficient, and the wheel's load turns it into newtons.
            float fromCurve = wheel.ForwardFriction.Evaluate(hit.ForwardSlip) * hit.Force;
            // For 300 N·m this is 300 / 0.34 = 882 N before rolling resistance is taken off.
            float fromTorque = torque / wheel.Radius - wheel.RollingResistance * hit.Force;
            Assert.InRange(fromCurve, fromTorque * 0.97f, fromTorque * 1.03f);
        }
    }

    [Fact]
    public void HardSteerAtSpeedSlipsTheFrontWheelsSideways()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        car.Body.Velocity = new Vector3(0f, 0f, 20f);
        // The wheels start at the rolling speed for 20 m/s, so that the slip measured later comes
        // from steering.
        foreach (var w in car.Wheels) w.RotationSpeed = 20f / 0.34f * (180f / MathF.PI);
        scene.StepPhysics(5);
        car.SetSteerAngle(30f);
        // After 0.06 s the car still moves almost straight ahead, so the turned front wheels are
        // dragged across their own heading.
        scene.StepPhysics(3);
        for (int i = 0; i < 2; i++)
        {
            Assert.True(car.Wheels[i].GetGroundHit(out var hit));
            Assert.True(MathF.Abs(hit.SidewaysSlip) > 0.3f, $"front wheel {i} sideways slip {hit.SidewaysSlip}");
        }
        // The rear wheels still point along the motion and must stay under the same threshold.
        Assert.True(car.Wheels[2].GetGroundHit(out var rear) && MathF.Abs(rear.SidewaysSlip) < 0.3f);
        // The yaw needs another half second to build up. Turning about +Y takes +Z towards +X, so
        // a right turn is positive.
        scene.StepPhysics(25);
        Assert.True(car.Body.AngularVelocity.Y > 0.2f, "steering right yaws right");
    }

    [Fact]
    public void WheelPoseDropsWithTheSuspensionAndTurnsWithSteer()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        var wheel = car.Wheels[0];
        // The pose is read without a step, so a new steer angle must show in it at once.
        wheel.SteerAngle = 90f;
        wheel.GetWorldPose(out var position, out var rotation);
        // Half the track across, one radius up and the front axle's distance ahead. The 2 cm allow
        // for how the springs have settled.
        Assert.Equal(new Vector3(0.8f, 0.34f, 1.3f), position, new VectorTolerance(0.02f));
        // Steered 90° right, the axle (+X) points backwards; spin never moves the axle.
        Assert.Equal(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, rotation), new VectorTolerance(1e-3f));
    }

    [Fact]
    public void WheelInTheAirHangsAtFullTravelAndSpinsFreely()
    {
        using var scene = new PhysicsScene();
        var car = CarRig.Create(scene.World, new Vector3(0f, 10f, 0f), Quaternion.Identity);
        // A kinematic body does not fall, so the expected height holds exactly after the step.
        car.Body.IsKinematic = true;
        var wheel = car.Wheels[2];
        // 90° per step of 0.02 s is 4500 °/s.
        wheel.RotationSpeed = 90f / PhysicsScene.Step;
        scene.StepPhysics();
        Assert.False(wheel.IsGrounded);
        Assert.False(wheel.GetGroundHit(out _));
        wheel.GetWorldPose(out var position, out var rotation);
        // With nothing to stand on, the spring is fully extended and the wheel's centre hangs 0.3
        // m below the car's origin.
        Assert.Equal(new Vector3(0.8f, 10f - 0.3f, -1.3f), position, new VectorTolerance(1e-4f));
        // A quarter turn forward in one step: the wheel's forward now points down.
        Assert.Equal(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, rotation), new VectorTolerance(1e-3f));
        Assert.Equal(750f, wheel.Rpm, 1); // 4500 °/s = 12.5 rev/s
    }

    // What lies under the front-right wheel only: the wheel must stand on exactly what a ray from its mount finds.
    [Theory]
    [InlineData("kerb", "Under")]
    [InlineData("plate at the end of the travel", "Under")]
    [InlineData("ramp", "Under")]
    [InlineData("crate", "Under")]
    [InlineData("trigger", "Ground")]
    [InlineData("ignored layer", "Ground")]
    public void EachWheelStandsOnWhatARayFromItsMountFinds(string under, string expected)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // Without contact between the two layers, the vehicle's mask leaves out Ghost, so the box
        // of the last case must be looked through.
        scene.Physics.CollisionMatrix.IgnoreLayerCollision(TestLayers.Vehicle, TestLayers.Ghost);
        var settings = new CarRigSettings { Layer = TestLayers.Vehicle };
        // Kinematic, so it stays exactly where it was put while the wheels look for ground; lifted so that only the plate
        // reaches the rays, 4 mm short of their end.
        float lift = under == "plate at the end of the travel" ? 0.2f : 0f;
        var car = CarRig.Create(scene.World, new Vector3(0f, settings.RestHeight + lift, 0f), Quaternion.Identity, settings);
        car.Body.IsKinematic = true;
        // From its mount a wheel can reach the full spring travel plus its own radius.
        float rayLength = settings.SuspensionDistance + settings.WheelRadius;
        // The point on the ground straight below the front-right wheel, from which the shapes are
        // placed.
        var spot = new Vector3(settings.HalfTrack, 0f, settings.FrontAxleZ);
        switch (under)
        {
            case "kerb":
                // 12 cm high with its centre at 6 cm, so it stands on the ground.
                scene.StaticBox("Under", spot + new Vector3(0f, 0.06f, 0f), new Vector3(0.4f, 0.12f, 0.4f), layer: TestLayers.Obstacle);
                break;
            case "plate at the end of the travel":
                // The ray ends at the mount's height less its length, and the plate's top lies 4
                // mm above that end. The box is then centred half its 2 cm thickness lower.
                float top = settings.RestHeight + lift + settings.WheelMountY - rayLength + 0.004f;
                scene.StaticBox("Under", spot + new Vector3(0f, top - 0.01f, 0f), new Vector3(0.4f, 0.02f, 0.4f), layer: TestLayers.Obstacle);
                break;
            case "ramp":
                var ramp = scene.StaticBox("Under", spot + new Vector3(0f, 0.02f, 0f), new Vector3(0.6f, 0.2f, 3f), layer: TestLayers.Obstacle);
                // A tilt of 0.2 rad gives the face a normal with Y = cos 0.2 = 0.98, which the
                // last check tells apart from flat ground at 1.
                ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
                break;
            case "crate":
                // Unlike the others this is a dynamic body, so the wheel must also stand on things
                // that can move.
                scene.Box("Under", spot + new Vector3(0f, 0.15f, 0f), new Vector3(0.4f, 0.3f, 0.4f), mass: 20f, layer: TestLayers.Obstacle);
                break;
            case "trigger":
                // Tall enough for the ray to meet it, but a trigger is not solid, so the wheel
                // must find the ground beneath.
                scene.StaticBox("Under", spot + new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.4f), trigger: true, layer: TestLayers.Trigger);
                break;
            case "ignored layer":
                scene.StaticBox("Under", spot + new Vector3(0f, 0.1f, 0f), new Vector3(0.4f, 0.2f, 0.4f), layer: TestLayers.Ghost);
                break;
        }
        // The shapes were only just added or turned, so the changes are applied before the rays
        // are cast, not left to the next step.
        scene.Physics.ApplyPendingChanges();
        int mask = scene.Physics.CollisionMatrix.CollisionMaskOf(TestLayers.Vehicle);
        // The rays are cast before the step, from the same positions the wheels will start from,
        // and are kept for comparison. The false leaves out triggers.
        var rays = car.Wheels.Select(w => (w, found: scene.Physics.Raycast(w.Transform.TransformPoint(w.Center), -Vector3.UnitY, rayLength, mask, false, out var hit), hit)).ToList();

        scene.StepPhysics();

        foreach (var (wheel, found, ray) in rays)
        {
            Assert.Equal(found, wheel.GetGroundHit(out var ground));
            // In the lifted case the other three wheels are out of reach of the ground, so for
            // them both the ray and the wheel must find nothing.
            if (lift > 0f && wheel != car.Wheels[0])
            {
                Assert.False(found, "only the plate is in reach");
                continue;
            }
            Assert.True(found, wheel.Name);
            // The very same collider is required, since one at a similar height could give a
            // matching point.
            Assert.Same(ray.Collider, ground.Collider);
            Assert.Equal(ray.Point, ground.Point, new VectorTolerance(1e-5f));
            Assert.Equal(wheel == car.Wheels[0] ? expected : "Ground", ground.Collider.SceneObject.Name);
        }
        if (under == "ramp") Assert.True(rays[0].hit.Normal.Y < 0.99f, "the ramp's face is tilted");
    }

    // Floats 3 km out are 0.25 mm apart: the mounts must not look moved (and the weight be shared out again) every step.
    [Fact]
    public void SprungMassesHoldStillFarFromTheOrigin()
    {
        using var scene = new PhysicsScene();
        var far = new Vector3(3000f, 0f, 3000f);
        // The ground is laid around the far point, with its centre half its thickness down so that
        // the top is at y = 0.
        scene.StaticBox("Ground", far + new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var car = scene.Car(far, settleSeconds: 0.5f);
        car.SetMotorTorque(0f, 300f);
        car.SetSteerAngle(10f);
        // Taken once torque and steer are set, so only the driving itself could change the shares.
        var shares = car.Wheels.Select(w => w.SprungMass).ToArray();
        for (int i = 0; i < 100; i++)
        {
            scene.StepPhysics();
            // The floats are compared without tolerance, so even a tiny change in the shares is
            // caught.
            Assert.Equal(shares, car.Wheels.Select(w => w.SprungMass).ToArray());
        }
        Assert.True(car.ForwardSpeed > 0.5f, "it drove");
    }

    [Fact]
    public void ParkedCarStaysPut()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var car = scene.Car(Vector3.Zero);
        var start = car.Root.Transform.Position;
        // 10 s with no torque or brake set by the test: tyre grip alone must keep the car within 1
        // cm.
        scene.StepPhysics(500);
        Assert.True(Vector3.Distance(start, car.Root.Transform.Position) < 0.01f, $"moved to {car.Root.Transform.Position}");
    }

    [Fact]
    public void ClonedCarsDriveOnTheirOwn()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 1000f);
        var template = scene.World.CreateTemplate("Car");
        // The rig is built onto the template, and its settings give the height at which the clones
        // start, close to rest.
        var rig = CarRig.Build(template);
        var a = scene.World.Clone(template, new Vector3(-5f, rig.Settings.RestHeight, 0f), Quaternion.Identity);
        var b = scene.World.Clone(template, new Vector3(5f, rig.Settings.RestHeight, 0f), Quaternion.Identity);
        scene.StepPhysics(50);
        // Only the first clone is driven. If the clones shared wheels or a body, the second would
        // move as well.
        foreach (var w in a.GetComponentsInChildren<WheelCollider>()) w.MotorTorque = 300f;
        scene.StepPhysics(100);
        // Four driven wheels give at most 2.9 m/s², or about 5.9 m in 2 s, so 2 m is a cautious
        // minimum.
        Assert.True(a.Transform.Position.Z > 2f);
        Assert.InRange(b.Transform.Position.Z, -0.05f, 0.05f);
        // The cloned wheels must refer to the body of their own clone, not to that of the template
        // or the other car.
        Assert.Equal(4, b.GetComponentsInChildren<WheelCollider>().Count(w => w.AttachedRigidBody == b.GetComponent<RigidBody>()));
    }

    [Fact]
    public void SteadyDrivingAllocatesNothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 2000f);
        scene.StaticBox("TileZone", new Vector3(0f, 1f, 30f), new Vector3(10f, 2f, 1f), trigger: true);
        var cars = new[] { scene.Car(new Vector3(-3f, 0f, 0f), name: "A"), scene.Car(new Vector3(3f, 0f, 0f), name: "B") };
        foreach (var car in cars) car.SetMotorTorque(0f, 300f);
        // These steps come before the measurement, so one-time costs such as growing buffers are
        // not counted.
        scene.StepPhysics(100);
        // The counter covers the current thread only, so the result speaks for work done on the
        // thread that steps the scene.
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.StepPhysics(200);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
    }
}
