/*
 * Checks the traffic cars of a level: how many there are, that they join the route ahead of them,
 * that the route wraps with the road, and that their crashes leave the run going. The tests build
 * whole levels with LevelFixture and choose the number of cars through its traffic argument.
 * Collisions are sent to the cars directly, so no test has to steer one car into something.
 */
using Game.Content.Scenes;
using Game.Garage;
using Game.Run;
using Game.Vehicle;


namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class TrafficTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_level_spawns_as_many_traffic_cars_as_asked(int count)
    {
        using var level = LevelFixture.Create(traffic: count);
        var traffic = level.World.FindComponents<AICar>().ToList();
        Assert.Equal(count, traffic.Count);
        Assert.All(traffic, ai => Assert.True(ai.GetComponent<WheelDrive_Ks>()!.isAI));
        // Traffic cars carry the same WheelDrive_Ks as the player's car, so this makes sure none
        // of them became the selected one.
        Assert.Same(level.Car, Game.Garage.CarHolderManager.ins!.getSelectedCar()!.GetComponent<WheelDrive_Ks>());
        // Each joins the route at a point ahead of it.
        Assert.All(traffic, ai => Assert.True(ai.Transform.InverseTransformPoint(ai.wayPoints[ai.currentWaypoint].Transform.Position).Z > 0f));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(101)]
    public void A_traffic_count_out_of_range_is_refused(int count)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TrafficSettings(count));
    }

    [Fact]
    public void The_route_moves_with_its_tile_so_the_loop_wraps_with_the_road()
    {
        using var level = LevelFixture.Create(traffic: 1);
        var road = RoadGenerator.ins!;
        var ai = level.World.FindComponent<AICar>()!;
        var first = road.tiles[0];
        var firstPoint = ai.wayPoints[0];
        // Taken before the tile moves, to show afterwards that the waypoint kept its place on the
        // tile.
        float offset = firstPoint.Transform.Position.Z - first.Transform.Position.Z;
        var last = ai.wayPoints[^1];
        // Recycling the rearmost tile puts its waypoints, the route's first, right after the route's last.
        var p = first.Transform.Position;
        // The shift is the length of the whole road, tile count times tile length, so the rearmost
        // tile lands directly after the foremost.
        first.Transform.Position = p with { Z = p.Z + road.tiles.Count * RoadGenerator.DefaultTileLength };
        level.Step(1);
        Assert.Equal(first.Transform.Position.Z + offset, firstPoint.Transform.Position.Z, 3);
        float gap = firstPoint.Transform.Position.Z - last.Transform.Position.Z;
        // The gap across the seam equals the normal spacing, so a car driving round the loop meets
        // no jump there.
        Assert.Equal(Game.Content.Scenes.LevelTraffic.WaypointSpacing, gap, 3);
    }

    [Fact]
    public void A_traffic_car_that_runs_into_an_obstacle_does_not_end_the_run()
    {
        using var level = LevelFixture.Create(traffic: 1);
        var drive = level.World.FindComponent<AICar>()!.GetComponent<WheelDrive_Ks>()!;
        var obstacle = level.World.CreateObject("Barrier");
        obstacle.AddComponent<Obstacle>();
        // Both cars get the same speed and the same kind of collision, so the different outcomes
        // can only come from whose car was hit.
        drive.currentSpeed = 60;
        drive.SceneObject.SendCollisionEnter(new Engine.Core.Collision(obstacle, null, [new Engine.Core.ContactPoint(drive.Transform.Position, -drive.Transform.Forward, 0f)], System.Numerics.Vector3.Zero));
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        level.Car.currentSpeed = 60;
        // The counterpart: the same hit on the player's car does fail the run, which shows that
        // the collision above was one that counts.
        level.Car.SceneObject.SendCollisionEnter(new Engine.Core.Collision(obstacle, null, [new Engine.Core.ContactPoint(level.Car.Transform.Position, -level.Car.Transform.Forward, 0f)], System.Numerics.Vector3.Zero));
        Assert.Equal(CarGameManager.GameState.LevelFailed, CarGameManager.ins.gameState);
    }
}
