using System.Globalization;
using System.Text.Json;
using Engine.Core;
using Engine.Storage;
using Game.Garage;
using static EndToEnd.Tests.GarageShopping;

namespace EndToEnd.Tests;

/// <summary>
/// The same journey with the keyboard alone: Tab moves the focus ring until the screen shows it on the widget the
/// player wants, Enter presses it, Esc closes a panel. No mouse button goes down. The scripted player still drives
/// the run to its crash.
/// </summary>
public sealed partial class JourneyTests
{
    // Tab presses to reach any one widget: more than the longest screen (the colour list) holds.
    private const int MostTabs = 45;

    [Fact]
    public void The_same_journey_with_the_keyboard_alone()
    {
        KeepPicturesIn("keyboard-journey-screenshots");
        var store = StartWithCoins();
        var menu = ScreenLayout.Boxes("MainMenu", Width, Height, "Canvas", "Panel/PlayButton");
        var hub = ScreenLayout.Boxes("GameScreen", Width, Height, "Canvas", "GarageButton");
        var garage = ScreenLayout.Boxes("Garage", Width, Height, "CanvasGroup/Canvas",
            "TopPanelImage/AllCarsButton", "NextCarButton", "PreviousCarButton", "DriveButton");
        var level = ScreenLayout.Boxes("Level1", Width, Height, "CanvasGroup/Canvas", "LevelEndWindow/Image/BackButton");
        var shop = ShopLayout();

        string statsLine;
        using (var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--autoplay-crash", "--seed", AutoplaySeed.Value,
                   "--stats", "--data-dir", _data))
        {
            Arrive(game, "MainMenu", "main-menu");
            Press(game, menu["Panel/PlayButton"], "play");
            Arrive(game, "GameScreen", "game-screen");
            Press(game, hub["GarageButton"], "garage-button");
            Arrive(game, "Garage", "garage");

            Press(game, garage["TopPanelImage/AllCarsButton"], "all-cars");
            Press(game, garage["NextCarButton"], "next-car");
            Press(game, garage["PreviousCarButton"], "previous-car");

            Press(game, shop["CarDetailsPanel/BuyButton"], "buy");
            Press(game, shop[Confirm], "confirm-the-coupe");
            Stored(store, Coupe(CarKeys.Purchased), 1L);
            Stored(store, GarageKeys.SelectedCarIndex.Key, 1L);

            Press(game, shop["TuningPanel/CustomizeButton"], "customize");
            Press(game, shop["CustomizePanel/MainMenu/BgImage/PaintButton"], "paint");
            Press(game, shop["CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton"], "body-colour");
            Press(game, shop[Confirm], "confirm-the-paint");
            Stored(store, Coupe(CarKeys.BodyPaintUnlocked), 1L);
            // The list scrolls as the focus moves through it: from its first colour the arrows count the way to the
            // green, four colours a row, and the saved colour says the press landed there.
            Focus(game, shop[FirstSwatch], "first-colour");
            foreach (var key in new[] { "Right", "Right", "Right", "Down", "Down" })
            {
                game.Press(key);
                Thread.Sleep(150);
            }
            Enter(game, "green");
            Press(game, shop["ScrollView/SaveButton"], "save-the-green");
            Stored(store, Coupe(CarKeys.BodyColorG), v => Near(v, Green.G));
            // Esc closes the paint options and then the customise menu, one panel a press.
            Back(game, "paint-options-closed");
            Back(game, "customize-closed");

            Press(game, shop["TuningPanel/UpgradeButton"], "upgrades");
            Press(game, shop[EngineRow + "UpgradeButton"], "engine-upgrade");
            Press(game, shop[Confirm], "confirm-the-upgrade");
            Stored(store, Coupe(CarKeys.EngineUpgradeLevel), 1L);
            Back(game, "upgrades-closed");
            Stored(store, GarageKeys.Coins.Key, (long)(StartingCoins - Spent));

            Press(game, garage["DriveButton"], "drive");
            Arrive(game, "Level1", "level1-driving");
            game.WaitFor("Level end: ", CrashWait);
            Thread.Sleep(Settle);
            Press(game, level["LevelEndWindow/Image/BackButton"], "level-end-back");
            Arrive(game, "Garage", "garage-after-the-run");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
            statsLine = game.UnreadLines().LastOrDefault(l => l.StartsWith("{\"scene\"", StringComparison.Ordinal))
                        ?? throw new InvalidOperationException("No statistics line at exit:\n" + game.Transcript);
            Assert.DoesNotContain("error:", game.Transcript);
        }

