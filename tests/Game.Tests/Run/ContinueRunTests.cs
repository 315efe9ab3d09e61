/*
 * Crashes an autopilot car into a barrier cloned ahead of it, then checks what going on does to
 * lives, coins, distance and collisions. Drive builds the level with a known wallet and number of
 * lives, CrashInto steps until the state is LevelFailed, and Tap clicks a button of the level-end
 * window through the input device. The managers are reached through static instances, so the class
 * shares a test collection with the other users of them and does not run in parallel with them.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Controls;
using Game.Garage;
using Game.Progression;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>Going on with a crashed run for a life: "Continue" on the level-end window.</summary>
[Collection(SingletonCollection.Name)]
public sealed class ContinueRunTests
{
    private const string Window = "LevelEndWindow/Image/";

    /// <summary>
    /// The defaults are the base of the sums below: 100 coins in the wallet and full lives, so that
    /// the first life spent starts the timer.
    /// </summary>
    private static LevelFixture Drive(int lives = Lives.Maximum, int wallet = 100)
    {
        var level = LevelFixture.Create(traffic: 0, prefs: p =>
        {
            GarageKeys.Coins.Write(p, wallet);
            LivesKeys.Lives.Write(p, lives);
        });
        // The car must hold its line: WallAhead places the barrier at the car's present X, and a
        // steering autopilot could drive round it.
        level.World.AddSystem(new Autopilot { Steers = false });
        return level;
    }

    /// <summary>
    /// Looked up on each use, so a test does not keep hold of a car from an earlier state of the
    /// level.
    /// </summary>
    private static SceneObject Car => CarHolderManager.ins!.getSelectedCar()!;

    /// <summary>A barrier across the road, the given distance ahead of the car.</summary>
    private static SceneObject WallAhead(LevelFixture level, float metres)
    {
        var car = Car.Transform.Position;
        var barrier = level.World.FindComponent<ObstacleManager>()!.obstacleTemplates[0];
        var wall = level.World.Clone(barrier, new Vector3(car.X, 0f, car.Z + metres), Quaternion.Identity);
        wall.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        return wall;
    }

    /// <summary>
    /// Waits up to 2400 frames, 40 s at 60 frames a second, for the crash. The two further frames
    /// give the level-end window time to open and fill in its texts before a test reads them.
    /// </summary>
    private static void CrashInto(LevelFixture level, float metres)
    {
        WallAhead(level, metres);
        bool crashed = level.World.StepUntil(() => CarGameManager.ins!.gameState == CarGameManager.GameState.LevelFailed, 60 * 40);
        Assert.True(crashed, $"no crash; the car is at {Car.Transform.Position}");
        level.Step(2);
    }

    /// <summary>
    /// The two asserts guard the slice, which drops the prefix and the last two characters:
    /// "Distance: 812 m" gives 812. A text in km fails at the second assert instead of being
    /// misread.
    /// </summary>
    private static int Metres(string distanceText)
    {
        Assert.StartsWith("Distance: ", distanceText);
        Assert.EndsWith(" m", distanceText);
        return int.Parse(distanceText["Distance: ".Length..^2], System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Presses and releases the mouse on the button's centre, a frame each, as a player's click.</summary>
    private static void Tap(LevelFixture level, string path)
    {
        var button = level.UiObject(path);
        Assert.True(button.ActiveInHierarchy, path + " is not shown");
        var corners = button.GetComponent<RectTransform>()!.GetWorldCorners();
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre.
        var centre = RectTransform.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        level.Input.Device.MousePosition = new Vector2(centre.X, centre.Y);
        level.Step(1);
        level.Input.Device.SetMouseButton(0, true);
        level.Step(1);
        level.Input.Device.SetMouseButton(0, false);
        level.Step(3);
    }

    [Fact]
    public void Continue_spends_a_life_and_the_run_goes_on_from_the_crash_with_its_coins()
    {
        using var level = Drive();
        // Two seconds of driving before the barrier is placed give the run a first distance well
        // over the 20 m asked for below.
        level.Step(120);
        GarageManager.ins!.addCoins(25, false);
        CrashInto(level, 60f);
        var crash = Car.Transform.Position;
        int firstMetres = Metres(level.TextAt(Window + "DistanceText"));
        Assert.True(firstMetres > 20, $"the first part of the run went {firstMetres} m");
        Assert.Equal("Lives: 3 / 3", level.TextAt(Window + "LivesText"));
        Assert.Equal("Lives full", level.TextAt(Window + "LifeTimerText"));

        Tap(level, Window + "ContinueButton");

        var session = CarGameManager.ins!;
        Assert.Equal(CarGameManager.GameState.Running, session.gameState);
        Assert.False(level.UiObject("LevelEndWindow").ActiveSelf);
        Assert.Equal(2, LivesKeys.Lives.Read(level.World.Prefs));
        // Spent from full: the first new life is a whole period away.
        Assert.InRange(TimeManager.ins!.getTimeToNewLifeInSeconds(), 1795, 1800);
        // The 100 coins at the start plus the 25 of this run are in the store, while the run's own
        // count stays at 25 and can grow further.
        Assert.Equal(125, GarageKeys.Coins.Read(level.World.Prefs));
        Assert.Equal(25, GarageManager.ins!.getLevelCoins());

        var car = Car.Transform;
        // The car goes on where it crashed, give or take a few metres, but is moved sideways to
        // the nearest lane.
        Assert.InRange(car.Position.Z - crash.Z, -1f, 3f);
        Assert.Equal(CarRecovery.NearestLane(crash.X), car.Position.X, 0.3f);
        Assert.True(Vector3.Dot(car.Up, Vector3.UnitY) > 0.99f, "the car is not upright");

        // The run goes on: a second crash counts the whole run's coins, and leaving saves them.
        GarageManager.ins!.addCoins(10, false);
        // 150 frames are 2.5 s, longer than the two seconds in which obstacles let the car
        // through. Without this wait the second barrier might not cause a crash.
        level.Step(150);
        CrashInto(level, 80f);
        Assert.Equal("Coins Earned: 35", level.TextAt(Window + "CoinsEarnedText"));
        // The distance goes on from the run's first start.
        Assert.InRange(Metres(level.TextAt(Window + "DistanceText")) - firstMetres, 60, 400);
        Assert.Equal("Total Coins: 135", level.TextAt(Window + "TotalCoinsText"));
        Assert.Equal("Lives: 2 / 3", level.TextAt(Window + "LivesText"));
        // Only the first digit is compared, since the countdown from 30 minutes has been running
        // since the first crash was continued.
        Assert.StartsWith("Next life in 2", level.TextAt(Window + "LifeTimerText"));
        // 25 coins before the first crash and 10 after it.
        Assert.Equal(35, RunFigures.Of(level.World)!.CoinsEarned);
        // The stage menu's points count the run's coins once.
        Assert.Equal(35, LevelKeys.TotalPoints.Read(level.World.Prefs));

        Tap(level, Window + "BackButton");
        Assert.Equal(135, GarageKeys.Coins.Read(level.World.Prefs));
    }

    /// <summary>
    /// The false case is the control: the same barrier at the same distance stops a car that has
    /// not been continued, so passing through it is due to the continue.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void For_two_seconds_after_going_on_obstacles_pass_through_the_car(bool continued)
    {
        using var level = Drive();
        if (continued)
        {
            level.Step(60);
            CrashInto(level, 40f);
            Tap(level, Window + "ContinueButton");
        }
        var run = level.World.FindComponent<ContinuedRun>();
        // The pattern is also false for null, so a fresh run may have no ContinuedRun component at
        // all.
        Assert.Equal(continued, run is { IsPassing: true });

        // A barrier at the car's nose: a fresh run's car pulling away from rest stops at it.
        var wall = WallAhead(level, 2.5f);
        // 110 frames are about 1.8 s. With the few frames Tap steps after the click, this still
        // ends inside the two seconds.
        level.Step(110);

        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        // Negative while the car is short of the barrier: it starts at -2.5, a stopped car stays
        // below -1, and one that got through is above 0.5.
        float past = Car.Transform.Position.Z - wall.Transform.Position.Z;
        if (!continued)
        {
            Assert.True(past < -1f, $"the barrier did not stop the car ({past:F2} m past it)");
            return;
        }
        Assert.True(past > 0.5f, $"the car did not get through the barrier ({past:F2} m past it)");
        // 20 more frames bring the total to 130, about 2.2 s, so the passing time has run out.
        level.Step(20);
        Assert.False(run!.IsPassing);
        // Inactive children are checked too, so that no collider of the car is left on the passing
        // layer.
        Assert.All(Car.GetComponentsInChildren<Engine.Physics.Collider>(includeInactive: true),
            c => Assert.NotEqual(GameLayers.PassingCar, c.SceneObject.Layer));
    }

    [Fact]
    public void Without_a_life_there_is_no_continue_and_the_countdown_shows()
    {
        using var level = Drive(lives: 0);
        // Starts the countdown afresh, so that after the short drive to the barrier it still reads
        // 29 minutes and some seconds.
        TimeManager.ins!.resetNewLifeTimer();
        level.Step(60);
        CrashInto(level, 40f);
        Assert.False(level.UiObject(Window + "ContinueButton").ActiveSelf);
        Assert.Equal("Lives: 0 / 3", level.TextAt(Window + "LivesText"));
        Assert.StartsWith("Next life in 29:", level.TextAt(Window + "LifeTimerText"));
        // Pressed anyway (its listener is still there), it does nothing.
        CarGameManager.ins!.ContinueRun();
        level.Step(3);
        Assert.Equal(CarGameManager.GameState.LevelFailed, CarGameManager.ins!.gameState);
        Assert.Equal(0, LivesKeys.Lives.Read(level.World.Prefs));
    }
}
