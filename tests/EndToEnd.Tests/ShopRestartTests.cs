/*
 * Plays one shopping trip through the garage window with mouse input, closes the game, then starts
 * a second process on the same data folder to see what survived. Button positions come from a
 * layout worked out beforehand in the test process, so both runs must open at the resolution that
 * layout used. During the first run the store file is read from outside after the main steps,
 * which ties a failure to the step that caused it. A snapshot of the store taken after the first
 * exit is the reference for the comparison that ends the test.
 */
using Engine.Core;
using Engine.Storage;
using Game.Garage;
using Xunit.Abstractions;
using static EndToEnd.Tests.GarageShopping;

namespace EndToEnd.Tests;

/// <summary>
/// Everything the garage shop saves, done by a player in the real game's window and found again by a fresh start of
/// the program: other rims, body paint with its gloss and metallic, rim paint, a ride height, two brake upgrades and
/// one acceleration upgrade, each unlock bought on the way. The store holds the same values after the restart, and the
/// garage shows the red car and its upgrade bars.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShopRestartTests : IDisposable
{
    private const int Width = 1280;
    private const int Height = 720;
    /// <summary>
    /// Well above the 2250 coins the trip costs, so no purchase is short of money; 17750 must be
    /// left in the wallet.
    /// </summary>
    private const int StartingCoins = 20000;
    // Unlocks 500 + 250 + 500; the Hatchback costs nothing, so brakes cost 250 then 500 and acceleration 250.
    private const int Spent = 500 + 250 + 500 + 250 + 500 + 250;
    private const string Car = "Hatchback";
    /// <summary>
    /// Root of the layout paths: the panel constants below are relative to it, and those ending in
    /// a slash are prefixes for a control's name.
    /// </summary>
    private const string Canvas = "CanvasGroup/Canvas";
    private const string Confirm = "PurchaseConfirmationImage/ConfirmButton";
    private const string Menu = "CustomizePanel/MainMenu/BgImage/";
    private const string Paint = "CustomizePanel/PaintOptionsPanel/BgImage/";
    private const string Rims = "CustomizePanel/RimOptionsPanel/BgImage/";
    private const string Ride = "CustomizePanel/RideHeightPanel/BgImage/";
    private const string List = "ScrollView/";
    private const string Chooser = "CustomizationNavigation/";
    private const string Upgrades = "UpgradePanel/MainMenu/BgImage/";
    // Colour buttons 6 and 9 of the paint list, both in view without scrolling: the chart's red #D0151B and amber #F5A31A.
    private const string RedSwatch = List + "Viewport/Content/ColorButton6";
    private const string AmberSwatch = List + "Viewport/Content/ColorButton9";
    /// <summary>
    /// Channels as fractions of 255, the scale the store is compared in: 0xD0 is 208, so red's R is
    /// about 0.816.
    /// </summary>
    private static readonly (float R, float G, float B) Red = (0xD0 / 255f, 0x15 / 255f, 0x1B / 255f);
    private static readonly (float R, float G, float B) Amber = (0xF5 / 255f, 0xA3 / 255f, 0x1A / 255f);
    /// <summary>
    /// Pause between the scene's load message and the first tap or screenshot, because the log line
    /// alone does not show that the screen has come to rest.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(1000);

    private readonly XvfbDisplay _x;
    private readonly ITestOutputHelper _output;
    private readonly string _data = GameProcess.NewDataDirectory();

    /// <summary>
    /// The display comes from the test collection and is shared, so this class uses it without
    /// disposing it.
    /// </summary>
    public ShopRestartTests(XvfbDisplay x, ITestOutputHelper output)
    {
        _x = x;
        _output = output;
    }

    /// <summary>
    /// xUnit builds a new instance for a test and disposes it afterwards, so the folder lasts for
    /// both game runs and goes with the test. A folder that is already missing also ends up in the
    /// catch, since DirectoryNotFoundException is an IOException.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void What_the_shop_saved_is_there_after_a_restart()
    {
        var store = Path.Combine(_data, DataFolders.StoreFileName);
        // The wallet is filled and the store closed before the game starts, so the game finds the
        // coins when it opens the same file.
        using (var prefs = PreferenceStore.Open(store, new Log()))
        {
            GarageKeys.Coins.Write(prefs, StartingCoins);
            prefs.Flush();
        }
        var at = Layout();

        // Declared outside the first run's block because the last assertion, after the second run,
        // still needs it.
        Dictionary<string, object> saved;
        using (var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--scene", "Garage", "--data-dir", _data))
        {
            game.WaitFor("Scene 'Garage' loaded");
            Thread.Sleep(Settle);

            Tap(game, at["TuningPanel/CustomizeButton"]);
            Tap(game, at[Menu + "RimsButton"]);
            Tap(game, at[Rims + "CustomizeRimsButton"]);
            Tap(game, at[Confirm]);
            // Whole numbers come out of the store as long, hence 1L here and the long casts
            // further down.
            Stored(store, Key(CarKeys.RimCustomizationUnlocked), 1L);
            Tap(game, at[Chooser + "NextItemButton"]);
            Tap(game, at[Chooser + "SaveButton"]);
            // The rim the chooser landed on is read back rather than assumed: the rim paint saved
            // later has a key that includes this index. The boxed value has to be unboxed as long
            // before it can be narrowed to int.
            int rim = (int)(long)Stored(store, Key(CarKeys.RimIndex), v => (long)v >= 0);

            Tap(game, at[Menu + "PaintButton"]);
            Tap(game, at[Paint + "BodyColorButton"]);
            Tap(game, at[Confirm]);
            Stored(store, Key(CarKeys.BodyPaintUnlocked), 1L);
            Tap(game, at[RedSwatch]);
            Slide(game, at[List + "BgImage/GlossSlider/Handle Slide Area"], 0.2);
            Slide(game, at[List + "BgImage/MetallicSlider/Handle Slide Area"], 0.8);
            Tap(game, at[List + "SaveButton"]);
            // One channel is enough to tell that the body paint has arrived; R and G are checked
            // once the game has closed.
            Stored(store, Key(CarKeys.BodyColorB), v => Near(v, Red.B));

            Tap(game, at[Paint + "RimColorButton"]);
            Tap(game, at[Confirm]);
            Stored(store, Key(CarKeys.RimPaintUnlocked), 1L);
            Tap(game, at[AmberSwatch]);
            Tap(game, at[List + "SaveButton"]);
            Stored(store, Key(CarKeys.RimColor('R', rim)), v => Near(v, Amber.R));
            // Leaves the paint options first, as the ride height button belongs to the main menu.
            Tap(game, at[Paint + "BackButton"]);

            Tap(game, at[Menu + "RideHeightButton"]);
            Slide(game, at[Ride + "FrontRideHeightSlider/Handle Slide Area"], 0.9);
            Tap(game, at[Ride + "SaveButton"]);
            // Only a move away from the default is required, not an exact height, because the test
            // knows the slider's fraction and not the height it maps to.
            Stored(store, Key(CarKeys.FrontRideHeight), v => Convert.ToDouble(v) > CarKeys.FrontRideHeight.Default + 1e-3);
            Tap(game, at[Menu + "BackButton"]);

            Tap(game, at["TuningPanel/UpgradeButton"]);
            // The brake row comes twice to reach level 2, for 250 and then 500 coins; acceleration
            // is bought once for 250. Each purchase passes through the same confirmation button.
            foreach (var row in new[] { "BrakeUpgrade", "BrakeUpgrade", "AccelerationUpgrade" })
            {
                Tap(game, at[Upgrades + row + "/UpgradeButton"]);
                Tap(game, at[Confirm]);
            }
            Stored(store, Key(CarKeys.BrakeUpgradeLevel), 2L);
            Stored(store, Key(CarKeys.AccelerationUpgradeLevel), 1L);
            Stored(store, GarageKeys.Coins.Key, (long)(StartingCoins - Spent));
            Tap(game, at[Upgrades + "CloseButton"]);
            Keep(game, "shop-done");
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
            Assert.DoesNotContain("error:", game.Transcript);
            // Read after the process has exited, so the snapshot includes anything written while
            // closing.
            saved = Shop(StoreFile.Read(store));
        }

        Assert.Equal(StartingCoins - Spent, Convert.ToInt64(saved[GarageKeys.Coins.Key]));
        // A mouse drag lands only near its target, so one decimal is compared: a stored 0.23
        // rounds to 0.2 and passes. The colours come from fixed swatches and are held to three
        // decimals.
        Assert.Equal(0.2, Convert.ToDouble(saved[Key(CarKeys.BodyColorGloss)]), 1);
        Assert.Equal(0.8, Convert.ToDouble(saved[Key(CarKeys.BodyColorMetallic)]), 1);
        Assert.Equal(Red.R, Convert.ToDouble(saved[Key(CarKeys.BodyColorR)]), 3);
        Assert.Equal(Red.G, Convert.ToDouble(saved[Key(CarKeys.BodyColorG)]), 3);
        _output.WriteLine("saved: " + string.Join(", ", saved.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => $"{kv.Key}={kv.Value}")));

        using (var game = RunningGame.Start(_x.Require(), "--resolution", $"{Width}x{Height}", "--scene", "Garage", "--data-dir", _data))
        {
            game.WaitFor("Scene 'Garage' loaded");
            Thread.Sleep(Settle);
            var shown = Keep(game, "after-restart");
            // The Hatchback came blue; red where it stands is the saved paint (the platform's dashes are orange).
            int red = CarPixels(shown, (r, g, b) => r > 110 && g < 70 && b < 70);
            _output.WriteLine($"red pixels where the car stands after the restart: {red}");
            Assert.True(red > 3000, $"the car shows {red} red pixels after the restart");

            // Opens the panel without confirming anything, so this run spends no coins and the
            // final comparison can demand equality.
            Tap(game, at["TuningPanel/UpgradeButton"]);
            var upgrades = Keep(game, "upgrades-after-restart");
            // Two brake levels light two thirds of the bar and one acceleration level lights one.
            // The engine, never upgraded, shows that an unbought row stays dark.
            Assert.Equal(2, LitThirds(upgrades, at[Upgrades + "BrakeUpgrade/Scrollbar"]));
            Assert.Equal(1, LitThirds(upgrades, at[Upgrades + "AccelerationUpgrade/Scrollbar"]));
            Assert.Equal(0, LitThirds(upgrades, at[Upgrades + "EngineUpgrade/Scrollbar"]));
            Assert.Equal(0, game.Close(TimeSpan.FromSeconds(30)));
        }
        // A start and a look change nothing the shop saved.
        Assert.Equal(saved, Shop(StoreFile.Read(store)));
    }

    // The key the store holds for the car's value.
    private static string Key<T>(CarKey<T> key) where T : notnull => key.For(Car).Key;

    // The car's keys and the wallet: what the shop writes.
    private static Dictionary<string, object> Shop(Dictionary<string, (long Kind, object Value)> store) =>
        store.Where(kv => kv.Key.StartsWith(Car + "_", StringComparison.Ordinal) || kv.Key == GarageKeys.Coins.Key)
            .ToDictionary(kv => kv.Key, kv => kv.Value.Value, StringComparer.Ordinal);

    // The shop's panels all opened in the layout world, so every button the player presses has its place.
    private static IReadOnlyDictionary<string, ScreenLayout.Box> Layout() =>
        ScreenLayout.Boxes("Garage", Width, Height, Canvas, world =>
            {
                // These singletons belong to the layout world in the test process; the game under
                // test runs in its own process and is not touched.
                var showroom = CarHolderManager.ins!;
                var setup = CarSetupManager.ins!;
                var panel = CustomizePanel.ins!;
                panel.showCustomizePanel();
                panel.showPaintOptions();
                panel.showRimOptions();
                panel.showRideHeightPanel();
                UpgradePanel.ins!.showUpgradePanel();
                // The paint option is chosen before the colour menu is opened, and likewise the
                // item to purchase before its window below.
                setup.currentPaintOption = CarSetupManager.PAINTOPTION_CAR_BODY;
                setup.showColorMenu();
                var canvas = world.Find(Canvas)!.Transform;
                // These parts are switched on directly, after the calls above, so that they are
                // active when the boxes are measured.
                foreach (var part in new[] { "CustomizationNavigation", Chooser + "NextItemButton", "CustomizePanel/MainMenu" })
                    canvas.Find(part)!.SceneObject.SetActive(true);
                showroom.showTuningPanel();
                showroom.currentItemToPurchase = CarHolderManager.UNLOCK_ITEM_BODY_PAINT;
                showroom.showPurchaseWindow();
            },
            "TuningPanel/CustomizeButton", "TuningPanel/UpgradeButton", Confirm,
            Menu + "RimsButton", Menu + "PaintButton", Menu + "RideHeightButton", Menu + "BackButton",
            Rims + "CustomizeRimsButton", Chooser + "NextItemButton", Chooser + "SaveButton",
            Paint + "BodyColorButton", Paint + "RimColorButton", Paint + "BackButton",
            RedSwatch, AmberSwatch, List + "SaveButton",
            List + "BgImage/GlossSlider/Handle Slide Area", List + "BgImage/MetallicSlider/Handle Slide Area",
            Ride + "FrontRideHeightSlider/Handle Slide Area", Ride + "SaveButton",
            Upgrades + "BrakeUpgrade/UpgradeButton", Upgrades + "AccelerationUpgrade/UpgradeButton", Upgrades + "CloseButton",
            Upgrades + "BrakeUpgrade/Scrollbar", Upgrades + "AccelerationUpgrade/Scrollbar", Upgrades + "EngineUpgrade/Scrollbar");

    /// <summary>
    /// Copies the picture beside the test binaries, where it outlasts the data folder that Dispose
    /// deletes, and reads the pixels from that copy. A later run overwrites a picture of the same
    /// name.
    /// </summary>
    private PngImage Keep(RunningGame game, string name)
    {
        var kept = Path.Combine(AppContext.BaseDirectory, "shop-screenshots", name + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(kept)!);
        File.Copy(game.Screenshot(), kept, overwrite: true);
        _output.WriteLine("screenshot: " + kept);
        return PngImage.Read(kept);
    }
}
