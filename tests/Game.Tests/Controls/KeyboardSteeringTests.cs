using Engine.Input;
using Game.Controls;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Controls;

/// <summary>
/// Regression: the keys ramped to full lock in a third of a second at any speed, so a 0.6 s tap at 72 km/h threw the
/// car into the rail.
/// </summary>
[Collection(SingletonCollection.Name)]
public class KeyboardSteeringTests
{
    private static LevelFixture EmptyRoad(float sensitivity = 1f)
    {
        var level = LevelFixture.Create(traffic: 0, prefs: p => ControlKeys.ControlSensitivity.Write(p, sensitivity));
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        return level;
    }

    private static float Heading(WheelDrive_Ks car) => MathF.Atan2(car.Transform.Forward.X, car.Transform.Forward.Z) * (180f / MathF.PI);

    private static float BodySlip(WheelDrive_Ks car)
    {
        var v = car.carRigidbody!.Velocity;
        return MathF.Abs(Heading(car) - MathF.Atan2(v.X, v.Z) * (180f / MathF.PI));
    }

    [Theory]
    [InlineData(0.6f, 2.5f, 7f, 3f, 12f)]
    [InlineData(2.5f, 4f, 9.5f, 10f, 30f)]
    public void At_72_km_h_a_tap_moves_the_car_over_a_lane_and_a_hold_takes_a_bend_without_sliding(
        float holdSeconds, float leastShift, float mostShift, float leastHeading, float mostHeading)
    {
        using var level = EmptyRoad();
        var car = level.Car;
        var keys = level.Input.Device;
        keys.SetKey(Key.Up, true);
        while (car.currentSpeed < 72) level.Step(1);
        keys.SetKey(Key.Up, false);
        float x0 = car.Transform.Position.X;
        int marks = SkidmarksManager.ins!.numMarks;
        float heading = 0f, slip = 0f, previous = Heading(car);
        keys.SetKey(Key.Right, true);
        int frames = (int)MathF.Round(Math.Max(holdSeconds, 2.5f) * 60f);
        for (int f = 0; f < frames; f++)
        {
            if (f == (int)MathF.Round(holdSeconds * 60f)) keys.SetKey(Key.Right, false);
            level.Step(1);
            heading = Heading(car);
            slip = MathF.Max(slip, BodySlip(car));
            // A held key turns the car steadily: its heading never swings back while the key is down.
            if (f < holdSeconds * 60f) Assert.True(heading >= previous - 0.05f, $"the heading fell back from {previous:F1}° to {heading:F1}° at {f / 60f:F2} s");
            previous = heading;
        }
        float shift = car.Transform.Position.X - x0;
        Assert.Equal(CarGameManager.GameState.Running, level.World.FindComponent<CarGameManager>()!.gameState);
        Assert.InRange(shift, leastShift, mostShift);
        Assert.InRange(heading, leastHeading, mostHeading);
        Assert.True(slip < 8f, $"the car slid {slip:F1}° off its heading");
        Assert.Equal(marks, SkidmarksManager.ins!.numMarks);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(20f, 1f)]
    [InlineData(40f, 0.25f)]
    [InlineData(-40f, 0.25f)]
    [InlineData(80f, 0.0625f)]
    [InlineData(300f, KeyboardSteering.LeastReach)]
    public void Full_lock_is_there_at_walking_pace_and_the_reach_falls_with_the_square_of_speed(float kmh, float reach)
    {
        Assert.Equal(reach, KeyboardSteering.Reach(kmh), 4);
        // Held, the axis gets there in 0.4 s at any speed, and back to straight in a quarter of a second.
        var keys = new KeyboardSteering();
        for (int i = 0; i < 12; i++) keys.Step(1f, kmh, 1f / 60f);
        Assert.Equal(reach * 0.5f, keys.Value, 3);
        for (int i = 0; i < 12; i++) keys.Step(1f, kmh, 1f / 60f);
        Assert.Equal(reach, keys.Value, 4);
        for (int i = 0; i < 15; i++) keys.Step(0f, kmh, 1f / 60f);
        Assert.Equal(0f, keys.Value, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void The_driving_settings_sensitivity_scales_what_the_keys_steer(float sensitivity)
    {
        using var level = EmptyRoad(sensitivity);
        var car = level.Car;
        level.Input.Device.SetKey(Key.Right, true);
        level.Step(30);
        // Standing, the keys reach full lock, times the sensitivity.
        Assert.Equal(car.maxAngle * sensitivity, car.steeringInput, 2);
    }
}
