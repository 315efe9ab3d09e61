using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Game.Content.Data;
using Game.Controls;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class BrakingTests
{
    /// <summary>
    /// Holds the car at a speed (km/h) in a gear for some frames while the brake is held (the on-screen button, or Down
    /// on the keyboard); the gearbox is manual, so the gear stays where the test puts it.
    /// </summary>
    private static void HoldBraking(RunFixture run, int speed, int gear, bool keyboard, int frames)
    {
        var car = run.Car;
        car.automaticGear = false;
        if (keyboard) run.World.GetSystem<InputSystem>()!.Device.SetKey(Key.Down, true);
        else MobileInput.ins!.OnBrakeInputClicked();
        for (int i = 0; i < frames; i++)
        {
            car.carRigidbody!.Velocity = car.Transform.Forward * (speed / 3.6f);
            car.currentSpeed = speed;
            car.currentGear = gear;
            run.Step();
        }
    }

    // The keyboard's Down is reverse throttle, and the automatic throttle is added to it; the brake button is no throttle.
    [Theory]
    [InlineData(99, 1, false, 0.2f, true)]
    [InlineData(101, 1, false, 0f, false)]
    [InlineData(99, 0, false, 0f, false)]
    [InlineData(101, 0, false, 0f, false)]
    [InlineData(99, 1, true, -0.8f, true)]
    [InlineData(101, 1, true, -1f, false)]
    [InlineData(99, 0, true, -1f, false)]
    [InlineData(50, 1, true, -0.3f, true)]
    public void In_a_forward_gear_below_100_km_h_the_automatic_throttle_applies_and_restarts_the_brake_ramp_every_frame(
        int speed, int gear, bool keyboard, float gas, bool restarts)
    {
        using var run = RunFixture.Create();
        var car = run.Car;
        HoldBraking(run, speed, gear, keyboard, frames: 40);
        float before = car.brake;
        Assert.True(before > 0f, "the brake did not engage");
        car.carRigidbody!.Velocity = car.Transform.Forward * (speed / 3.6f);
        car.currentSpeed = speed;
        car.currentGear = gear;
        run.Step();

        Assert.Equal(gas, car.gasInput, 4);
        float full = car.getUpgradedBrakes();
        float expected = GameMath.Lerp(restarts ? 0f : before, full, RunFixture.Frame * 0.5f);
        Assert.Equal(expected, car.brake, 1);
        Assert.All(car.m_Wheels!, w => Assert.Equal(car.brake, w.BrakeTorque));
    }

    // The engagement sets reverse before the automatic throttle is judged, so reverse gets no forward throttle added.
    [Theory]
    [InlineData(0.5f, 1, 0.7f)]
    [InlineData(0.5001f, -1, -1f)]
    public void Reverse_engaged_from_a_standstill_in_first_gear_comes_before_the_automatic_throttle(float held, int gear, float gas)
    {
        using var run = RunFixture.Create();
        var car = run.Car;
        var mobile = MobileInput.ins!;
        mobile.Enabled = false; // hold the brake time where the test puts it
        car.automaticGear = false;
        car.currentGear = 1;
        mobile.brakeInputMobile = 1f;
        mobile.brakeDurationForReverseGear = held;
        run.Step();
        Assert.Equal(gear, car.currentGear);
        Assert.Equal(gas, car.gasInput, 4);
    }

    public static TheoryData<int, bool> CarsAndControls()
    {
        var data = new TheoryData<int, bool>();
        for (int car = 0; car < CarCatalogue.Shipped.Count; car++)
        {
            data.Add(car, true);
            data.Add(car, false);
        }
        return data;
    }

    // Below 100 km/h the brakes are weak by design: the car keeps rolling and the player dodges. Down on the keyboard
    // drives the wheels backwards against the roll, the brake button leaves the automatic throttle pushing forward.
    [Theory]
    [MemberData(nameof(CarsAndControls))]
    public void From_80_km_h_a_held_brake_starts_from_nothing_every_frame_and_the_car_rolls_on(int carIndex, bool keyboard)
    {
        using var run = RunFixture.Create(carIndex: carIndex);
        var car = run.Car;
        var mobile = MobileInput.ins!;
        mobile.OnGasInputClicked();
        for (int i = 0; i < 60 * 30 && car.currentSpeed < 80; i++) run.Step();
        Assert.True(car.currentSpeed >= 80, $"{car.SceneObject.Name} reached only {car.currentSpeed} km/h");
        mobile.OnGasInputCancelled();
        if (keyboard) run.World.GetSystem<InputSystem>()!.Device.SetKey(Key.Down, true);
        else mobile.OnBrakeInputClicked();

        float oneFrameRamp = GameMath.Lerp(0f, car.getUpgradedBrakes(), RunFixture.Frame * 0.5f);
        int checkedFrames = 0;
        for (int i = 0; i < 60 * 2; i++)
        {
            bool throttled = car.currentGear > 0 && car.currentSpeed < 100;
            run.Step();
            if (!throttled || car.currentSpeed <= 0) continue;
            // Down brakes once the ramped axis outweighs the automatic throttle, the button at once.
            Assert.Equal(keyboard && car.gasInput >= 0f ? 0f : oneFrameRamp, car.brake, 1);
            checkedFrames++;
            if (keyboard && car.currentAcceleration < 0f) Assert.All(car.m_Wheels!, w => Assert.True(w.MotorTorque <= 0f));
        }
        Assert.True(checkedFrames > 60, $"{car.SceneObject.Name}: only {checkedFrames} frames in a forward gear below 100 km/h");
        Assert.True(car.currentSpeedF > 20f, $"{car.SceneObject.Name} stopped within 2 s: {car.currentSpeedF:F1} km/h");
    }

    // The table's per-frame factors are four per-wheel calls; damping once per frame, or per axle, misses them.
    [Theory]
    [InlineData(1, 0.99481f)]
    [InlineData(2, 0.99362f)]
    [InlineData(3, 0.99242f)]
    public void An_upgraded_brake_damps_the_speed_once_per_wheel_in_a_braking_frame(int brakeLevel, float perFrame)
    {
        using var run = RunFixture.Create();
        var car = run.Car;
        car.activeCar!.brakeUpgradeLevel = brakeLevel;
        var body = car.carRigidbody!;
        body.Velocity = new Vector3(2f, 0f, 20f);
        MobileInput.ins!.OnBrakeInputClicked();
        run.Step(5);
        Assert.True(car.brake > 0f, "the brake did not engage");

        // With the physics steps held, nothing but the controller's wheel loop touches the car's speed in a frame.
        run.World.Time.FixedDeltaTime = 0f;
        var before = body.Velocity;
        run.Step();
        var after = body.Velocity;
        Assert.Equal(perFrame, after.Z / before.Z, 5);
        Assert.Equal(perFrame, after.X / before.X, 5);
        Assert.Equal(before.Y, after.Y);
    }
}
