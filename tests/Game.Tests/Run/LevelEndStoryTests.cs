using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Storage;
using Engine.UI;
using Game.Content.Models;
using Game.Content.Scenes;
using Game.Garage;
using Game.Run;
using Game.Vehicle;

namespace Game.Tests.Run;

/// <summary>
/// The level-end window of a real level tells the run: what the car hit, how far it went against the level's best,
/// whether it opened the next level; and it leads on to that level or home to the hub.
/// </summary>
[Collection(SingletonCollection.Name)]
public class LevelEndStoryTests
{
    private const string Window = "LevelEndWindow/Image/";

    private static void Tap(LevelFixture level, string path)
    {
        var corners = level.UiObject(path).GetComponent<RectTransform>()!.GetWorldCorners();
        level.Input.Device.MousePosition = new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
        level.Step(1);
        level.Input.Device.SetMouseButton(0, true);
        level.Step(1);
        level.Input.Device.SetMouseButton(0, false);
        level.Step(1);
    }

    private static void Press(LevelFixture level, Key key)
    {
        level.Input.Device.SetKey(key, true);
        level.Step(1);
        level.Input.Device.SetKey(key, false);
        level.Step(1);
    }

    /// <summary>
    /// The player's car set down metres further along the road, then struck by what <paramref name="hit"/> places
    /// there (an obstacle left behind removes itself) at a speed, as a contact reports it.
    /// </summary>
    private static void DriveAndCrash(LevelFixture level, float metres, Func<SceneObject> hit, int speed)
    {
        var car = level.Car;
        var start = car.Transform.Position;
        foreach (float step in new[] { 0.25f, 0.5f, 0.75f, 1f })
        {
            car.Transform.Position = start + new Vector3(0f, 0f, metres * step);
            level.Step(1);
        }
        var other = hit();
        car.currentSpeed = speed;
        var point = car.Transform.Position + new Vector3(0f, 0.1f, 2f);
        car.SceneObject.SendCollisionEnter(new Collision(other, other.GetComponent<Collider>(), [new ContactPoint(point, -Vector3.UnitZ, 0f)], Vector3.Zero));
        level.Step(2);
    }

    private static SceneObject Obstacle(LevelFixture level, string name) =>
        level.World.Clone(RunTemplates.Obstacles(level.World).Single(o => o.Name == name), level.Car.Transform.Position + new Vector3(0f, 0f, 4f), Quaternion.Identity);

    [Theory]
    [InlineData("RoadBarrier", 87, "Hit a road barrier at 87 km/h")]
    [InlineData("TrafficCones", 42, "Hit the traffic cones at 42 km/h")]
    [InlineData("CrateStack", 120, "Hit a stack of crates at 120 km/h")]
    public void The_window_says_what_the_car_hit_and_how_far_the_run_went(string obstacle, int speed, string line)
    {
        using var level = LevelFixture.Create(traffic: 0);
        DriveAndCrash(level, 812.6f, () => Obstacle(level, obstacle), speed);
        Assert.True(level.UiObject("LevelEndWindow").ActiveSelf);
        Assert.Equal(line, level.TextAt(Window + "HitText"));
        Assert.True(level.UiObject(Window + "HitText").ActiveSelf);
        Assert.Equal("Distance: 812 m", level.TextAt(Window + "DistanceText"));
        Assert.Equal("New best!", level.TextAt(Window + "BestDistanceText"));
        Assert.Equal(812, level.World.Prefs.GetInt("BestDistance_Level1", 0));
        Assert.True(level.World.Log.Contains($"Run end: {line}, distance 812 m, best 812 m."));
    }

    // The longest run over every level is the high score the friends' leaderboard shows: a run writes it only when it
    // beats it (a level's own best is not enough), and the window says so.
    [Theory]
    [InlineData(0, 812, true)]
    [InlineData(811, 812, true)]
    [InlineData(812, 812, false)]
    [InlineData(5_000, 812, false)]
    public void A_run_longer_than_every_run_before_is_the_new_high_score(int highScore, int expected, bool longest)
    {
        using var level = LevelFixture.Create(traffic: 0, prefs: p => p.SetInt("HighScore", highScore));
        DriveAndCrash(level, 812.6f, () => Obstacle(level, "RoadBarrier"), 80);
        Assert.Equal(longest ? expected : highScore, level.World.Prefs.GetInt("HighScore", -1));
        Assert.Equal(longest, level.UiObject(Window + "LongestRunText").ActiveSelf);
        Assert.Equal(longest, level.World.Log.Contains("Longest run: 812 m."));
        Assert.Equal("New best!", level.TextAt(Window + "BestDistanceText"));
    }

