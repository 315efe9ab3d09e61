using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Controls;
using Game.Run;

namespace Game.Tests.Controls;

[Collection(SingletonCollection.Name)]
public class AutopilotTests
{
    private const float Ahead = 140f;

    // Clearance: half the width of the thing plus half the car's (0.9 m): passing closer than that is a hit.
    [Theory]
    [InlineData("obstacle", 1.9f)]
    [InlineData("traffic", 1.8f)]
    [InlineData("knocked-down zombie", 1.25f)]
    public void The_scripted_player_steers_round_what_blocks_its_lane(string thing, float clearance)
    {
        using var run = RunFixture.Create();
        run.World.AddSystem(new Autopilot());
        var at = new Vector3(0f, 0f, Ahead);
        switch (thing)
        {
            case "obstacle":
                run.Wall(at + new Vector3(0f, 1f, 0f), obstacle: true);
                break;
            case "traffic":
                // A car standing in the lane, as a slow traffic car is to a fast player.
                var car = run.World.CreateObject("TrafficCar");
                car.Layer = GameLayers.Car;
                car.Transform.Position = at + new Vector3(0f, 0.8f, 0f);
                car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
                break;
            default:
                var zombie = run.Zombie(at);
                run.Step(1);
                zombie.GetComponent<ZombieController>()!.die();
                break;
        }

        var passing = DriveUntilPast(run, Ahead);
        Assert.Equal(CarGameManager.GameState.Running, run.Session.gameState);
        Assert.True(MathF.Abs(passing.X) > clearance, $"passed the {thing} at x {passing.X:F2}");
    }

    [Fact]
    public void The_scripted_player_aims_for_a_standing_zombie_in_another_lane()
    {
        using var run = RunFixture.Create();
        run.World.AddSystem(new Autopilot());
        run.Zombie(new Vector3(4.2f, 0f, Ahead));
        DriveUntilPast(run, Ahead + 5f);
        Assert.Equal(1, RunFigures.Of(run.World)!.ZombiesHit);
    }

    /// <summary>Drives on until the car is past z (at most half a minute) and returns where it was then.</summary>
    private static Vector3 DriveUntilPast(RunFixture run, float z)
    {
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            run.Step(1);
            var p = run.Car.Transform.Position;
            if (p.Z > z) return p;
        }
        throw new InvalidOperationException($"The car never got past z {z}: it stands at {run.Car.Transform.Position}.");
    }
}
