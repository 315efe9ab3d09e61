using System.Numerics;
using Engine.Core;
using Engine.Storage;
using Game.Content.Data;
using Game.Content.Scenes;
using Game.Garage;
using Game.Hosting;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Run;

/// <summary>The traffic a player meets: spread over the lanes and the road, and coming again and again.</summary>
[Collection(SingletonCollection.Name)]
public class TrafficMeetingTests
{
    private const float Near = 30f;

    // The scripted player drives a level with its obstacles taken away and presses Restart after a crash (a scripted
    // driver now and then clips a car). Each second of a run counts whether a traffic car is within 30 m along the road
    // of the player; every run that lasts meets one within its first 20 s and then at least every 30 s.
    [Theory]
    [InlineData(1, 7)]
    [InlineData(10, 7)]
    [InlineData(12, 7)]
    [InlineData(30, 3)]
    public void The_player_meets_traffic_within_20_s_and_again_at_least_every_30_s(int level, int seed)
    {
        var log = new Log();
        using var host = new HeadlessHost(new HostOptions { Autoplay = true, RestartAfterCrash = true }, prefs: PreferenceStore.OpenInMemory(log), log: log, seed: seed);
        host.Load(LevelTable.SceneName(level));
        var plan = LevelTable.Of(level);
        var runs = new List<List<int>>();
        var lengths = new List<int>();
        var lanesAhead = new HashSet<int>();
        CarGameManager? session = null;
        int second = 0;
        for (int frame = 0; frame < 60 * 150; frame++)
        {
            host.Step(1);
            if (CarGameManager.ins is not { } current || current.gameState != CarGameManager.GameState.Running) continue;
            if (current != session)
            {
                session = current;
                host.World.FindComponent<ObstacleManager>()!.Enabled = false;
                runs.Add(new List<int>());
                lengths.Add(0);
                second = 0;
            }
            if (++lengths[^1] % 60 != 0) continue;
            second++;
            var player = CarHolderManager.ins!.getSelectedCar()!.Transform.Position;
            var traffic = host.World.FindComponents<AICar>().Select(ai => ai.Transform.Position).ToList();
            if (traffic.Any(p => MathF.Abs(p.Z - player.Z) < Near)) runs[^1].Add(second);
            foreach (var p in traffic.Where(p => p.Z > player.Z && p.Z < player.Z + 300f))
                lanesAhead.Add((int)MathF.Round((LevelTraffic.RouteX - p.X) / LevelTraffic.LaneWidth));
        }
        Assert.True(lengths.Max() >= 60 * 60, $"no run lasted a minute: {string.Join(",", lengths.Select(f => f / 60))} s");
        for (int r = 0; r < runs.Count; r++)
        {
            int seconds = lengths[r] / 60;
            var met = runs[r];
            if (seconds < 20) continue;
            string report = $"run {r + 1} of {seconds} s met traffic at seconds {string.Join(",", met)}";
            Assert.True(met.Count > 0 && met[0] <= 20, report);
            var gaps = met.Zip(met.Skip(1), (a, b) => b - a).Append(seconds - met[^1]);
            Assert.True(gaps.Max() <= 30, report);
        }
        // The cars ahead are not a convoy in one lane: they use the level's lanes.
        Assert.True(lanesAhead.Count >= Math.Min(plan.TrafficLanes, 3), $"lanes seen ahead: {string.Join(",", lanesAhead)} of {plan.TrafficLanes}");
    }

    [Fact]
    public void The_traffic_keeps_to_the_level_s_speed_and_a_lane_of_the_level()
    {
        using var level = LevelFixture.Create(scene: "Level7");
        var plan = LevelTable.Of(7);
        level.Step(60 * 15);
        var cars = level.World.FindComponents<AICar>().ToList();
        var lanes = Enumerable.Range(0, plan.TrafficLanes).Select(LevelTraffic.LaneX).ToArray();
        // One may have met a zombie or the player standing at the start; the rest run at the traffic's speed, in a lane.
        int steady = cars.Count(ai => Math.Abs(ai.GetComponent<WheelDrive_Ks>()!.currentSpeed - plan.TrafficSpeedKmh) <= 8
                                      && lanes.Any(x => MathF.Abs(ai.Transform.Position.X - x) < 1f));
        Assert.True(steady >= cars.Count - 1, string.Join(" ", cars.Select(ai => $"({ai.Transform.Position.X:F1} {ai.GetComponent<WheelDrive_Ks>()!.currentSpeed})")));
        Assert.True(cars.Select(ai => MathF.Round(ai.Transform.Position.X)).Distinct().Count() >= 2, "every car in one lane");
        // Held by their top speed, not by the brakes: no traffic car blinks its brake lights at a steady pace.
        Assert.All(cars, ai => Assert.Equal(0f, ai.GetComponent<WheelDrive_Ks>()!.brake));
    }

