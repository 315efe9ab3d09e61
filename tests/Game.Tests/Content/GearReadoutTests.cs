/*
 * Drives a level's car by key presses from a standstill to forward, into reverse and forward
 * again, comparing the gear text on screen with the car's speed and gear. Traffic, obstacles and
 * collectibles are turned off first so that they cannot disturb the speeds the loops wait for.
 */
using Engine.Input;
using Game.Run;

namespace Game.Tests.Content;

/// <summary>Regression: the readout showed "N" while the car accelerated from a standstill up to 34 km/h.</summary>
[Collection(SingletonCollection.Name)]
public class GearReadoutTests
{
    private const string Gear = "TopPanelImage/SpeedInfo/GearBadge/GearText";

    [Fact]
    public void The_readout_shows_N_standing_R_backing_up_and_a_forward_gear_whenever_the_car_drives_forward()
    {
        using var level = LevelFixture.Create(traffic: 0);
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        var car = level.Car;
        var keys = level.Input.Device;
        level.Step(30);
        Assert.Equal("N", level.TextAt(Gear));

        keys.SetKey(Key.Up, true);
        var seen = new HashSet<string>();
        while (car.currentSpeed < 45)
        {
            level.Step(1);
            // Frames before the car moves are left out, since the text may still be N then.
            if (car.currentSpeed > 0) seen.Add(level.TextAt(Gear));
        }
        Assert.Equal(["1"], seen.Order());
        keys.SetKey(Key.Up, false);

        // Backing up shows R; driving forward again out of reverse shows 1 at once.
        keys.SetKey(Key.Down, true);
        while (car.currentSpeed > -8) level.Step(1);
        level.Step(30);
        Assert.Equal(-1, car.currentGear);
        Assert.Equal("R", level.TextAt(Gear));
        keys.SetKey(Key.Down, false);
        keys.SetKey(Key.Up, true);
        while (car.currentSpeed <= 2) level.Step(1);
        level.Step(1);
        // The gear is still reverse while the text reads 1, so the readout cannot simply mirror
        // currentGear.
        Assert.Equal(-1, car.currentGear);
        Assert.Equal("1", level.TextAt(Gear));
    }
}
