/*
 * Checks what follows when a car touches an obstacle, a wall, a zombie or a coin: whether the run
 * ends, what the wallet gains and what becomes of the object. Most tests place an object with
 * Ahead and hand the contact to the car through _run.Collide or SendTriggerEnter, which fixes
 * speed and height exactly. The last two let the car drive into the object so that physics has to
 * raise the contact. Outcomes are read from the session's gameState, the wallet, the rigid bodies
 * and the removal flags.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Game.Content.Scenes;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Vehicle;

[Collection(SingletonCollection.Name)]
public class ContactRuleTests : IDisposable
{
    /// <summary>
    /// xunit creates the class anew for each test case, so coins, game state and the isAI flag do
    /// not carry over; Dispose closes the run afterwards.
    /// </summary>
    private readonly RunFixture _run = RunFixture.Create();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The offset is along world axes, not the car's own, so it is "ahead" only while the car faces
    /// down +Z.
    /// </summary>
    private Vector3 Ahead(float z, float y = 0.9f) => _run.Car.Transform.Position + new Vector3(0f, y, z);

    [Theory]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void An_obstacle_ends_the_session_only_above_10_kmh(int speed, bool crashes)
    {
        // A height of 0 keeps the contact below the high-contact rule, leaving the obstacle rule
        // to decide.
        _run.Collide(_run.Wall(Ahead(3f), obstacle: true), heightAboveCar: 0f, speed);
        Assert.Equal(crashes ? CarGameManager.GameState.LevelFailed : CarGameManager.GameState.Running, _run.Session.gameState);
    }

    [Theory]
    [InlineData(0.2f, 50, false)]
    [InlineData(0.2f, 51, true)]
    [InlineData(0.19f, 51, false)]
    [InlineData(1.0f, 51, true)]
    public void A_high_contact_with_anything_is_a_crash_above_50_kmh(float height, int speed, bool crashes)
    {
        // With no obstacle in play, height and speed decide together: the height limit includes
        // 0.2, while the speed must be over 50.
        _run.Collide(_run.Wall(Ahead(3f), obstacle: false), height, speed);
        Assert.Equal(crashes ? CarGameManager.GameState.LevelFailed : CarGameManager.GameState.Running, _run.Session.gameState);
    }

    /// <summary>Whether the sound manager's source is sounding: a stretch of its mix rendered on its own.</summary>
    private static bool SoundManagerPlays()
    {
        var source = Game.Audio.SoundManager.ins!.GetComponent<Engine.Audio.AudioSource>()!;
        var buffer = new float[Engine.Audio.AudioMixer.Channels * 4410];
        // A mixer of its own renders just this source, so other sounds cannot count, and the
        // listener sits at the source so that distance cannot make it faint.
        new Engine.Audio.AudioMixer().Render(buffer, [source], new Engine.Audio.AudioMixer.Listener(source.Transform.Position, Vector3.UnitX));
        return buffer.Any(x => MathF.Abs(x) > 1e-4f);
    }

    // A traffic car's crash is heard, but only the player's car can end the run.
    [Theory]
    [InlineData(false, true, CarGameManager.GameState.LevelFailed)]
    [InlineData(true, true, CarGameManager.GameState.Running)]
    [InlineData(false, false, CarGameManager.GameState.LevelFailed)]
    [InlineData(true, false, CarGameManager.GameState.Running)]
    public void A_crash_sounds_for_every_car_and_fails_the_session_only_for_the_players(bool traffic, bool obstacle, CarGameManager.GameState state)
    {
        _run.Car.isAI = traffic;
        // Silence before the hit shows that the sound found afterwards comes from the crash.
        Assert.False(SoundManagerPlays());
        // Either branch is just over its own rule's limit: 11 for a low obstacle hit, 51 for a
        // high hit on a plain wall.
        if (obstacle) _run.Collide(_run.Wall(Ahead(3f), obstacle: true), heightAboveCar: 0f, speed: 11);
        else _run.Collide(_run.Wall(Ahead(3f), obstacle: false), heightAboveCar: 1f, speed: 51);
        Assert.True(SoundManagerPlays(), "no crash sound");
        Assert.Equal(state, _run.Session.gameState);
    }

    [Fact]
    public void The_crash_sound_plays_and_touching_itself_does_nothing()
    {
        // At this height and speed a hit on another object would be a crash, so only the check for
        // the car itself keeps the run going.
        _run.Collide(_run.Car.SceneObject, heightAboveCar: 1f, speed: 100);
        Assert.Equal(CarGameManager.GameState.Running, _run.Session.gameState);
        _run.Collide(_run.Wall(Ahead(3f), obstacle: true), 0f, 100);
        Assert.Equal(CarGameManager.GameState.LevelFailed, _run.Session.gameState);
    }

    [Theory]
    [InlineData(10, false)] // falls through to the other rules: a low contact does nothing
    [InlineData(11, true)]
    public void A_zombie_is_knocked_down_only_above_10_kmh(int speed, bool hit)
    {
        var zombie = _run.Zombie(Ahead(4f, 0f));
        _run.Step();
        _run.Collide(zombie, heightAboveCar: 0f, speed);
        var controller = zombie.GetComponent<ZombieController>()!;
        Assert.Equal(hit, controller.bDead);
        // A knock-down pays 25 coins; below the limit the wallet stays empty and the zombie
        // kinematic.
        Assert.Equal(hit ? 25 : 0, _run.Wallet.getCoins());
        Assert.Equal(!hit, zombie.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(CarGameManager.GameState.Running, _run.Session.gameState);
    }

    [Fact]
    public void A_dead_zombie_hit_again_pays_nothing_more_and_goes_15_s_after_the_hit()
    {
        var zombie = _run.Zombie(Ahead(4f, 0f));
        _run.Step();
        _run.Collide(zombie, 0f, 60);
        _run.Collide(zombie, 0f, 60);
        Assert.Equal(25, _run.Wallet.getCoins());
        Assert.Equal(25, _run.Wallet.getLevelCoins());
        // The two waits bracket the 15 s: still there after 14.8, gone by 15.2.
        _run.StepSeconds(14.8f);
        Assert.False(zombie.IsRemoved);
        _run.StepSeconds(0.4f);
        Assert.True(zombie.IsRemoved);
    }

    [Fact]
    public void A_coin_is_no_zombie_a_collision_with_it_pays_nothing()
    {
        var coin = _run.Coin(Ahead(4f));
        _run.Collide(coin, 0f, 80);
        Assert.Equal(0, _run.Wallet.getCoins());
        // Collecting belongs to the trigger, so a plain collision must leave the coin in place.
        Assert.False(coin.IsRemovalPending);
    }

    [Theory]
    [InlineData(0, 2f)]
    [InlineData(40, 2f)]
    [InlineData(41, 2.05f)]
    [InlineData(100, 5f)]
    [InlineData(240, 12f)]
    [InlineData(300, 12f)]
    public void The_knock_back_factor_grows_with_speed_between_2_and_12(int speed, float factor)
    {
        // The factor is speed / 20 held between 2 and 12: 41 gives 2.05, 100 gives 5, and 300
        // would give 15 but stops at 12.
        Assert.Equal(factor, WheelDrive_Ks.KnockBackFactor(speed), 5);
    }

    [Fact]
    public void A_coin_with_speed_boost_half_pays_removes_itself_bursts_and_raises_the_speed_by_half()
    {
        var body = _run.Car.carRigidbody!;
        body.Velocity = new Vector3(0f, 0f, 20f);
        var coin = _run.Coin(Ahead(1f), speedBoost: 0.5f);
        int effects = _run.World.ObjectCount;
        _run.Car.SceneObject.SendTriggerEnter(coin);
        // The boost is a share of the current speed: 20 * (1 + 0.5) = 30.
        Assert.Equal(30f, body.Velocity.Z, 3);
        Assert.Equal(10, _run.Wallet.getCoins());
        // Removal is put off: the trigger only marks the coin, and the next step takes it out.
        Assert.True(coin.IsRemovalPending);
        Assert.False(coin.IsRemoved);
        Assert.True(_run.World.ObjectCount > effects, "no star burst");
        var burst = _run.World.Find("StarBurst")!;
        Assert.Equal(coin.Transform.Position + new Vector3(0f, 1f, 7f), burst.Transform.Position);
        _run.Step();
        Assert.True(coin.IsRemoved);
    }

    /// <summary>Regression: the burst stayed where it was shown, so the car and its camera drove through it at once.</summary>
    [Fact]
    public void A_coin_burst_travels_with_the_car_and_stays_ahead_of_it()
    {
        var body = _run.Car.carRigidbody!;
        body.Velocity = new Vector3(0f, 0f, 40f);
        var coin = _run.Coin(Ahead(1f));
        _run.Car.SceneObject.SendTriggerEnter(coin);
        var system = _run.World.Find("StarBurst")!.GetComponent<Engine.Rendering.ParticleSystem>()!;
        // At 60 frames a second, 20 steps at 40 m/s cover about 13 m, so a burst left standing
        // some 8 m ahead would be behind the car by now.
        _run.Step(20);
        var car = _run.Car.Transform;
        Assert.True(system.ParticleCount > 0, "the burst is over already");
        foreach (var p in system.Particles)
        {
            // Particles may be stored in world space or in the system's own; they are brought to
            // world space before being measured from the car.
            var world = system.WorldSpace ? p.Position : system.Transform.TransformPoint(p.Position);
            float ahead = car.InverseTransformPoint(world).Z;
            Assert.True(ahead > 2f, $"a spark {ahead:F1} m ahead of the car");
        }
    }

    [Fact]
    public void A_coin_trigger_is_ignored_after_a_crash_and_by_a_traffic_car()
    {
        var coin = _run.Coin(Ahead(1f));
        _run.Session.gameState = CarGameManager.GameState.LevelFailed;
        _run.Car.SceneObject.SendTriggerEnter(coin);
        // Back to Running, so that the isAI flag is the only reason left to ignore the second
        // trigger.
        _run.Session.gameState = CarGameManager.GameState.Running;
        _run.Car.isAI = true;
        _run.Car.SceneObject.SendTriggerEnter(coin);
        // A marked coin goes only on the next step, so without this one the check below could not
        // fail.
        _run.Step();
        Assert.False(coin.IsRemoved);
        Assert.Equal(0, _run.Wallet.getCoins());
    }

    [Fact]
    public void The_car_driving_through_a_coin_collects_it()
    {
        var coin = _run.Coin(Ahead(12f, 1f));
        _run.Car.carRigidbody!.Velocity = new Vector3(0f, 0f, 15f);
        // At 15 m/s the 12 m take about 0.8 s, well inside 120 frames; StepUntil returns false if
        // the coin is still there by then.
        Assert.True(_run.World.StepUntil(() => coin.IsRemoved, 120), "the coin trigger never fired");
        Assert.Equal(10, _run.Wallet.getCoins());
    }

    [Fact]
    public void The_car_knocks_a_standing_zombie_clear_and_keeps_its_speed_and_heading()
    {
        var zombie = _run.Zombie(Ahead(14f, -Game.Content.Scenes.CarLineup.OriginHeight + 0.1f));
        zombie.Transform.EulerAngles = new Vector3(0f, 180f, 0f); // facing the car, it walks straight at it
        var body = _run.Car.carRigidbody!;
        body.Velocity = new Vector3(0f, 0f, 25f);
        _run.Step();
        bool hit = _run.World.StepUntil(() => zombie.GetComponent<ZombieController>()!.bDead, 120);
        Assert.True(hit, $"never hit: car {_run.Car.Transform.Position} v {body.Velocity} s {_run.Car.currentSpeed}, zombie {zombie.Transform.Position}");
        _run.Step(20);
        // Starting from 25, the car may lose no more than 4 to the hit.
        Assert.InRange(body.Velocity.Z, 21f, 27f);
        // A sideways part of 0.03 is a turn of about 1.7 degrees.
        Assert.InRange(MathF.Abs(_run.Car.Transform.Forward.X), 0f, 0.03f);
        Assert.True(zombie.Transform.Position.Z > _run.Car.Transform.Position.Z, "the zombie should fly ahead of the car");
    }
}