    [Fact]
    public void A_car_left_behind_comes_back_ahead_beyond_the_fog_in_a_lane_and_rolling()
    {
        using var level = LevelFixture.Create();
        var player = level.Car;
        var car = level.World.FindComponents<AICar>().First();
        var p = player.Transform.Position;
        car.Transform.Position = new Vector3(LevelTraffic.RouteX, p.Y, p.Z - TrafficSpawner.LeftBehind - 20f);
        player.carRigidbody!.Velocity = player.Transform.Forward * 30f;
        level.Step(2);
        var at = car.Transform.Position;
        float ahead = at.Z - player.Transform.Position.Z;
        Assert.InRange(ahead, TrafficSpawner.PlaceAhead - 5f, TrafficSpawner.PlaceAhead + 200f);
        Assert.True(ahead > LevelTable.Of(1).Theme.FogEnd, "put back where the player can see it appear");
        Assert.Contains(Enumerable.Range(0, LevelTable.RoadLanes), lane => MathF.Abs(LevelTraffic.LaneX(lane) - at.X) < 0.5f);
        Assert.True(car.GetComponent<WheelDrive_Ks>()!.carRigidbody!.Velocity.Z > 20f, "the car stands where it was put");
        Assert.True(car.Transform.InverseTransformPoint(car.wayPoints[car.currentWaypoint].Transform.Position).Z > 0f, "its next waypoint is behind it");
    }

    [Fact]
    public void A_car_that_ran_far_ahead_of_a_standing_player_comes_back_on_the_road()
    {
        using var level = LevelFixture.Create();
        var car = level.World.FindComponents<AICar>().First();
        var p = level.Car.Transform.Position;
        car.Transform.Position = new Vector3(LevelTraffic.RouteX, p.Y, p.Z + TrafficSpawner.RunAhead + 50f);
        car.GetComponent<WheelDrive_Ks>()!.carRigidbody!.Velocity = Vector3.UnitZ * 30f;
        level.Step(2);
        float z = car.Transform.Position.Z;
        // Right after the start there is no road far enough behind the player: it comes back into the fog ahead.
        var road = RoadGenerator.ins!.tiles;
        Assert.InRange(z, road[0].Transform.Position.Z, road[^1].Transform.Position.Z + RoadGenerator.DefaultTileLength);
        Assert.True(z - p.Z < TrafficSpawner.RunAhead, $"still {z - p.Z:F0} m ahead");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_lane_loop_of_the_route_leads_into_a_neighbouring_lane_gently(int lanes)
    {
        var cycle = LevelTraffic.LaneCycle(lanes);
        Assert.Equal(Enumerable.Range(0, lanes), cycle.Distinct().Order());
        for (int i = 0; i < cycle.Count; i++) Assert.True(Math.Abs(cycle[i] - cycle[(i + 1) % cycle.Count]) <= 1, string.Join(",", cycle));
    }

    [Fact]
    public void The_route_has_a_loop_per_lane_and_changes_lane_over_several_waypoints()
    {
        using var level = LevelFixture.Create(scene: "Level10");
        var plan = LevelTable.Of(10);
        var route = level.World.FindComponent<AICar>()!.wayPoints;
        Assert.Equal(LevelTraffic.LaneCycle(plan.TrafficLanes).Count * RunSetup.TileCount * (int)(RunSetup.TileLength / LevelTraffic.WaypointSpacing), route.Length);
        // Along the route (the ring laid out in order at the start), no step sideways is sharper than a gentle lane change.
        float steepest = route.Zip(route.Skip(1), (a, b) => (a.Transform.Position, b.Transform.Position))
            .Where(pair => pair.Item2.Z > pair.Item1.Z)
            .Max(pair => MathF.Abs(pair.Item2.X - pair.Item1.X) / (pair.Item2.Z - pair.Item1.Z));
        Assert.True(steepest <= LevelTraffic.LaneWidth / LevelTraffic.LaneChangeLength * 1.01f, $"{steepest:F3} m across per metre");
    }
}
