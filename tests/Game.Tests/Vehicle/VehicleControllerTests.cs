/*
 * Drives the car a frame at a time and checks its gearbox, reverse logic, torque, engine start and
 * braking. Tests create a level, press pedals through the shared MobileInput.ins or write the
 * car's fields, call level.Step, then read the car's state and the world's log. A step is 1/60 s,
 * so frame counts stand for times: 60 steps are one second. Input and game manager are reached
 * through static instances, so each test disposes its level, and the shared xUnit collection keeps
 * these tests from running in parallel with others in it.
 */
using Game.Controls;
using Game.Run;
using Game.Vehicle;


namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class VehicleControllerTests
{
    [Fact]
    public void Under_throttle_the_gearbox_shifts_up_at_its_table_speeds()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        MobileInput.ins!.OnGasInputClicked();
        int previous = car.currentGear;
        var upshiftSpeeds = new List<(int Gear, int Speed)>();
        // Runs for at most 2400 frames, or 40 s, so a gearbox that never reaches fourth ends the
        // loop instead of hanging it.
        for (int i = 0; i < 60 * 40 && car.currentGear < 4; i++)
        {
            level.Step(1);
            // changingGear stays true for many frames while currentGear still holds the old gear.
            // Comparing with the last recorded target keeps only the first frame of each shift,
            // which is where the speed counts.
            if (car.changingGear && upshiftSpeeds.Count < 6 && (upshiftSpeeds.Count == 0 || upshiftSpeeds[^1].Gear != car.currentGear + 1))
                upshiftSpeeds.Add((car.currentGear + 1, car.currentSpeed));
        }
        Assert.True(car.currentGear >= 3, $"gear {car.currentGear} at {car.currentSpeed} km/h");
        Assert.True(level.World.Log.Contains("Shifted to: 1"));
        Assert.True(level.World.Log.Contains("Shifted to: 2"));
        Assert.True(level.World.Log.Contains("Shifted to: 3"));
        foreach (var (gear, speed) in upshiftSpeeds)
        {
            // The shift into gear n is due 10 km/h below gearSpeed[n - 1], so the shift out of
            // neutral is checked against gearSpeed[0] - 10. The range leaves room for the
            // whole-number speed and for reading it after the step.
            float expected = car.gearSpeed[Math.Clamp(gear - 1, 0, car.totalGears - 1)] - 10f;
            Assert.InRange(speed, expected - 1f, expected + 3f);
        }
    }

    /// <summary>
    /// The limit is strict: exactly 0.5 s leaves the car in neutral facing forward, and 0.5001 s
    /// puts it in reverse.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.5001f, true)]
    public void Reverse_engages_only_after_the_brake_was_held_longer_than_half_a_second(float held, bool engaged)
    {
        using var level = LevelFixture.Create();
        var mobile = MobileInput.ins!;
        mobile.Enabled = false; // hold the brake time where the test puts it
        mobile.brakeInputMobile = 1f;
        mobile.brakeDurationForReverseGear = held;
        level.Step(1);
        Assert.Equal(engaged ? -1 : 0, level.Car.currentGear);
        Assert.Equal(engaged ? -1 : 1, level.Car.direction);
        // In reverse the held brake acts as throttle, which shows as a negative gasInput.
        if (engaged) Assert.True(level.Car.gasInput < 0f);
    }

    [Fact]
    public void Holding_the_brake_counts_its_time_and_releasing_resets_it()
    {
        using var level = LevelFixture.Create();
        var mobile = MobileInput.ins!;
        mobile.OnBrakeInputClicked();
        level.Step(10);
        // Ten steps must add 10/60 s, about 0.1667, so the time grows by frame time and not by a
        // count of calls.
        Assert.Equal(10f / 60f, mobile.brakeDurationForReverseGear, 4);
        mobile.OnBrakeInputCancelled();
        level.Step(1);
        Assert.Equal(0f, mobile.brakeDurationForReverseGear);
    }

    [Fact]
    public void Holding_the_brake_from_rest_backs_the_car_up_in_reverse()
    {
        using var level = LevelFixture.Create();
        MobileInput.ins!.OnBrakeInputClicked();
        // 150 frames are 2.5 s, enough for the half-second hold, the shift and some speed
        // backwards.
        level.Step(150);
        Assert.Equal(-1, level.Car.currentGear);
        Assert.True(level.Car.currentSpeedF < -1f, $"speed {level.Car.currentSpeedF}");
        Assert.True(level.Car.SceneObject.Transform.Find("ReverseLights")!.SceneObject.ActiveSelf);
        Assert.True(level.World.Log.Contains("Shifted to: -1"));
    }

    /// <summary>
    /// The ratio is rear torque over front torque for one wheel of each axle: front drive still
    /// sends a tenth to the rear, and rear drive sends four times the front share.
    /// </summary>
    [Theory]
    [InlineData(DriveType_Ks.FrontWheelDrive, 0.1f)]
    [InlineData(DriveType_Ks.RearWheelDrive, 4f)]
    [InlineData(DriveType_Ks.AllWheelDrive, 1f)]
    public void Wheels_get_the_torque_split_of_the_drive_layout(DriveType_Ks type, float rearOverFront)
    {
        using var level = LevelFixture.Create();
        level.Car.driveType = type;
        MobileInput.ins!.OnGasInputClicked();
        level.Step(20);
        var wheels = level.Car.m_Wheels!;
        Assert.True(wheels[0].MotorTorque > 0f);
        Assert.Equal(wheels[0].MotorTorque, wheels[1].MotorTorque);
        Assert.Equal(wheels[2].MotorTorque, wheels[3].MotorTorque);
        Assert.Equal(rearOverFront, wheels[2].MotorTorque / wheels[0].MotorTorque, 4);
        Assert.Equal(level.Car.steeringInput, wheels[0].SteerAngle);
        Assert.Equal(0f, wheels[2].SteerAngle);
    }

    /// <summary>
    /// Mode 0 gives 70% of the torque, mode 4 gives 90% and mode 10 all of it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(4f, 0.9f)]
    [InlineData(10f, 1f)]
    public void Drive_mode_scales_the_torque_of_a_frame(float mode, float factor)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.driveMode = mode;
        MobileInput.ins!.OnGasInputClicked();
        level.Step(5);
        // The product uses fields read after the last step, so it matches only while torque is
        // computed from that same frame's ramp value.
        Assert.Equal(car.maxTorque * car.currentAcceleration * car.acceleration * factor, car.torque, 2);
    }

    [Fact]
    public void Letting_go_of_the_throttle_drops_the_ramp_at_once()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        MobileInput.ins!.OnGasInputClicked();
        level.Step(30);
        // The ramp must be well above zero first; otherwise the zero one frame after release would
        // not show a drop.
        Assert.True(car.currentAcceleration > 0.3f);
        MobileInput.ins.OnGasInputCancelled();
        level.Step(1);
        Assert.Equal(0f, car.currentAcceleration);
    }

    [Fact]
    public void Outside_a_running_session_there_is_no_throttle_but_the_brake_still_works()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        MobileInput.ins!.OnGasInputClicked();
        level.Step(120);
        Assert.True(car.currentSpeed > 5);
        // The throttle is still held here, so the zero gas and torque below come from the game
        // state and not from a released pedal.
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        MobileInput.ins.OnBrakeInputClicked();
        level.Step(1);
        Assert.Equal(0f, car.gasInput);
        Assert.Equal(0f, car.torque);
        Assert.True(car.brake > 0f);
    }

    /// <summary>
    /// Each engine level takes 0.05 s off the 0.35 s delay, down to 0.20 s at level 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0.35f)]
    [InlineData(1, 0.30f)]
    [InlineData(2, 0.25f)]
    [InlineData(3, 0.20f)]
    public void A_shift_takes_the_delay_less_the_engine_upgrade(int engineLevel, float seconds)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.activeCar!.engineUpgradeLevel = engineLevel;
        // With the automatic box off, the manual call is what starts the shift being timed.
        car.automaticGear = false;
        car.manualGearUp();
        Assert.True(car.changingGear);
        Assert.True(level.World.Log.Contains("Shifted to: 1"));
        int frames = 0;
        while (car.changingGear && frames < 100) { level.Step(1); frames++; }
        Assert.Equal(1, car.currentGear);
        // A shift may end up to one frame late: 0.35 s is 21 frames, so 21 or 22 pass.
        Assert.InRange(frames / 60f, seconds - 0.001f, seconds + 1f / 60f + 0.001f);
    }

    [Fact]
    public void A_manual_shift_to_the_current_gear_waits_a_frame_then_shifts_fully()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        car.automaticGear = false;
        // The car is already in neutral. Unlike manualGearUp above, which sets changingGear within
        // the call, this shift starts only on the next step.
        car.manualGearNeutral();
        Assert.False(car.changingGear);
        level.Step(1);
        Assert.True(car.changingGear);
        Assert.True(level.World.Log.Contains("Shifted to: 0"));
    }

    [Fact]
    public void The_engine_starts_in_two_seconds_and_ignores_a_toggle_meanwhile()
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        Assert.True(level.World.Log.Contains("Starting engine..."));
        Assert.True(car.engineStarting);
        car.toggleEngine();
        Assert.True(car.engineStarting);
        // The engine counts as running just after one second, yet engineStarting holds until two.
        // Only after that does a toggle switch it off.
        level.Step(62);
        Assert.True(car.engineRunning);
        level.Step(60);
        Assert.False(car.engineStarting);
        Assert.True(level.World.Log.Contains("Engine is running: True"));
        car.toggleEngine();
        Assert.False(car.engineRunning);
    }

    [Theory]
    [InlineData(1, 0.99481f)]
    [InlineData(2, 0.99362f)]
    [InlineData(3, 0.99242f)]
    public void A_braking_frame_bleeds_horizontal_speed_by_the_brake_level(int brakeLevel, float perFrame)
    {
        using var level = LevelFixture.Create();
        var car = level.Car;
        MobileInput.ins!.OnBrakeInputClicked();
        float Fly(int upgrade)
        {
            // In the air nothing but the brake upgrade touches the horizontal speed in the controller's step.
            car.activeCar!.brakeUpgradeLevel = upgrade;
            var body = car.carRigidbody!;
            body.Position = new System.Numerics.Vector3(3f, 40f, 0f);
            body.Rotation = System.Numerics.Quaternion.Identity;
            body.Velocity = new System.Numerics.Vector3(2f, 0f, 20f);
            body.AngularVelocity = System.Numerics.Vector3.Zero;
            level.Step(1);
            return body.Velocity.Z;
        }
        float plain = Fly(0);
        // Both flights start from the same position and velocity with the brake held, so dividing
        // by the level 0 result cancels whatever else the step does to the speed. The two frames
        // stay far below the half-second hold that engages reverse.
        float upgraded = Fly(brakeLevel);
        Assert.True(car.brake > 0f);
        Assert.Equal(perFrame, upgraded / plain, 4);
    }
}
