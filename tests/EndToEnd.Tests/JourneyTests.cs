using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Storage;
using Game.Garage;
using Xunit.Abstractions;
using static EndToEnd.Tests.GarageShopping;

namespace EndToEnd.Tests;

/// <summary>
/// A player's journey through the real game in a window: main menu, hub, garage (a look at another car and back),
/// buying that car, unlocking its body paint and painting it green, one engine upgrade, a run of the first level until
/// the car crashes, the level-end window, back to the garage, the window closed. A screenshot at each step is kept for
/// the CI log. The coins the window reports earned are the wallet's increase after the shopping, and a second start
/// of the program finds the same wallet, the bought car selected, green and upgraded, in the store and on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class JourneyTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    private const int StartingCoins = 8000;
    // The Coupe (4500), its body paint (500) and its first engine upgrade (1 × (500 + 4500 / 10)).
    private const int Spent = 4500 + 500 + 950;
    // Colour button 12 of the paint list: the chart's green, #2E9E46.
    private const string GreenSwatch = "ScrollView/Viewport/Content/ColorButton12";
    private static readonly (float R, float G, float B) Green = (0x2E / 255f, 0x9E / 255f, 0x46 / 255f);
    // The scripted player steers for obstacles, so a crash comes soon whatever the road holds; this bounds "soon".
    private static readonly TimeSpan CrashWait = TimeSpan.FromSeconds(150);
    // The first frames of a scene: loading images, panels sliding in. A picture or a click waits for them.
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(1000);

    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _output;
    private readonly string _data = GameProcess.NewDataDirectory();
    private string _pictures = "";
    private int _step;

    public JourneyTests(XvfbDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    // Each journey keeps its screenshots in a folder of its own, emptied at its start.
    private void KeepPicturesIn(string folder)
    {
        _pictures = Path.Combine(AppContext.BaseDirectory, folder);
        if (Directory.Exists(_pictures)) Directory.Delete(_pictures, recursive: true);
        Directory.CreateDirectory(_pictures);
    }

    /// <summary>Fills the wallet before the journey (enough for the car and the paint it buys); the store's path.</summary>
    private string StartWithCoins()
    {
        var store = Path.Combine(_data, DataFolders.StoreFileName);
        using var prefs = PreferenceStore.Open(store, new Log());
        GarageKeys.Coins.Write(prefs, StartingCoins);
        prefs.Flush();
        return store;
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void From_the_main_menu_through_the_garage_and_a_crashed_run_back_to_the_garage()
    {
        KeepPicturesIn("journey-screenshots");
        var store = StartWithCoins();
        var menu = ScreenLayout.Boxes("MainMenu", Width, Height, "Canvas", "Panel/PlayButton");
        var hub = ScreenLayout.Boxes("GameScreen", Width, Height, "Canvas", "GarageButton");
        var garage = ScreenLayout.Boxes("Garage", Width, Height, "CanvasGroup/Canvas",
            "TopPanelImage/AllCarsButton", "NextCarButton", "PreviousCarButton", "DriveButton", "CarDetailsPanel");
        var level = ScreenLayout.Boxes("Level1", Width, Height, "CanvasGroup/Canvas", "LevelEndWindow/Image/BackButton");
        var shop = ShopLayout();

        int shown;
        string statsLine;
        PngImage coupeForSale, nextForSale;
        using (var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--autoplay-crash", "--seed", AutoplaySeed.Value,
                   "--stats", "--data-dir", _data))
        {
            Arrive(game, "MainMenu", "main-menu");
            game.Click(menu["Panel/PlayButton"]);
            Arrive(game, "GameScreen", "game-screen");
            game.Click(hub["GarageButton"]);
            Arrive(game, "Garage", "garage");

            game.Click(garage["TopPanelImage/AllCarsButton"]);
            var first = Picture(game, "showroom-first-car");
            game.Click(garage["NextCarButton"]);
            var other = Picture(game, "showroom-next-car");
            game.Click(garage["PreviousCarButton"]);
            var back = Picture(game, "showroom-first-car-again");
            (coupeForSale, nextForSale) = (back, other);
            Shop(game, shop, store);
            // The details panel names the car shown: it changes for the next car and comes back with the first.
            var panel = garage["CarDetailsPanel"];
            double away = first.MeanDifference(other, panel.X, panel.Y, panel.Width, panel.Height);
            double again = first.MeanDifference(back, panel.X, panel.Y, panel.Width, panel.Height);
            _output.WriteLine($"details panel difference: {away:F2} for the next car, {again:F2} for the first again");
            Assert.True(away > 4 * again && away > 2, $"details panel: {away:F2} apart for the next car, {again:F2} for the first again");

            game.Click(garage["DriveButton"]);
            Arrive(game, "Level1", "level1-driving");
            var end = game.WaitFor("Level end: ", CrashWait);
            var figures = LevelEndLine().Match(end);
            Assert.True(figures.Success, end);
            shown = int.Parse(figures.Groups["earned"].Value, CultureInfo.InvariantCulture);
            Assert.Equal(StartingCoins - Spent + shown, int.Parse(figures.Groups["total"].Value, CultureInfo.InvariantCulture));
            Thread.Sleep(Settle);
            Picture(game, "level-end-window");

            game.Click(level["LevelEndWindow/Image/BackButton"]);
            Arrive(game, "Garage", "garage-after-the-run");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
            statsLine = game.UnreadLines().LastOrDefault(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))
                        ?? throw new InvalidOperationException("No statistics line at exit:\n" + game.Transcript);
            Assert.DoesNotContain("error:", game.Transcript);
        }

        // The window's figure is written once at the crash; a zombie the sliding car knocks down later still pays.
        int earned;
        using (var stats = JsonDocument.Parse(statsLine))
        {
            Assert.Equal("Garage", stats.RootElement.GetProperty("scene").GetString());
            Assert.True(stats.RootElement.GetProperty("crashed").GetBoolean(), statsLine);
            earned = stats.RootElement.GetProperty("coins_earned").GetInt32();
            Assert.True(earned >= shown, $"the run earned {earned}, less than the {shown} the window showed");
            Assert.Equal(StartingCoins - Spent + earned, stats.RootElement.GetProperty("wallet").GetInt32());
        }
        _output.WriteLine($"coins: {Spent} spent in the garage, {shown} shown at the crash, {earned} earned in the run, wallet {StartingCoins} -> {StartingCoins - Spent + earned}");
        using (var saved = PreferenceStore.Open(store, new Log()))
            Assert.Equal(StartingCoins - Spent + earned, GarageKeys.Coins.Read(saved));

        AfterRestart(store, shop, carBefore: coupeForSale, otherCar: nextForSale);

        var restart = GameProcess.Run("--headless", "--scene", "Garage", "--frames", "5", "--stats", "--data-dir", _data);
        Assert.True(restart.ExitCode == 0, restart.Error);
        using var reread = JsonDocument.Parse(restart.StatsLine ?? throw new InvalidOperationException("no stats line:\n" + restart.Output));
        Assert.Equal(StartingCoins - Spent + earned, reread.RootElement.GetProperty("wallet").GetInt32());
    }

    private const string Confirm = "PurchaseConfirmationImage/ConfirmButton";
    private const string EngineRow = "UpgradePanel/MainMenu/BgImage/EngineUpgrade/";

    // Every panel the shopping passes through is opened in the layout world, so each button has its place.
    private static IReadOnlyDictionary<string, ScreenLayout.Box> ShopLayout() =>
        ScreenLayout.Boxes("Garage", Width, Height, "CanvasGroup/Canvas", _ =>
            {
                var showroom = Game.Garage.CarHolderManager.ins!;
                var setup = Game.Garage.CarSetupManager.ins!;
                Game.Garage.CustomizePanel.ins!.showCustomizePanel();
                Game.Garage.CustomizePanel.ins.showPaintOptions();
                Game.Garage.UpgradePanel.ins!.showUpgradePanel();
                setup.currentPaintOption = Game.Garage.CarSetupManager.PAINTOPTION_CAR_BODY;
                setup.showColorMenu();
                showroom.showTuningPanel();
                showroom.currentItemToPurchase = Game.Garage.CarHolderManager.UNLOCK_ITEM_BODY_PAINT;
                showroom.showPurchaseWindow();
            },
            "CarDetailsPanel/BuyButton", Confirm, "TuningPanel/CustomizeButton", "TuningPanel/UpgradeButton",
            "CustomizePanel/MainMenu/BgImage/PaintButton", "CustomizePanel/MainMenu/BgImage/BackButton",
            "CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton", "CustomizePanel/PaintOptionsPanel/BgImage/BackButton",
            GreenSwatch, FirstSwatch, "ScrollView/SaveButton", EngineRow + "UpgradeButton", EngineRow + "Scrollbar",
            "UpgradePanel/MainMenu/BgImage/CloseButton", "CarDetailsPanel");

    /// <summary>On the car for sale: buy it, unlock its body paint and paint it green, upgrade its engine once.</summary>
    private void Shop(RunningGame game, IReadOnlyDictionary<string, ScreenLayout.Box> at, string store)
    {
        Tap(game, at["CarDetailsPanel/BuyButton"]);
        Tap(game, at[Confirm]);
        Stored(store, Coupe(CarKeys.Purchased), 1L);
        Stored(store, GarageKeys.SelectedCarIndex.Key, 1L);
        Picture(game, "bought-the-coupe");

        Tap(game, at["TuningPanel/CustomizeButton"]);
        Tap(game, at["CustomizePanel/MainMenu/BgImage/PaintButton"]);
        Tap(game, at["CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton"]);
        Picture(game, "body-paint-question");
        Tap(game, at[Confirm]);
        Stored(store, Coupe(CarKeys.BodyPaintUnlocked), 1L);
        Tap(game, at[GreenSwatch]);
        Picture(game, "green-preview");
        Tap(game, at["ScrollView/SaveButton"]);
        Stored(store, Coupe(CarKeys.BodyColorG), v => Near(v, Green.G));
        Tap(game, at["CustomizePanel/PaintOptionsPanel/BgImage/BackButton"]);
        Tap(game, at["CustomizePanel/MainMenu/BgImage/BackButton"]);

        Tap(game, at["TuningPanel/UpgradeButton"]);
        Tap(game, at[EngineRow + "UpgradeButton"]);
        Tap(game, at[Confirm]);
        Stored(store, Coupe(CarKeys.EngineUpgradeLevel), 1L);
        Picture(game, "engine-upgraded");
        Tap(game, at["UpgradePanel/MainMenu/BgImage/CloseButton"]);
        Stored(store, GarageKeys.Coins.Key, (long)(StartingCoins - Spent));
    }

    /// <summary>A fresh start of the program opens the garage on the green Coupe with its engine bar a third full.</summary>
    private void AfterRestart(string store, IReadOnlyDictionary<string, ScreenLayout.Box> at, PngImage carBefore, PngImage otherCar)
    {
        var saved = StoreFile.Read(store);
        Assert.Equal(1L, saved[Coupe(CarKeys.Purchased)].Value);
        Assert.Equal(1L, saved[GarageKeys.SelectedCarIndex.Key].Value);
        Assert.Equal(1L, saved[Coupe(CarKeys.BodyPaintUnlocked)].Value);
        Assert.Equal(1L, saved[Coupe(CarKeys.EngineUpgradeLevel)].Value);
        Assert.Equal(Green.R, Convert.ToDouble(saved[Coupe(CarKeys.BodyColorR)].Value), 3);
        Assert.Equal(Green.G, Convert.ToDouble(saved[Coupe(CarKeys.BodyColorG)].Value), 3);
        Assert.Equal(Green.B, Convert.ToDouble(saved[Coupe(CarKeys.BodyColorB)].Value), 3);

        using var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--scene", "Garage", "--data-dir", _data);
        Arrive(game, "Garage", "garage-after-restart");
        var shown = Picture(game, "green-coupe-after-restart");
        int before = GreenPixels(carBefore);
        int after = GreenPixels(shown);
        _output.WriteLine($"green pixels where the car stands: {before} before the paint, {after} after the restart");
        Assert.True(after > 3000 && after > 10 * (before + 10), $"the car shows {after} green pixels after the restart, {before} before");
        // The details panel names the Coupe, as it did in the showroom before the purchase, not the car after it.
        var panel = at["CarDetailsPanel"];
        double coupe = carBefore.MeanDifference(shown, panel.X, panel.Y, panel.Width, 50);
        double other = otherCar.MeanDifference(shown, panel.X, panel.Y, panel.Width, 50);
        Assert.True(coupe < other, $"the details panel's name row: {coupe:F2} from the Coupe's, {other:F2} from the next car's");

        Tap(game, at["TuningPanel/UpgradeButton"]);
        var upgrades = Picture(game, "upgrades-after-restart");
        var bar = at[EngineRow + "Scrollbar"];
        Assert.Equal(1, LitThirds(upgrades, bar));
        Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
    }

    // The key the store holds for the Coupe's value.
    private static string Coupe<T>(CarKey<T> key) where T : notnull => key.For("Coupe").Key;

    private static int GreenPixels(PngImage image) => CarPixels(image, (r, g, b) => g > r + 40 && g > b + 25);

    private void Arrive(RunningGame game, string scene, string name)
    {
        game.WaitFor($"Scene '{scene}' loaded");
        Thread.Sleep(Settle);
        Picture(game, name);
    }

    /// <summary>A screenshot through the game's own key, kept under the test's output folder and checked to be a drawn frame.</summary>
    private PngImage Picture(RunningGame game, string name)
    {
        var saved = game.Screenshot();
        var kept = Path.Combine(_pictures, $"{++_step:D2}-{name}.png");
        File.Copy(saved, kept, overwrite: true);
        _output.WriteLine("screenshot: " + kept);
        var image = PngImage.Read(kept);
        Assert.Equal((Width, Height), (image.Width, image.Height));
        int colours = image.DistinctColours();
        Assert.True(colours > 1000, $"{kept} has only {colours} colours: not a drawn frame");
        return image;
    }

    [GeneratedRegex(@"Coins Earned: (?<earned>\d+), Total Coins: (?<total>\d+)\.")]
    private static partial Regex LevelEndLine();
}
