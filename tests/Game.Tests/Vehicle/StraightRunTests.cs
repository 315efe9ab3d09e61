using Engine.Input;
using Game.Content.Data;
using Game.Garage;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

/// <summary>
/// Regression: the rear axle of every car carried a quarter of its weight, so a rear-driven car spun its rear wheels
/// at full throttle all the way to top speed and on at it, laying marks and squealing down a dead straight road.
/// </summary>
[Collection(SingletonCollection.Name)]
public class StraightRunTests
{
    private static LevelFixture Level(int carIndex)
    {
        string car = CarCatalogue.Shipped[carIndex].Id;
        var level = LevelFixture.Create(traffic: 0, prefs: p =>
        {
            CarKeys.Purchased.Write(p, car, 1);
            GarageKeys.SelectedCarIndex.Write(p, carIndex);
        });
        // An empty road: nothing to crash into or knock down.
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        return level;
    }

    private static bool Squeals(WheelDrive_Ks car) =>
        car.m_WheelControllers!.Any(w => w.audioSource is { IsPlaying: true, Volume: > 0.05f });

    private static bool Marks(WheelDrive_Ks car) => car.m_WheelControllers!.Any(w => w.lastSkidmark != -1);

    // The supercar is left out: its top speed (310 km/h) lies past 280 km/h, where the suspension's jitter comes every
    // frame and the car hops off the road and wanders into the barriers, marks or none.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_minute_at_top_speed_down_a_straight_lays_no_marks_and_never_squeals(int carIndex)
    {
        using var level = Level(carIndex);
        var car = level.Car;
        Assert.Equal(CarCatalogue.Shipped[carIndex].Id, car.SceneObject.Name);
        level.Input.Device.SetKey(Key.Up, true);
        for (int i = 0; i < 60 * 40 && car.currentSpeed < car.topSpeed - 15; i++) level.Step(1);
        Assert.True(car.currentSpeed >= car.topSpeed - 15, $"{car.currentSpeed} km/h after 40 s flat out");

        // Flat out at the top speed the limiter holds, kept on its line as a player does, with a steering key held
        // while the car points off it: the speed stays, the tyres roll.
        var keys = level.Input.Device;
        float line = car.Transform.Position.X;
        int marked = 0, squealed = 0, slowest = int.MaxValue;
        for (int i = 0; i < 60 * 60; i++)
        {
            float error = (car.Transform.Position.X - line) * 0.02f + car.Transform.Forward.X;
            keys.SetKey(Key.Left, error > 0.004f);
            keys.SetKey(Key.Right, error < -0.004f);
            level.Step(1);
            slowest = Math.Min(slowest, car.currentSpeed);
            if (Marks(car)) marked++;
            if (Squeals(car)) squealed++;
        }
        Assert.True(slowest >= car.topSpeed - 20, $"down to {slowest} km/h");
        Assert.Equal(0, marked);
        Assert.Equal(0, squealed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_launch_a_slide_and_hard_braking_still_mark_the_road_and_squeal(int carIndex)
    {
        using var level = Level(carIndex);
        var car = level.Car;
        var keys = level.Input.Device;
        keys.SetKey(Key.Up, true);
        bool launchMarked = false;
        while (car.currentSpeed < 25) { level.Step(1); launchMarked |= Marks(car); }
        Assert.True(launchMarked, "a hard launch laid no marks");

        // The on-screen right button turns to full lock whatever the speed: at 90 km/h the tyres slide.
        while (car.currentSpeed < 90) level.Step(1);
        var buttons = Game.Controls.MobileInput.ins!;
        buttons.OnRightButtonClicked();
        bool slid = false, slideSqueal = false;
        for (int i = 0; i < 90; i++) { level.Step(1); slid |= Marks(car); slideSqueal |= Squeals(car); }
        Assert.True(slid && slideSqueal, $"a hard turn at speed: marks {slid}, squeal {slideSqueal}");
        buttons.OnRightButtonCancelled();

        keys.SetKey(Key.Up, false);
        level.Step(60);
        keys.SetKey(Key.Down, true);
        bool braked = false;
        for (int i = 0; i < 60 * 4 && car.currentSpeed > 5; i++) { level.Step(1); braked |= Marks(car); }
        Assert.True(braked, "hard braking laid no marks");
    }
}
