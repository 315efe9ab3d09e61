/*
 * Checks the rules of traffic cars: throttle range, moving along waypoints, braking for them,
 * turning back when facing the wrong way and the return to the road when stuck. Most tests take a
 * level from HeldTrafficCar, give the car its own waypoints or none, set currentSpeed by hand and
 * advance the world in steps of Step seconds. Because the car is kinematic, a change in its
 * position or rotation comes from those rules or from the test itself. Crashes are sent to the car
 * as messages through Hit, without waiting for physics to find a contact.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Physics;
using Game.Content.Scenes;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class AICarTests
{
    /// <summary>
    /// Seconds per step; the loops turn their step counts into time with it, so 250 steps are 5 s.
    /// </summary>
    private const float Step = 0.02f;

    /// <summary>The level with its first traffic car held still (kinematic), so only the driver's rules move it.</summary>
    private static (LevelFixture Level, AICar Ai, WheelDrive_Ks Drive) HeldTrafficCar()
    {
        var level = LevelFixture.Create();
        level.Step(1);
        var drive = level.World.FindComponent<AICar>()!.GetComponent<WheelDrive_Ks>()!;
        drive.carRigidbody!.IsKinematic = true;
        drive.carRigidbody.Velocity = Vector3.Zero;
        // The caller owns the level and must dispose it. A deconstructed tuple cannot be declared
        // with `using`, hence the extra `using var l = level` in the tests.
        return (level, drive.GetComponent<AICar>()!, drive);
    }

    [Theory]
    [InlineData(99, 0.3f, 0.5f)]
    [InlineData(100, 0.1f, 0.4f)]
    [InlineData(0, 0.3f, 0.5f)]
    public void The_throttle_is_lighter_from_100_km_h(int speed, float min, float max)
    {
        // The limit belongs to the lighter side: 99 still gives 0.3 to 0.5, while 100 gives 0.1 to
        // 0.4.
        Assert.Equal((min, max), AICar.ThrottleRange(speed));
    }

    [Fact]
    public void Traffic_drives_the_route_ahead_of_the_player()
    {
        using var level = LevelFixture.Create();
        var traffic = level.World.FindComponents<AICar>().ToList();
        Assert.Equal(Game.Run.TrafficSettings.DefaultCount, traffic.Count);
        var first = traffic[0];
        Assert.True(first.wayPoints.Length > 40);
        var starts = traffic.Select(c => c.Transform.Position.Z).ToList();
        Assert.All(starts, z => Assert.True(z > level.Car.Transform.Position.Z + 50f));
        level.Step(60 * 10);
        // Most keep to the route's lane and get going; one may have met an obstacle on the way.
        int driving = traffic.Count(c => c.Transform.Position.Z > starts[traffic.IndexOf(c)] + 80f
            && MathF.Abs(c.Transform.Position.X - Game.Content.Scenes.LevelTraffic.RouteX) < 1.5f
            && c.GetComponent<WheelDrive_Ks>()!.currentSpeed > 40);
        // A car counts as driving only if it has gained more than 80 in Z on its own start, is
        // within 1.5 of the route's X and goes faster than 40. One car may miss this.
        Assert.True(driving >= traffic.Count - 1, $"{driving} of {traffic.Count} driving");
        Assert.True(first.GetComponent<WheelDrive_Ks>()!.engineSoundOn!.IsPlaying);
    }

    [Theory]
    [InlineData(7.9f, 1)]
    [InlineData(8.1f, 0)]
    public void A_car_within_8_m_of_its_target_moves_on(float distance, int next)
    {
        var (level, ai, _) = HeldTrafficCar();
        using var l = level;
        var t = ai.Transform;
        // The held car does not close the distance itself, so 7.9 stays inside the 8 m limit and
        // 8.1 outside it. The second point, 50 m off, is too far to be passed as well.
        ai.wayPoints = [Point(level, t.Position + t.Forward * distance), Point(level, t.Position + t.Forward * 50f)];
        ai.currentWaypoint = 0;
        level.World.StepFrames(4, Step);
        Assert.Equal(next, ai.currentWaypoint);
    }

    [Fact]
    public void The_last_waypoint_wraps_to_the_first()
    {
        var (level, ai, _) = HeldTrafficCar();
        using var l = level;
        var t = ai.Transform;
        // The target is the last point and, at 3 m, already reached. The first lies 40 m away, so
        // the index stops at 0 instead of moving on again.
        ai.wayPoints = [Point(level, t.Position + t.Forward * 40f), Point(level, t.Position + t.Forward * 3f)];
        ai.currentWaypoint = 1;
        level.World.StepFrames(4, Step);
        Assert.Equal(0, ai.currentWaypoint);
    }

    /// <summary>
    /// Without further arguments this is a plain waypoint that asks for no braking.
    /// </summary>
    private static Waypoint Point(LevelFixture level, Vector3 at, float brake = 0f, int criticalSpeed = 20)
    {
        var o = level.World.CreateObject("TestWaypoint");
        o.Transform.Position = at;
        var w = o.AddComponent<Waypoint>();
        w.brakeInput = brake;
        w.criticalSpeed = criticalSpeed;
        return w;
    }

    [Theory]
    [InlineData(25, 1f)]
    [InlineData(19, 0f)]
    public void A_braking_waypoint_brakes_down_to_its_critical_speed(int speed, float brake)
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        var t = ai.Transform;
        // The critical speed is the default 20, so at 25 the full brake of 1 is asked for and at
        // 19 none.
        ai.wayPoints = [Point(level, t.Position + t.Forward * 40f, brake: 1f)];
        ai.currentWaypoint = 0;
        // Makes the steering update due on the next step, so one step is enough to read the
        // waypoint's brake.
        ai.nextWaypointTime = 0f;
        drive.currentSpeed = speed;
        level.World.StepFrames(1, Step);
        Assert.Equal(brake, ai.brakeInput, 4);

        // Leaving it for a plain waypoint: the request decays by 0.9 a step until the next steering update.
        if (brake == 0f) return;
        ai.wayPoints = [Point(level, t.Position + t.Forward * 40f)];
        // Puts the steering update out of reach so that only the decay acts: 1 * 0.9 * 0.9 = 0.81
        // after two steps.
        ai.nextWaypointTime = float.MaxValue;
        drive.currentSpeed = speed;
        level.World.StepFrames(2, Step);
        Assert.Equal(0.81f, ai.brakeInput, 4);
    }

    [Theory]
    [InlineData(171f, 2, true)]
    [InlineData(171f, 1, false)]
    [InlineData(169f, 2, false)]
    public void A_car_facing_the_wrong_way_at_speed_is_turned_back(float yaw, int speed, bool reset)
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        ai.wayPoints = [];
        var spawn = level.World.Find("SpawnPoint")!.Transform;
        var position = ai.Transform.Position;
        // The yaw is added to the spawn point's rotation, the same reference the angle is measured
        // against below. The cases put the limit between 169 and 171 degrees and require a speed
        // above 1.
        ai.Transform.Rotation = spawn.Rotation * Rotation.Euler(0f, yaw, 0f);
        for (int i = 0; i < 8; i++)
        {
            drive.currentSpeed = speed;
            level.World.StepFrames(1, Step);
        }
        float angle = Rotation.Angle(ai.Transform.Rotation, spawn.Rotation);
        if (reset) Assert.True(angle < 0.5f, $"angle {angle}");
        else Assert.InRange(angle, yaw - 0.5f, yaw + 0.5f);
        // The turn must not carry the car along the road; Z is compared to one decimal.
        Assert.Equal(position.Z, ai.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_car_standing_still_is_put_back_on_the_road_after_about_5_s()
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        ai.wayPoints = [];
        var spawn = level.World.Find("SpawnPoint")!.Transform;
        float x = ai.Transform.Position.X;
        // If the car already stood at the spawn point's X, the loop below would end at once and
        // prove nothing.
        Assert.NotEqual(spawn.Position.X, x);
        int steps = 0;
        // The cap of 400 steps is 8 s, so a car that is not put back ends the loop and then fails
        // the range check.
        while (MathF.Abs(ai.Transform.Position.X - spawn.Position.X) > 0.01f && steps < 400)
        {
            drive.currentSpeed = 0;
            level.World.StepFrames(1, Step);
            steps++;
        }
        // Fifty checks of 0.1 each; a check falls due on the physics step after its 0.1 s is up, so every 0.12 s.
        Assert.InRange(steps * Step, 4.9f, 6.2f);
        Assert.Equal(spawn.Position.X, ai.Transform.Position.X, 3);
        Assert.Equal(0f, ai.stuckTimer);
    }

    /// <summary>Sends the traffic car a collision with the object at a speed, touching low on the object.</summary>
    private static void Hit(WheelDrive_Ks car, SceneObject other, int speed)
    {
        car.currentSpeed = speed;
        // The contact point is the object's own position, so where a test places the object
        // decides how high the hit is.
        var contact = new ContactPoint(other.Transform.Position, -car.Transform.Forward, 0f);
        car.SceneObject.SendCollisionEnter(new Collision(other, other.GetComponent<Collider>(), [contact], Vector3.Zero));
    }

    // Its crash touches only itself: the run goes on, so its own stuck check goes on too and puts it back on the road.
    [Fact]
    public void A_traffic_car_that_crashes_leaves_the_run_going_and_is_put_back_when_it_stands()
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        ai.wayPoints = [];
        var obstacle = level.World.CreateObject("Obstacle");
        obstacle.Transform.Position = ai.Transform.Position + ai.Transform.Forward * 3f;
        obstacle.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.5f);
        obstacle.AddComponent<Obstacle>();
        // At 60 this is well above the 10 km/h at which an obstacle ends the run for the player's
        // car.
        Hit(drive, obstacle, speed: 60);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);

        var spawn = level.World.Find("SpawnPoint")!.Transform;
        int steps = 0;
        while (MathF.Abs(ai.Transform.Position.X - spawn.Position.X) > 0.01f && steps < 400)
        {
            drive.currentSpeed = 0;
            level.World.StepFrames(1, Step);
            steps++;
        }
        Assert.InRange(steps * Step, 4.9f, 6.2f);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins.gameState);
    }

    [Fact]
    public void A_traffic_car_knocks_a_zombie_down_as_the_players_car_does()
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        var zombie = level.World.Clone(Game.Content.Scenes.RunTemplates.Zombie(level.World), ai.Transform.Position + ai.Transform.Forward * 4f, Quaternion.Identity);
        level.Step(1);
        Hit(drive, zombie, speed: 60);
        Assert.True(zombie.GetComponent<ZombieController>()!.bDead);
        // Once knocked down, the zombie is no longer kinematic, so physics can throw it.
        Assert.False(zombie.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
    }

    [Fact]
    public void A_standing_car_pushed_more_than_2_m_restarts_its_stuck_timer()
    {
        var (level, ai, drive) = HeldTrafficCar();
        using var l = level;
        ai.wayPoints = [];
        for (int i = 0; i < 50; i++) { drive.currentSpeed = 0; level.World.StepFrames(1, Step); }
        // Fifty steps are 1 s; with 0.1 added about every 0.12 s, the timer stands near 0.8.
        Assert.True(ai.stuckTimer > 0.5f);
        // 2.5 is just over the 2 m that count as having moved.
        ai.Transform.Position += new Vector3(0f, 0f, 2.5f);
        for (int i = 0; i < 5; i++) { drive.currentSpeed = 0; level.World.StepFrames(1, Step); }
        Assert.Equal(0f, ai.stuckTimer);
    }
}
