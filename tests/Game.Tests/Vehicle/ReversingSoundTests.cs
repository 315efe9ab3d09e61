using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

/// <summary>
/// Regression: a steady reversing whine (620 Hz, the clip at full pitch) played to the end of runs. A car off its
/// wheels (falling nose up, tumbling, on its roof) measures a speed below zero as a reversing one does.
/// </summary>
[Collection(SingletonCollection.Name)]
public class ReversingSoundTests
{
    public enum Case { BackingUpUnderBrake, FallingNoseUp, OnItsRoofSliding, DrivingOnAfterTouchingTheBrake }

    [Theory]
    [InlineData(Case.BackingUpUnderBrake, true)]
    [InlineData(Case.FallingNoseUp, false)]
    [InlineData(Case.OnItsRoofSliding, false)]
    [InlineData(Case.DrivingOnAfterTouchingTheBrake, false)]
    public void The_reversing_sound_is_heard_only_while_the_car_backs_up_on_its_wheels(Case situation, bool heard)
    {
        using var level = LevelFixture.Create(traffic: 0);
        level.World.FindComponent<ObstacleManager>()!.Enabled = false;
        level.World.FindComponent<CollectibleManager>()!.Enabled = false;
        var car = level.Car;
        var keys = level.Input.Device;
        var body = car.carRigidbody!;
        level.Step(30);
        var at = car.Transform.Position;
        switch (situation)
        {
            case Case.BackingUpUnderBrake:
                keys.SetKey(Key.Down, true);
                break;
            case Case.FallingNoseUp:
                car.Transform.SetPositionAndRotation(at + new Vector3(0f, 400f, 30f), Rotation.Euler(-40f, 0f, 0f));
                break;
            case Case.OnItsRoofSliding:
                car.Transform.SetPositionAndRotation(at + new Vector3(0f, 1.2f, 30f), Rotation.Euler(0f, 0f, 180f));
                body.Velocity = new Vector3(0f, 0f, -20f);
                break;
            case Case.DrivingOnAfterTouchingTheBrake:
                keys.SetKey(Key.Up, true);
                while (car.currentSpeed < 60) level.Step(1);
                keys.SetKey(Key.Up, false);
                keys.SetKey(Key.Down, true);
                level.Step(10);
                keys.SetKey(Key.Down, false);
                Assert.Equal(-1, car.direction);
                break;
        }
        float loudest = 0f;
        int slowest = 0;
        for (int i = 0; i < 150; i++)
        {
            level.Step(1);
            slowest = Math.Min(slowest, car.currentSpeed);
            var sound = car.reversingSound!;
            if (sound.IsPlaying) loudest = MathF.Max(loudest, sound.Volume);
        }
        // Each of them measured a speed below zero on the way.
        if (situation != Case.DrivingOnAfterTouchingTheBrake) Assert.True(slowest < -15, $"{slowest} km/h");
        if (heard) Assert.True(loudest > 0.2f, $"loudest {loudest:F2}");
        else Assert.Equal(0f, loudest);
    }
}