        using var stats = JsonDocument.Parse(statsLine);
        Assert.Equal("Garage", stats.RootElement.GetProperty("scene").GetString());
        Assert.True(stats.RootElement.GetProperty("crashed").GetBoolean(), statsLine);
        int earned = stats.RootElement.GetProperty("coins_earned").GetInt32();
        var saved = StoreFile.Read(store);
        Assert.Equal((long)(StartingCoins - Spent + earned), saved[GarageKeys.Coins.Key].Value);
        Assert.Equal(1L, saved[GarageKeys.SelectedCarIndex.Key].Value);
        Assert.Equal(Green.G, Convert.ToDouble(saved[Coupe(CarKeys.BodyColorG)].Value, CultureInfo.InvariantCulture), 3);
        _output.WriteLine($"coins: {Spent} spent in the garage with the keys, {earned} earned in the run, wallet {StartingCoins - Spent + earned}");
    }

    private const string FirstSwatch = "ScrollView/Viewport/Content/ColorButton1";

    /// <summary>Tab until the screen shows the focus ring round the widget, then Enter, and time for what it opens.</summary>
    private void Press(RunningGame game, ScreenLayout.Box widget, string name)
    {
        Focus(game, widget, name);
        Enter(game, name);
    }

    private void Enter(RunningGame game, string name)
    {
        Picture(game, name + "-focused");
        game.Press("Return");
        Thread.Sleep(600);
    }

    private void Focus(RunningGame game, ScreenLayout.Box widget, string name)
    {
        for (int tabs = 0; ; tabs++)
        {
            var seen = PngImage.Read(game.Screenshot());
            if (FocusRingAround(seen, widget)) break;
            if (tabs == MostTabs)
            {
                var kept = Picture(game, name + "-never-focused");
                throw new Xunit.Sdk.XunitException($"{MostTabs} presses of Tab never put the focus on '{name}' at {widget}; the screen: {kept}");
            }
            game.Press("Tab");
            Thread.Sleep(150);
        }
    }

    private void Back(RunningGame game, string name)
    {
        game.Press("Escape");
        Thread.Sleep(600);
        Picture(game, name);
    }

    /// <summary>
    /// Whether the focus ring's colour runs along the widget's top and bottom, a few pixels outside it, where the
    /// game draws the ring.
    /// </summary>
    private static bool FocusRingAround(PngImage image, ScreenLayout.Box box)
    {
        int columns = 0, ringed = 0;
        for (int x = box.X + box.Width / 5; x < box.X + box.Width * 4 / 5; x += 2)
        {
            columns++;
            if (RingColourIn(image, x, box.Y - 10, box.Y - 3) && RingColourIn(image, x, box.Y + box.Height + 3, box.Y + box.Height + 10)) ringed++;
        }
        return columns > 0 && ringed > columns * 0.7;
    }

    // The accent, #FF7A1A, in any pixel of a short column.
    private static bool RingColourIn(PngImage image, int x, int fromY, int toY)
    {
        for (int y = Math.Max(0, fromY); y <= Math.Min(image.Height - 1, toY); y++)
        {
            int rgb = image.Rgb(x, y);
            int r = (rgb >> 16) & 0xFF, g = (rgb >> 8) & 0xFF, b = rgb & 0xFF;
            if (r > 205 && Math.Abs(g - 122) < 45 && b < 90) return true;
        }
        return false;
    }
}
