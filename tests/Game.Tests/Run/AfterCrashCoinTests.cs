using Engine.Core;
using Engine.Storage;
using Engine.UI;
using Game.Content.Scenes;
using Game.Garage;
using Game.Hosting;
using Game.Run;

namespace Game.Tests.Run;

/// <summary>
/// What reaches the wallet once the level-end window is open: a zombie knocked down after the crash still pays (by the
/// crashed car still moving, or by a traffic car, whose knock-downs pay as the player's do), and nothing else does.
/// </summary>
[Collection(SingletonCollection.Name)]
public class AfterCrashCoinTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void After_the_crash_only_zombie_bounties_reach_the_wallet_and_the_button_saves_them(int seed)
    {
        var log = new Log();
        using var host = new HeadlessHost(new HostOptions { Autoplay = true, AutoplaySeeksObstacles = true }, prefs: PreferenceStore.OpenInMemory(log), log: log, seed: seed);
        host.Load(LevelScene.FirstLevel);
        Assert.True(host.World.StepUntil(() => CarGameManager.ins?.gameState == CarGameManager.GameState.LevelFailed, 60 * 120), "no crash");
        host.Step(1);
        var wallet = GarageManager.ins!;
        int shown = wallet.getLevelCoins();
        int atWindow = wallet.getCoins();
        Assert.Equal(atWindow, GarageKeys.Coins.Read(host.World.Prefs));
        // Zombies come from a pool: a knock-down is a zombie that was standing in the frame before and is down now.
        var down = host.World.FindComponents<ZombieController>(true).ToDictionary(z => z, z => z.bDead);
        int knockedDown = 0;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            host.Step(1);
            foreach (var z in host.World.FindComponents<ZombieController>(true))
            {
                if (z.bDead && !down.GetValueOrDefault(z)) knockedDown++;
                down[z] = z.bDead;
            }
        }
        Assert.Equal(atWindow + RunTemplates.ZombieBounty * knockedDown, wallet.getCoins());
        Assert.Equal(shown + RunTemplates.ZombieBounty * knockedDown, wallet.getLevelCoins());
        // The window's texts were written once; the store holds the balance of the crash until a button is used.
        var window = host.World.Find("CanvasGroup/Canvas/LevelEndWindow/Image")!;
        Assert.Equal("Coins Earned: " + shown, window.Transform.Find("CoinsEarnedText")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(atWindow, GarageKeys.Coins.Read(host.World.Prefs));
        int final = wallet.getCoins();
        window.Transform.Find("RestartButton")!.SceneObject.GetComponent<Button>()!.Clicked.Invoke();
        Assert.Equal(final, GarageKeys.Coins.Read(host.World.Prefs));
        host.Step(2);
        Assert.Equal(final, GarageManager.ins!.getCoins());
    }

    [Fact]
    public void Traffic_is_no_longer_put_back_on_the_road_once_the_run_has_ended()
    {
        using var level = LevelFixture.Create();
        var car = level.World.FindComponents<Game.Vehicle.AICar>().First();
        CarGameManager.ins!.gameState = CarGameManager.GameState.LevelFailed;
        var p = level.Car.Transform.Position;
        var far = new System.Numerics.Vector3(LevelTraffic.RouteX, p.Y, p.Z + TrafficSpawner.RunAhead + 50f);
        car.Transform.Position = far;
        level.Step(2);
        Assert.True(car.Transform.Position.Z >= far.Z - 1f, "a car was put back after the crash");
    }
}
