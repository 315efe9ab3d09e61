using System.Numerics;
using Engine.Input;
using Game.Content.Data;
using Game.Controls;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class BrakingTests
{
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

    // Regression: held Down drove the wheels backwards against a brake the automatic throttle kept resetting.
    [Theory]
    [MemberData(nameof(CarsAndControls))]
    public void From_80_km_h_the_car_brakes_to_a_stop_then_backs_up(int carIndex, bool keyboard)
    {
        using var run = RunFixture.Create(carIndex: carIndex);
        var car = run.Car;
        var mobile = MobileInput.ins!;
        mobile.OnGasInputClicked();
        for (int i = 0; i < 60 * 30 && car.currentSpeed < 80; i++) run.Step();
        Assert.True(car.currentSpeed >= 80, $"{car.SceneObject.Name} reached only {car.currentSpeed} km/h");
        mobile.OnGasInputCancelled();
        var input = run.World.GetSystem<InputSystem>()!;
        if (keyboard) input.Device.SetKey(Key.Down, true);
        else mobile.OnBrakeInputClicked();

        int frames = 0;
        while (car.currentSpeedF > 0.5f && frames < 60 * 15)
        {
            run.Step();
            frames++;
            // Brakes first: no wheel is driven backwards while the car still rolls forward.
            if (car.currentSpeedF > 5f) Assert.All(car.m_Wheels!, w => Assert.True(w.MotorTorque >= 0f, $"{car.SceneObject.Name} drives back at {car.currentSpeedF:F0} km/h"));
        }
        float seconds = frames * RunFixture.Frame;
        // Locked wheels slide at about half a g, and a rear-driven car first has to stop its spinning wheels.
        Assert.True(seconds < 8f, $"{car.SceneObject.Name} took {seconds:F1} s to stop from 80 km/h");

        run.StepSeconds(3f);
        Assert.True(car.currentSpeedF < -1f, $"{car.SceneObject.Name} does not back up: {car.currentSpeedF:F1} km/h");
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