    [Fact]
    public void A_shorter_run_shows_the_level_best_and_only_the_first_crash_is_told()
    {
        using var level = LevelFixture.Create(traffic: 0, prefs: p => p.SetInt("BestDistance_Level1", 2_345));
        DriveAndCrash(level, 400.5f, () => Obstacle(level, "RoadBarrier"), 95);
        // The crashed car slides on into another obstacle: the window already told the first.
        level.Car.currentSpeed = 60;
        level.Car.SceneObject.SendCollisionEnter(new Collision(Obstacle(level, "CrateStack"), null, [new ContactPoint(level.Car.Transform.Position, -Vector3.UnitZ, 0f)], Vector3.Zero));
        level.Step(3);
        Assert.Equal("Hit a road barrier at 95 km/h", level.TextAt(Window + "HitText"));
        Assert.Equal("Distance: 400 m", level.TextAt(Window + "DistanceText"));
        Assert.Equal("Best: 2.35 km", level.TextAt(Window + "BestDistanceText"));
        Assert.Equal(2_345, level.World.Prefs.GetInt("BestDistance_Level1", 0));
    }

    [Fact]
    public void Backing_up_and_standing_still_add_no_distance()
    {
        using var level = LevelFixture.Create(traffic: 0);
        var car = level.Car;
        var start = car.Transform.Position;
        foreach (float z in new[] { 50f, 120f, 30f, -40f, 119f, 120f })
        {
            car.Transform.Position = start + new Vector3(z * 0.01f, 0f, z);
            level.Step(1);
        }
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        level.Step(1);
        Assert.Equal("Distance: 120 m", level.TextAt(Window + "DistanceText"));
        // Without a reported contact (a crash set by other means) the window has no line about it.
        Assert.False(level.UiObject(Window + "HitText").ActiveSelf);
    }

    // Level, coins the run earns, what the store holds before; the unlock line, the next level's button label (null when
    // it is not offered) and the hint in its place (null when hidden).
    public static TheoryData<int, int, string, string?, string?, string?> NextLevels => new()
    {
        { 1, 20, "", "Level 2 unlocked", "Level 2  ▶", null },
        { 1, 0, "LevelUnlocked_2", null, "Level 2  ▶", null },
        { 1, 0, "", null, null, "Earn 20 coins in one run to open level 2" },
        { 3, 39, "LevelUnlocked_3", null, null, "Earn 40 coins in one run to open level 4" },
        { 14, 500, "AllLevelsUnlocked", "Level 15 unlocked", "Level 15  ▶", null },
        // Level 16 starts the stages that are paid for in the stage menu: the run opens it, the stage menu sells it.
        { 15, 500, "LevelUnlocked_15", "Level 16 unlocked", null, "Pay 300 coins in the stage menu to open level 16" },
        { 15, 0, "LevelUnlocked_15,LevelUnlocked_16,CoinsPaidForLevel_16", null, "Level 16  ▶", null },
        { 30, 900, "LevelUnlocked_30", null, null, "The last level: every run here is for a new best" },
    };

    [Theory]
    [MemberData(nameof(NextLevels))]
    public void The_window_tells_an_unlock_and_offers_the_next_level_only_when_it_is_open(int number, int coins, string stored, string? unlockLine, string? nextLabel, string? hint)
    {
        using var level = LevelFixture.Create(traffic: 0, scene: LevelTable(number), prefs: p =>
        {
            foreach (var key in stored.Split(',', StringSplitOptions.RemoveEmptyEntries)) p.SetInt(key, 1);
        });
        GarageManager.ins!.addCoins(coins, false);
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        level.Step(2);

        Assert.Equal(unlockLine != null, level.UiObject(Window + "UnlockedText").ActiveSelf);
        if (unlockLine != null) Assert.Equal(unlockLine, level.TextAt(Window + "UnlockedText"));
        Assert.Equal(nextLabel != null, level.UiObject(Window + "NextLevelButton").ActiveSelf);
        if (nextLabel != null) Assert.Equal(nextLabel, level.TextAt(Window + "NextLevelButton/Text"));
        Assert.Equal(hint != null, level.UiObject(Window + "NextLevelHint").ActiveSelf);
        if (hint != null) Assert.Equal(hint, level.TextAt(Window + "NextLevelHint"));
    }

