/*
 * Checks when and where ObstacleManager and CollectibleManager spawn things, and when those things
 * go away. Each test sets the car's speed by hand, steps simulated time and then looks up the live
 * components in the world. The positions and the kinds of spawn depend on the fixture's seed, so a
 * change in how random numbers are drawn can break tests that rely on a certain first spawn.
 */
using System.Numerics;
using Engine.Core;
using Game.Content.Scenes;
using Game.Garage;
using Game.Run;

namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class SpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own world with
    /// timers at zero, and Dispose ends it.
    /// </summary>
    private readonly RunFixture _run;
    private readonly ObstacleManager _obstacles;
    private readonly CollectibleManager _collectibles;

    // Seeds whose first spawns are what a test looks at: a coin row and then a pair of obstacles; a zombie row.
    private const int CoinRowThenObstaclePairSeed = 3;
    private const int ZombieRowSeed = 4;

    public SpawnerTests()
    {
        _run = Spawners(CoinRowThenObstaclePairSeed);
        _obstacles = _run.World.FindComponent<ObstacleManager>()!;
        _collectibles = _run.World.FindComponent<CollectibleManager>()!;
    }

    /// <summary>
    /// The managers and their templates are added through the fixture's extra callback. The order
    /// of the collectible templates matters: index 0 is the coin and index 1 the zombie.
    /// </summary>
    private static RunFixture Spawners(int seed) => RunFixture.Create(realCar: false, seed: seed, extra: world =>
    {
        var managers = world.CreateObject("Spawners");
        managers.AddComponent<ObstacleManager>().obstacleTemplates = RunTemplates.Obstacles(world);
        managers.AddComponent<CollectibleManager>().collectibleTemplates = [RunTemplates.Coin(world), RunTemplates.Zombie(world)];
    });

    public void Dispose() => _run.Dispose();

    private List<T> Live<T>() where T : class => _run.World.FindComponents<T>();

    /// <summary>
    /// A zombie is a Collectible too, so the flag is what tells the two apart.
    /// </summary>
    private List<Collectible> Coins() => Live<Collectible>().Where(c => !c.isZombie).ToList();

    private void Speed(int kmh) => _run.Car.currentSpeed = kmh;

    [Fact]
    public void Nothing_spawns_in_the_first_seconds_even_at_full_speed()
    {
        Speed(200);
        _run.StepSeconds(4.9f);
        Assert.Empty(Live<Collectible>());
        // Now at 14.8 s, just short of the 15 s for obstacles. Collectibles are not checked again,
        // as they may come from 5 s on.
        _run.StepSeconds(9.9f);
        Assert.Empty(Live<Obstacle>());
    }

    public enum Spawn { Obstacle, CoinRowOrZombie }

    // An obstacle is first due after 15 s and waits for 70 km/h; a coin row or zombie after 5 s and waits for 80.
    [Theory]
    [InlineData(Spawn.Obstacle, 69, 15.5f, false)]
    [InlineData(Spawn.Obstacle, 70, 15.5f, true)]
    [InlineData(Spawn.CoinRowOrZombie, 79, 5.5f, false)]
    [InlineData(Spawn.CoinRowOrZombie, 80, 5.5f, true)]
    public void A_due_spawn_waits_for_its_speed(Spawn kind, int speed, float seconds, bool spawns)
    {
        Speed(speed);
        _run.StepSeconds(seconds);
        // Counting Collectible covers both outcomes of the draw, a coin row or a zombie.
        int live = kind == Spawn.Obstacle ? Live<Obstacle>().Count : Live<Collectible>().Count;
        Assert.Equal(spawns, live > 0);
    }

    [Fact]
    public void Obstacles_stand_150_and_175_ahead_on_the_road_turned_across_it()
    {
        Speed(100);
        _run.StepSeconds(15f);
        var car = _run.Car.Transform;
        // The car is moved by hand, 0.5 a frame, so that the second obstacle is placed from a
        // different car position than the first. The loop ends at two obstacles or after 60
        // frames.
        for (int frame = 0; frame < 60 && Live<Obstacle>().Count < 2; frame++)
        {
            car.Position += new Vector3(0f, 0f, 0.5f);
            _run.Step();
        }
        var spawned = Live<Obstacle>();
        Assert.NotEmpty(spawned);
        float carY = RunFixture.CarStart.Y;
        foreach (var o in spawned)
        {
            Assert.InRange(o.Transform.Position.X, -8f, 8f);
            Assert.Equal(carY + o.yCorrection, o.Transform.Position.Y, 4);
            // The road runs along Z, so a yaw of 90 is square across it; 30 to 150 is up to 60
            // either way, with 0.01 for rounding.
            Assert.InRange(o.Transform.EulerAngles.Y, 29.99f, 150.01f);
            Assert.Equal(0f, o.Transform.EulerAngles.X, 3);
        }
        // The first one 150 ahead of where the car was; a second 175 ahead of the car 0.05 s later.
        var first = spawned.OrderBy(o => o.Transform.Position.Z).First();
        Assert.InRange(first.Transform.Position.Z - RunFixture.CarStart.Z, 150f, 151f);
        Assert.Equal(2, spawned.Count);
        var second = spawned.OrderBy(o => o.Transform.Position.Z).Last();
        // 175 - 150 gives 25, plus what the car moved in between: 0.05 s is 3 frames or 1.5 units,
        // and the bound allows 4 frames or 2 units.
        Assert.InRange(second.Transform.Position.Z - first.Transform.Position.Z, 25f, 25f + 0.5f * 4f);
    }

    [Fact]
    public void Coin_rows_share_a_lateral_offset_one_above_the_car_10_apart_and_go_after_30_s()
    {
        Speed(120);
        _run.StepSeconds(5.2f);
        // Stop more spawning: the car slows down.
        Speed(0);
        _run.StepSeconds(0.5f);
        var coins = Coins();
        var zombies = Live<ZombieController>();
        Assert.True(coins.Count + zombies.Count is >= 2 and <= 4);
        Assert.NotEmpty(coins);
        Assert.Empty(zombies);
        var zs = coins.Select(c => c.Transform.Position.Z - RunFixture.CarStart.Z).OrderBy(z => z).ToArray();
        // The car never moves here, so distances from CarStart are distances from the car: 150,
        // 160, 170 and so on.
        for (int i = 0; i < zs.Length; i++) Assert.Equal(150f + 10f * i, zs[i], 3);
        Assert.Single(coins.Select(c => c.Transform.Position.X).Distinct());
        Assert.InRange(coins[0].Transform.Position.X, -7f, 7f);
        Assert.All(coins, c => Assert.Equal(RunFixture.CarStart.Y + 1f, c.Transform.Position.Y, 4));
        // The row appeared at about 5 s and the clock stands at 5.7 s. 29 s more makes the coins
        // about 29.7 s old, still there; one more second takes them past 30.
        _run.StepSeconds(29f);
        Assert.NotEmpty(Coins());
        _run.StepSeconds(1f);
        Assert.Empty(Coins());
    }

    [Fact]
    public void Zombie_rows_stand_a_tenth_above_the_car()
    {
        // A second world with its own seed beside the one from the constructor. Speed() would
        // change the car in _run, so this test sets the speed on its own car.
        using var run = Spawners(ZombieRowSeed);
        run.Car.currentSpeed = 120;
        run.StepSeconds(5.2f);
        run.Car.currentSpeed = 0;
        run.StepSeconds(0.5f);
        var zombies = run.World.FindComponents<ZombieController>();
        Assert.DoesNotContain(run.World.FindComponents<Collectible>(), c => !c.isZombie);
        Assert.True(zombies.Count is >= 2 and <= 4);
        foreach (var z in zombies) Assert.Equal(RunFixture.CarStart.Y + 0.1f, z.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_third_collectible_template_spawns_nothing_but_resets_the_timer()
    {
        var third = _run.World.CreateTemplate("Third");
        third.AddComponent<Collectible>();
        // Three entries make index 2 possible, which the usual two templates never do.
        _collectibles.collectibleTemplates = [third, third, third];
        Speed(120);
        _run.StepSeconds(30f);
        // Indices 0 and 1 spawn clones of "Third"; index 2 spawns nothing. No spawn ever fails.
        Assert.DoesNotContain(_run.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.NotEmpty(Live<Collectible>());
    }

    [Fact]
    public void Far_obstacles_remove_themselves()
    {
        // 299 ahead of the car is kept and 301 behind is removed, so the limit lies between the
        // two distances.
        var o = _run.World.Clone(RunTemplates.Obstacles(_run.World)[0], RunFixture.CarStart + new Vector3(0f, 0f, 299f), Quaternion.Identity);
        _run.Step();
        Assert.False(o.IsRemoved);
        o.Transform.Position = RunFixture.CarStart + new Vector3(0f, 0f, -301f);
        _run.Step();
        Assert.True(o.IsRemoved);
    }

    [Fact]
    public void Without_a_car_nothing_spawns_and_spawning_starts_once_one_appears()
    {
        var holder = Game.Garage.CarHolderManager.ins!;
        holder.bShowOwnedCars = false;
        // 20 s is past both first due times, 5 s and 15 s, so only the missing car can hold the
        // spawns back.
        _run.StepSeconds(20f);
        Assert.Empty(Live<Obstacle>());
        Assert.Empty(Live<Collectible>());
        holder.bShowOwnedCars = true;
        Speed(120);
        // One second is less than the first 5 s delay, so the time spent without a car must have
        // counted towards it.
        _run.StepSeconds(1f);
        Assert.NotEmpty(Live<Collectible>());
    }
}
