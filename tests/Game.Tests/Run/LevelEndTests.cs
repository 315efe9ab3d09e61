/*
 * Checks how a run ends in a crash: the texts of the level-end window, the coins written to the
 * store, and what its buttons do. xUnit builds a new instance for each test case, so the
 * constructor starts a run on its own store file and Dispose removes that file. A typical test
 * fills the wallet, calls Crash, then reads UI objects, the Coins preference or the log. Order
 * matters: coins added before the crash show in the window, while later ones are saved only when a
 * button is clicked.
 */
using Game.Garage;
using Game.Menus;
using Game.Run;


namespace Game.Tests.Run;

[Collection(SingletonCollection.Name)]
public class LevelEndTests : IDisposable
{
    private const string Window = "LevelEndWindow/Image/";
    /// <summary>
    /// The GUID keeps saved coins from leaking between cases. Dispose also uses this name as a
    /// prefix to find what to delete.
    /// </summary>
    private readonly string _store = Path.Combine(Path.GetTempPath(), "run-level-end-" + Guid.NewGuid().ToString("N") + ".db");
    private RunFixture _run;

    public LevelEndTests() => _run = RunFixture.Create(realCar: false, storePath: _store);

    public void Dispose()
    {
        // The run goes first so the store is closed before deletion. The trailing wildcard also
        // catches side files whose names start with the store's name.
        _run.Dispose();
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(_store) + "*")) File.Delete(f);
    }

    private void Crash()
    {
        // Setting the state opens nothing by itself; the frame stepped next lets the session react
        // to it.
        _run.Session.gameState = CarGameManager.GameState.LevelFailed;
        _run.Step();
    }

    [Fact]
    public void The_session_runs_from_the_first_frame_with_the_window_hidden()
    {
        Assert.Equal(CarGameManager.GameState.Running, _run.Session.gameState);
        Assert.True(_run.Session.isRaceStarted());
        Assert.False(_run.UiObject("LevelEndWindow").ActiveSelf);
        Assert.False(_run.UiObject("LoadingImage").ActiveSelf);
    }

    [Fact]
    public void The_garage_buttons_are_hidden_once_a_hundredth_of_a_second_after_the_start()
    {
        // At 60 frames a second two frames last about 0.033 s, past the 0.01 s delay.
        _run.Step(2);
        Assert.False(_run.UiObject("TopPanelImage/MyCarsButton").ActiveSelf);
        Assert.False(_run.UiObject("TopPanelImage/AllCarsButton").ActiveSelf);
        // Switching the button back on and waiting half a second proves the hiding happens once
        // and is not repeated.
        _run.UiObject("TopPanelImage/MyCarsButton").SetActive(true);
        _run.Step(30);
        Assert.True(_run.UiObject("TopPanelImage/MyCarsButton").ActiveSelf);
    }

    private const string StorePage = "https://example.org/store/car-game";

    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(480, 20, true, false)] // exactly 500: hidden
    [InlineData(480, 21, true, true)]  // 501: shown
    [InlineData(480, 21, false, false)] // 501, but the build sets no store page: nothing to rate on
    [InlineData(9000, 0, false, false)]
    public void A_crash_shows_the_coins_earned_and_the_balance_and_saves_it(int before, int earned, bool storePageSet, bool rate)
    {
        // The link has to be in the world before the crash, when the window decides whether to
        // show the rate button.
        if (storePageSet) _run.World.AddSystem(new GameLinks(storePage: StorePage));
        // An ad reward raises the balance but not the coins earned: with 480 and 21 the window
        // reads 21 earned and 501 in total.
        _run.Wallet.OnRewardedAdReward(before);
        if (earned > 0) _run.Wallet.addCoins(earned, false);
        Crash();
        Assert.True(_run.UiObject("LevelEndWindow").ActiveSelf);
        Assert.Equal("Crashed", _run.TextAt(Window + "Text"));
        Assert.Equal("Coins Earned: " + earned, _run.TextAt(Window + "CoinsEarnedText"));
        Assert.Equal("Total Coins: " + (before + earned), _run.TextAt(Window + "TotalCoinsText"));
        Assert.Equal(rate, _run.UiObject(Window + "RateButton").ActiveSelf);
        // The default of -1 tells a missing entry from a saved zero, which the first row expects.
        Assert.Equal(before + earned, _run.World.Prefs.GetInt("Coins", -1));
        // The same figures reach the log, where a player's report (or a window test) can read them.
        Assert.True(_run.World.Log.Contains($"Level end: Crashed, Coins Earned: {earned}, Total Coins: {before + earned}."));
    }

    [Fact]
    public void The_window_is_written_once_and_later_coins_wait_for_a_button()
    {
        _run.Wallet.addCoins(10, false);
        Crash();
        // A sliding car knocks down one more zombie.
        _run.Wallet.addCoins(25, false);
        _run.Step(5);
        // The 25 late coins are in the wallet by now, yet both the text and the saved value stay
        // at 10.
        Assert.Equal("Coins Earned: 10", _run.TextAt(Window + "CoinsEarnedText"));
        Assert.Equal(10, _run.World.Prefs.GetInt("Coins", -1));
        _run.Click(Window + "RestartButton");
        // The click saves the wallet again: 10 + 25 = 35.
        Assert.Equal(35, _run.World.Prefs.GetInt("Coins", -1));
        // The run's figures count what the wallet saved, across the restart.
        _run.Step(2);
        GarageManager.ins!.addCoins(5, false);
        _run.Step(1);
        // 10 + 25 before the restart and 5 after it make 40.
        Assert.Equal(40, RunFigures.Of(_run.World)!.CoinsEarned);
    }

    [Fact]
    public void Restart_starts_a_fresh_running_session_with_the_wallet_read_back()
    {
        _run.Wallet.addCoins(40, false);
        Crash();
        _run.Click(Window + "RestartButton");
        _run.Step(2);
        Assert.Equal(CarGameManager.GameState.Running, CarGameManager.ins!.gameState);
        Assert.False(_run.UiObject("LevelEndWindow").ActiveSelf);
        Assert.Equal(40, GarageManager.ins!.getCoins());
        // The balance carries over, but the count for the level starts again from zero.
        Assert.Equal(0, GarageManager.ins!.getLevelCoins());
    }

    [Fact]
    public void Back_saves_the_wallet_and_leaves_the_level_even_without_a_garage_scene()
    {
        _run.Wallet.addCoins(15, false);
        Crash();
        _run.Wallet.addCoins(5, false);
        _run.Click(Window + "BackButton");
        // The crash saved 15; the 5 coins added afterwards are saved by the button.
        Assert.Equal(20, _run.World.Prefs.GetInt("Coins", -1));
        Assert.True(_run.UiObject("LoadingImage").ActiveSelf);
        Assert.True(_run.World.Log.Contains("\"Garage\""));
    }

    [Fact]
    public void The_coins_survive_a_reopened_store()
    {
        _run.Wallet.addCoins(30, false);
        Crash();
        // The first run must release the store before a second opens the same path. The field then
        // holds the new run, which Dispose cleans up.
        _run.Dispose();
        _run = RunFixture.Create(realCar: false, storePath: _store);
        Assert.Equal(30, GarageManager.ins!.getCoins());
    }

    [Fact]
    public void The_rate_button_opens_the_store_page_the_build_sets()
    {
        _run.World.AddSystem(new GameLinks(storePage: StorePage));
        // 501 is the smallest balance that shows the button.
        _run.Wallet.OnRewardedAdReward(501);
        Crash();
        _run.Click(Window + "RateButton");
        Assert.Equal([StorePage], _run.World.Platform.OpenedUrls);
    }

    [Fact]
    public void Without_a_store_page_rating_opens_nothing()
    {
        _run.Wallet.OnRewardedAdReward(501);
        Crash();
        Assert.False(_run.UiObject(Window + "RateButton").ActiveSelf);
        // Called directly because the button is hidden, so the method itself must cope with having
        // no page.
        _run.Session.rateGame();
        Assert.Empty(_run.World.Platform.OpenedUrls);
    }
}
