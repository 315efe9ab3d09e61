/*
 * Sets one barrier beside the car's lane and drives the same stretch with obstacle seeking on and
 * off. Seeking must end in a crash at that barrier, and not seeking must carry the car past it.
 * The fixture has no traffic and the spawner is disabled, so the barrier is the intended cause of
 * any crash.
 */
using System.Numerics;
using Game.Controls;
using Game.Garage;
using Game.Run;

namespace Game.Tests.Controls;

/// <summary>The scripted player's crash on purpose: it leaves its lane for an obstacle it would otherwise pass by.</summary>
[Collection(SingletonCollection.Name)]
public sealed class AutopilotCrashTests : IDisposable
{
    private readonly LevelFixture _level = LevelFixture.Create(traffic: 0);

    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData(-2.8f, true)]
    [InlineData(4.2f, true)]
    [InlineData(-2.8f, false)]
    [InlineData(4.2f, false)]
    public void Seeking_obstacles_steers_into_one_beside_the_lane_that_otherwise_stays_untouched(float sideways, bool seeks)
    {
        var world = _level.World;
        // Only the barrier placed here: no spawned obstacle may offer a crash of its own.
        var spawner = world.FindComponent<ObstacleManager>()!;
        spawner.Enabled = false;
        var pilot = world.AddSystem(new Autopilot { SeeksObstacles = seeks });
        var car = CarHolderManager.ins!.getSelectedCar()!;
        var start = car.Transform.Position;
        var barrier = world.Clone(spawner.obstacleTemplates[0], new Vector3(start.X + sideways, 0f, start.Z + 250f), Quaternion.Identity);

        // Stops at a crash or once the car is 20 beyond the barrier. If neither happens within
        // 2400 frames the result is false.
        bool crashed = world.StepUntil(() => CarGameManager.ins!.gameState == CarGameManager.GameState.LevelFailed
                                             || car.Transform.Position.Z > barrier.Transform.Position.Z + 20f, 60 * 40);
        Assert.True(crashed, $"the car neither crashed nor passed the barrier; it is at {car.Transform.Position}");
        // Checks both directions: with seeks false, a failed level fails the test.
        Assert.True(seeks == (CarGameManager.ins!.gameState == CarGameManager.GameState.LevelFailed), $"car {car.Transform.Position}, target {pilot.TargetX}, barrier {barrier.Transform.Position} layer {barrier.Layer}");
        // Being this close in x ties the crash to the barrier.
        if (seeks) Assert.True(MathF.Abs(car.Transform.Position.X - barrier.Transform.Position.X) < 2.5f, $"crashed at {car.Transform.Position}, barrier at {barrier.Transform.Position}");
    }
}