    private static string LevelTable(int number) => Game.Content.Data.LevelTable.SceneName(number);

    [Fact]
    public void The_next_level_button_saves_the_wallet_and_drives_on()
    {
        using var level = LevelFixture.Create(traffic: 0);
        GarageManager.ins!.addCoins(30, false);
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        level.Step(2);
        // Knocked down after the window opened: the button's save takes it along.
        GarageManager.ins!.addCoins(25, false);
        Tap(level, Window + "NextLevelButton");
        level.Step(2);
        Assert.Equal("Level2", level.World.Scenes.CurrentName);
        Assert.Equal(55, level.World.Prefs.GetInt("Coins", -1));
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        // The garage drives where the player went last.
        Assert.Equal(2, level.World.Prefs.GetInt("LastPlayedLevel", 0));
    }

    [Fact]
    public void Home_saves_the_wallet_and_goes_to_the_hub_by_mouse_keyboard_or_pad()
    {
        foreach (var way in new[] { "mouse", "keyboard", "pad" })
        {
            using var level = LevelFixture.Create(traffic: 0);
            GarageManager.ins!.addCoins(15, false);
            CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
            level.Step(2);
            var ui = level.World.GetSystem<UiSystem>()!;
            switch (way)
            {
                case "mouse":
                    Tap(level, Window + "HomeButton");
                    break;
                case "keyboard":
                    // The focus opens on Restart; two steps right is Home.
                    Press(level, Key.Right);
                    Assert.Equal("RestartButton", ui.Focused!.Name);
                    Press(level, Key.Right);
                    Press(level, Key.Right);
                    Assert.Equal("HomeButton", ui.Focused!.Name);
                    Press(level, Key.Enter);
                    break;
                default:
                    level.Input.Device.GamepadConnected = true;
                    foreach (var button in new[] { GamepadButton.DPadRight, GamepadButton.DPadRight, GamepadButton.DPadRight, GamepadButton.A })
                    {
                        level.Input.Device.SetGamepadButton(button, true);
                        level.Step(1);
                        level.Input.Device.SetGamepadButton(button, false);
                        level.Step(1);
                    }
                    break;
            }
            level.Step(2);
            Assert.True(GameScreenScene.Name == level.World.Scenes.CurrentName, $"{way}: still in {level.World.Scenes.CurrentName}");
            Assert.Equal(15, level.World.Prefs.GetInt("Coins", -1));
        }
    }

    [Fact]
    public void Every_obstacle_of_the_run_has_its_own_name_in_the_window()
    {
        var titles = PropLibrary.ObstacleNames.Select(CrashCause.ObstacleTitle).ToArray();
        Assert.DoesNotContain("an obstacle", titles);
        Assert.Equal(titles.Length, titles.Distinct().Count());
    }

    [Fact]
    public void Traffic_rails_and_the_road_are_told_apart()
    {
        using var level = LevelFixture.Create(traffic: 1);
        var traffic = level.World.FindComponents<WheelDrive_Ks>().First(d => d.isAI).SceneObject;
        var body = traffic.GetComponentInChildren<Collider>()!.SceneObject;
        Assert.Equal("Hit a traffic car at 70 km/h", CrashCause.Describe(body, 70));
        var rail = level.World.Find("BarrierLeft")!;
        Assert.Equal("Hit the guard rail at 55 km/h", CrashCause.Describe(rail, -55));
        var road = level.World.FindComponents<BoxCollider>().First(c => c.SceneObject.Name == "Road").SceneObject;
        Assert.Equal("Rolled over at 64 km/h", CrashCause.Describe(road, 64));
    }
}
