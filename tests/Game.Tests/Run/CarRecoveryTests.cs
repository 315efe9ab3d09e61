/*
 * Puts one car into seven situations and checks that CarRecovery acts in five of them and leaves
 * the other two alone. The main theory sets up the plight, steps to 0.2 s short of
 * CarRecovery.GiveUpSeconds and expects no recovery, then steps past the limit and expects one or
 * none. Keys are set on the input device and count as held until they are released. A second
 * theory checks the choice of lane on its own, without a world.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>
/// Regression: a car nose-first against a guard rail could only shuttle to and fro under Up and Down, with no way out
/// but closing the game, and a fast one passed into the thin rail.
/// </summary>
[Collection(SingletonCollection.Name)]
public class CarRecoveryTests
{
    /// <summary>
    /// StandingAtStart has no case in the switch below: no key is held, and a car merely at rest
    /// must not count as stuck.
    /// </summary>
    public enum Plight { Overturned, NoseInWallGasHeld, ShuttlingAgainstWall, FallenBelowRoad, BeyondTheBarrier, StandingAtStart, DrivingOn }

    private static RunFixture Run() => RunFixture.Create(extra: w => w.CreateObject("Recovery").AddComponent<CarRecovery>());

    private static InputSystem Keys(RunFixture run) => run.World.GetSystem<InputSystem>()!;

    [Theory]
    [InlineData(Plight.Overturned, true)]
    [InlineData(Plight.NoseInWallGasHeld, true)]
    [InlineData(Plight.ShuttlingAgainstWall, true)]
    [InlineData(Plight.FallenBelowRoad, true)]
    [InlineData(Plight.BeyondTheBarrier, true)]
    [InlineData(Plight.StandingAtStart, false)]
    [InlineData(Plight.DrivingOn, false)]
    public void A_car_that_cannot_go_on_for_3_s_is_put_back_on_its_lane_upright_facing_along_the_road(Plight plight, bool putBack)
    {
        using var run = Run();
        var car = run.Car;
        var keys = Keys(run).Device;
        // Half a second lets the car settle first, because start.Y is the height the recovered car
        // is measured against.
        run.Step(30);
        // With coins on the balance, a recovery that paid, charged or reset them would show in the
        // comparison at the end.
        run.Wallet.addCoins(40, false);
        int coins = run.Wallet.getCoins();
        var start = car.Transform.Position;
        switch (plight)
        {
            case Plight.Overturned:
                car.Transform.SetPositionAndRotation(start + new Vector3(3.4f, 1f, 20f), Rotation.Euler(0f, 20f, 180f));
                break;
            case Plight.NoseInWallGasHeld:
            case Plight.ShuttlingAgainstWall:
                car.Transform.SetPositionAndRotation(start + new Vector3(6.1f, 0f, 20f), Rotation.Euler(0f, 35f, 0f));
                // The wall's centre is 1.9 m across and 2.7 m ahead of the car, which is 35
                // degrees off the road: the car's own yaw. Turned by the same angle, the wall
                // meets the nose squarely.
                var wall = run.Wall(start + new Vector3(8f, 1f, 22.7f), obstacle: false);
                wall.Transform.Rotation = Rotation.Euler(0f, 35f, 0f);
                wall.GetComponent<Engine.Physics.BoxCollider>()!.Size = new Vector3(8f, 2f, 0.5f);
                keys.SetKey(Key.Up, true);
                break;
            case Plight.FallenBelowRoad:
                car.Transform.Position = start + new Vector3(0f, -30f, 50f);
                // A kinematic body stays at this depth instead of falling on during the wait. It
                // is released again before the limit is reached.
                car.carRigidbody!.IsKinematic = true;
                break;
            case Plight.BeyondTheBarrier:
                car.Transform.Position = start + new Vector3(16f, 0f, 20f);
                keys.SetKey(Key.Up, true);
                break;
            case Plight.DrivingOn:
                keys.SetKey(Key.Up, true);
                break;
        }
        var recovery = run.World.FindComponent<CarRecovery>()!;
        var session = run.Session;
        // Just short of the time nothing happens; a little past it the car stands on its lane.
        for (float t = 0f; t < CarRecovery.GiveUpSeconds - 0.2f; t += RunFixture.Frame)
        {
            if (plight == Plight.ShuttlingAgainstWall)
            {
                // Whole 0.8 s spans alternate: at t = 0.5 the quotient is 0 and Up is held, at t =
                // 1.0 it is 1 and Down is held.
                bool forward = (int)(t / 0.8f) % 2 == 0;
                keys.SetKey(Key.Up, forward);
                keys.SetKey(Key.Down, !forward);
            }
            run.Step();
        }
        Assert.Equal(0, recovery.Recoveries);
        if (plight == Plight.FallenBelowRoad) car.carRigidbody!.IsKinematic = false;
        // From 0.2 s before the limit to about 0.2 s after it.
        run.StepSeconds(0.4f);

        Assert.Equal(putBack ? 1 : 0, recovery.Recoveries);
        Assert.Equal(CarGameManager.GameState.Running, session.gameState);
        Assert.Equal(coins, run.Wallet.getCoins());
        if (!putBack) return;
        keys.SetKey(Key.Up, false);
        keys.SetKey(Key.Down, false);
        var pose = car.Transform;
        Assert.Contains(CarRecovery.LaneOffsets, lane => MathF.Abs(pose.Position.X - lane) < 0.3f);
        // A dot product of 0.98 allows a tilt of about 11 degrees.
        Assert.True(Vector3.Dot(pose.Up, Vector3.UnitY) > 0.98f, $"up {pose.Up}");
        Assert.True(Vector3.Dot(pose.Forward, Vector3.UnitZ) > 0.98f, $"forward {pose.Forward}");
        Assert.InRange(pose.Position.Y, start.Y - 0.3f, start.Y + 0.3f);
        Assert.True(car.carRigidbody!.Velocity.Length() < 1.5f, $"moving at {car.carRigidbody.Velocity}");
    }

    /// <summary>
    /// The middle rows lie just past halfway between two lanes: 0.1 is 2.4 m from 2.5 but 2.6 m
    /// from -2.5. The last lies outside the lanes and gets the outer one.
    /// </summary>
    [Theory]
    [InlineData(-7.9f, -7.5f)]
    [InlineData(-4.9f, -2.5f)]
    [InlineData(0.1f, 2.5f)]
    [InlineData(11f, 7.5f)]
    public void The_nearest_lane_is_the_one_put_back_on(float across, float lane) =>
        Assert.Equal(lane, CarRecovery.NearestLane(across));
}
