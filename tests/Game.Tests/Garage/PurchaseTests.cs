/*
 * Plays the garage's purchases through its buttons and checks the wallet, the stored keys and the
 * screen after each one. Items describes how a purchase is opened, priced and recognised as done,
 * and the balance test runs through that table. The button sets currentItemToPurchase, the window
 * puts the question for that code, and Confirm takes the coins. Tests step some frames before they
 * press Confirm, because the window opens with an animation. Other tests reopen a store file to
 * check what survives a restart, or drive in Level1 to check that upgrades change the car.
 */
using Engine.Input;
using Engine.UI;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

/// <summary>
/// The garage's purchases pressed as a player presses them: the item's button, then the window's confirm button.
/// Each item is tried with one coin short of its price, exactly its price and one coin more.
/// </summary>
[Collection(SingletonCollection.Name)]
public class PurchaseTests
{
    private const string Window = CarHolderManager.PurchaseWindow;
    private const string Confirm = Window + "/ConfirmButton";
    private const string Cancel = Window + "/CancelButton";
    private const string Rows = "UpgradePanel/MainMenu/BgImage/";

    /// <summary>How each item is asked for, what it costs and what buying it leaves behind.</summary>
    private sealed record Item(Action<GarageFixture> Open, Func<GarageFixture, int> Price, Func<GarageFixture, bool> Bought);

    /// <summary>
    /// The tests look items up by these names, so a renamed key must also be changed in their
    /// InlineData. Bought checks the saved or unlocked state together with the screen the purchase
    /// should lead to. For the car, that means the Coupe, index 1, is stored as purchased and
    /// selected, and the showroom is back on the owned cars.
    /// </summary>
    private static readonly Dictionary<string, Item> Items = new()
    {
        ["car"] = new(g => { g.Tap("TopPanelImage/AllCarsButton"); g.Tap("CarDetailsPanel/BuyButton"); }, g => g.Setup.getDefaultPrice(1),
            g => CarKeys.Purchased.Read(g.Prefs, "Coupe") == 1 && GarageKeys.SelectedCarIndex.Read(g.Prefs) == 1
                 && g.Showroom.bShowOwnedCars && g.Showroom.getCarIndex() == 1),
        ["body paint"] = new(g => Customize(g, "PaintButton", "PaintOptionsPanel/BgImage/BodyColorButton"), g => g.Setup.getBodyPaintCost(),
            g => g.Setup.bodyPaintUnlocked() && g.Setup.currentPaintOption == CarSetupManager.PAINTOPTION_CAR_BODY
                 && g.Shown("ScrollView") && !g.Shown("CustomizePanel")),
        ["rim paint"] = new(g => Customize(g, "PaintButton", "PaintOptionsPanel/BgImage/RimColorButton"), g => g.Setup.getRimPaintCost(),
            g => g.Setup.rimPaintUnlocked() && g.Setup.currentPaintOption == CarSetupManager.PAINTOPTION_RIM
                 && g.Shown("ScrollView") && !g.Shown("CustomizePanel") && !g.Shown("TuningPanel")),
        ["rim customisation"] = new(g => Customize(g, "RimsButton", "RimOptionsPanel/BgImage/CustomizeRimsButton"), g => g.Setup.getRimCustomizationCost(),
            g => g.Setup.rimCustomizationUnlocked() && g.Setup.currentCustomizationOption == CarSetupManager.CUSTOMIZATIONOPTION_RIM
                 && g.Shown("CustomizationNavigation") && !g.Shown("CustomizePanel") && !g.Shown("TuningPanel")),
        ["engine"] = new(g => OpenRow(g, UpgradePanel.EngineRow), g => g.Setup.getEngineUpgradeCost(),
            g => Upgraded(g, UpgradePanel.EngineRow, CarKeys.EngineUpgradeLevel, c => c.engineUpgradeLevel)),
        ["acceleration"] = new(g => OpenRow(g, UpgradePanel.AccelerationRow), g => g.Setup.getAccelerationUpgradeCost(),
            g => Upgraded(g, UpgradePanel.AccelerationRow, CarKeys.AccelerationUpgradeLevel, c => c.accelerationUpgradeLevel)),
        ["brakes"] = new(g => OpenRow(g, UpgradePanel.BrakeRow), g => g.Setup.getBrakeUpgradeCost(),
            g => Upgraded(g, UpgradePanel.BrakeRow, CarKeys.BrakeUpgradeLevel, c => c.brakeUpgradeLevel)),
    };

    /// <summary>
    /// Crosses the seven items with three balances, which makes 21 cases. Only the name travels as
    /// test data; the delegates are fetched from Items inside the test.
    /// </summary>
    public static TheoryData<string, int> ItemsAndBalances()
    {
        var data = new TheoryData<string, int>();
        foreach (var item in Items.Keys)
            foreach (int overPrice in new[] { -1, 0, 1 }) data.Add(item, overPrice);
        return data;
    }

    /// <summary>
    /// Expects the showroom with its tuning panel on screen, since the first tap opens the upgrade
    /// panel from there.
    /// </summary>
    private static void OpenRow(GarageFixture g, string row)
    {
        g.Tap("TuningPanel/UpgradeButton");
        g.Tap(Rows + row + "/UpgradeButton");
    }

    // How full a row's bar is drawn, 0 to 1.
    private static float Bar(GarageFixture g, string row) => g.Ui(Rows + row + "/Scrollbar/FillImage").Transform.LocalScale.X;

    // The showroom's CUSTOMIZE, an entry of the customize menu, then a button on the card it opens.
    private static void Customize(GarageFixture g, string entry, string button)
    {
        // These taps have to run in this order from the showroom, as each one brings up the button
        // that the next one presses.
        g.Tap("TuningPanel/CustomizeButton");
        g.Tap("CustomizePanel/MainMenu/BgImage/" + entry);
        g.Tap("CustomizePanel/" + button);
    }

    /// <summary>
    /// Holds only after the first upgrade of a row: the car's level and the stored level are both
    /// 1, and the bar is one third full because three levels fill it. The small tolerance absorbs
    /// float rounding.
    /// </summary>
    private static bool Upgraded(GarageFixture g, string row, CarKey<int> key, Func<SetupCar, int> level)
    {
        var car = g.Setup.getSelectedCar()!;
        return level(car) == 1 && key.Read(g.Prefs, car.carName) == 1
               && Math.Abs(Bar(g, row) - 1f / 3f) < 1e-4f;
    }

    [Theory]
    [MemberData(nameof(ItemsAndBalances))]
    public void An_item_is_bought_only_when_the_balance_covers_its_price(string name, int overPrice)
    {
        using var garage = GarageFixture.Create();
        var item = Items[name];
        // The price is read before buying, because an upgrade's cost rises with its level and
        // would afterwards be that of the next one.
        int price = item.Price(garage);
        // A free item could not be tried with one coin too few, so a price of zero fails here with
        // a clear message.
        Assert.True(price > 0, $"{name} costs {price}");
        // The new garage starts with an empty wallet, so this sum is the whole balance. For a
        // price of 500 the three cases hold 499, 500 and 501 coins.
        garage.Wallet.OnCoinsPurchased(price + overPrice);

        item.Open(garage);
        // Gives the window's opening animation time to play before its button is pressed.
        garage.Step(30);
        Assert.True(garage.Shown(Window), $"no window for the {name}");
        garage.Tap(Confirm);

        if (overPrice < 0)
        {
            // Short of coins: nothing moves, nothing is said, the question stays.
            Assert.Equal(price - 1, garage.Wallet.getCoins());
            Assert.Equal(price - 1, GarageKeys.Coins.Read(garage.Prefs));
            Assert.True(garage.Shown(Window));
            Assert.False(garage.Shown("MessageBoxImage"));
            Assert.False(item.Bought(garage));
            // The window is still open after the refused confirm, so Cancel has to close it, again
            // without touching the coins.
            garage.Tap(Cancel);
            Assert.False(garage.Shown(Window));
            Assert.Equal(price - 1, garage.Wallet.getCoins());
            return;
        }
        // What remains is exactly the surplus, 0 or 1. It is checked in the wallet, in the store
        // and on the label, since each of them could fall behind on its own.
        Assert.Equal(overPrice, garage.Wallet.getCoins());
        Assert.Equal(overPrice, GarageKeys.Coins.Read(garage.Prefs));
        Assert.Equal(overPrice.ToString(), garage.TextAt("TopPanelImage/CoinInfo/CoinText"));
        Assert.False(garage.Shown(Window));
        Assert.True(item.Bought(garage), $"the {name} was paid for but not bought");
    }

    /// <summary>
    /// A null question marks a code for which the window must stay closed. The upgrade prices are
    /// those of the Muscle's first level: the engine's base of 500 plus 900 gives 1400, and 250
    /// plus 900 gives 1150 for the other two.
    /// </summary>
    [Theory]
    [InlineData("CarBody", "Do you want to buy this car for 4500 coins?")]
    [InlineData("UnlockBodyPaint", "Do you want to unlock Body Paint for 500 coins?")]
    [InlineData("UnlockRimPaint", "Do you want to unlock Rim Paint for 250 coins?")]
    [InlineData("UnlockRimCustomization", "Do you want to unlock Rim customization for 500 coins?")]
    [InlineData("PurchaseUpgradeEngine", "Do you want to upgrade Engine for 1400 coins?")]
    [InlineData("PurchaseUpgradeAcceleration", "Do you want to upgrade Acceleration for 1150 coins?")]
    [InlineData("PurchaseUpgradeBrakes", "Do you want to upgrade Brakes for 1150 coins?")]
    [InlineData("PurchaseUpgradeTorque", null)]
    [InlineData("PurchaseUpgradeTopSpeed", null)]
    [InlineData("PurchaseNone", null)]
    public void Each_code_asks_its_own_question_with_the_price(string code, string? question)
    {
        // The Muscle (9000 coins) is owned and shown; the Coupe (4500) is the first car for sale.
        using var garage = GarageFixture.Create(p =>
        {
            CarKeys.Purchased.Write(p, "Muscle", 1);
            GarageKeys.SelectedCarIndex.Write(p, 2);
        });
        // The car question is about the car on show, so the view has to change to all cars, where
        // the Coupe comes up; otherwise the owned Muscle would still be there.
        if (code == CarHolderManager.PURCHASE_ITEM_CAR_BODY) garage.Tap("TopPanelImage/AllCarsButton");
        // Setting the code by hand and calling the window directly bypasses the buttons, so codes
        // that have no question can be tried too.
        garage.Showroom.currentItemToPurchase = code;
        garage.Showroom.showPurchaseWindow();
        Assert.Equal(question != null, garage.Shown(Window));
        if (question != null) Assert.Equal(question, garage.TextAt(Window + "/Text"));
    }

    /// <summary>
    /// An empty right side means that only the left panel is compared.
    /// </summary>
    [Theory]
    [InlineData("car", "CarDetailsPanel", "NextCarButton")]
    [InlineData("body paint", "CustomizePanel/PaintOptionsPanel/BgImage", "")]
    [InlineData("rim customisation", "CustomizePanel/RimOptionsPanel/BgImage", "")]
    [InlineData("engine", "CarDetailsPanel", "UpgradePanel/MainMenu/BgImage")]
    public void The_window_opens_clear_of_the_panels_beside_it(string item, string left, string right)
    {
        using var garage = GarageFixture.Create();
        garage.Wallet.OnCoinsPurchased(100_000);
        Items[item].Open(garage);
        // The window grows past its rest size while it opens, so it is measured after sixty
        // frames, when it has settled.
        garage.Step(60);
        var window = Box(garage, Window);
        foreach (var beside in new[] { left, right }.Where(p => p.Length > 0))
        {
            // The rectangle of a hidden panel would prove nothing, so the panel must be active
            // before it is compared.
            Assert.True(garage.Ui(beside).ActiveInHierarchy, $"{beside} is not on screen");
            var panel = Box(garage, beside);
            // Being clear on a single side is enough, and touching counts as clear: a window whose
            // left edge is at 300 passes beside a panel that ends at 300.
            bool apart = window.Left >= panel.Right || window.Right <= panel.Left || window.Bottom >= panel.Top || window.Top <= panel.Bottom;
            Assert.True(apart, $"the window {window} overlaps {beside} {panel}");
        }
    }

    /// <summary>
    /// Takes two opposite corners and sorts them with Min and Max, so Left is never greater than
    /// Right, nor Bottom greater than Top, whichever way the rectangle is turned.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Box(GarageFixture g, string path)
    {
        var c = g.Ui(path).GetComponent<Engine.UI.RectTransform>()!.GetWorldCorners();
        return (Math.Min(c[0].X, c[2].X), Math.Min(c[0].Y, c[2].Y), Math.Max(c[0].X, c[2].X), Math.Max(c[0].Y, c[2].Y));
    }

    /// <summary>
    /// The handler is called directly and no frame is stepped before the first reading, so the
    /// scale seen there is the starting one, just below 1. The loop then records the peak over
    /// sixty frames, which must overshoot to between 1.15 and 1.3 before the scale returns to 1 and
    /// the tilt to 0.
    /// </summary>
    [Fact]
    public void The_window_pops_with_a_scale_up_and_settles_at_rest_size()
    {
        using var garage = GarageFixture.Create();
        garage.Showroom.OnBodyPaintButtonClicked();
        var window = garage.Ui(Window).Transform;
        Assert.InRange(window.LocalScale.X, 0.85f, 0.99f);
        float largest = 0f;
        for (int i = 0; i < 60; i++)
        {
            garage.Step(1);
            largest = Math.Max(largest, window.LocalScale.X);
        }
        Assert.InRange(largest, 1.15f, 1.3f);
        Assert.Equal(1f, window.LocalScale.X, 5);
        Assert.Equal(0f, window.LocalEulerAngles.Z, 3);
    }

    /// <summary>
    /// With 100000 coins a refusal cannot come from a lack of money. The button must open no
    /// window, and purchaseItem, called without the window, must leave the balance alone as well.
    /// </summary>
    [Fact]
    public void A_car_already_owned_opens_no_window_and_is_not_bought_again()
    {
        using var garage = GarageFixture.Create();
        garage.Wallet.OnCoinsPurchased(100_000);
        garage.Showroom.carIndex = 0;
        garage.Showroom.OnPurchaseCarButtonClicked();
        Assert.False(garage.Shown(Window));
        garage.Showroom.purchaseItem();
        Assert.Equal(100_000, garage.Wallet.getCoins());
    }

    [Fact]
    public void A_bought_car_stays_selected_on_the_next_start()
    {
        // A fresh GUID in the name keeps this run's store apart from those of other runs.
        var path = Path.Combine(Path.GetTempPath(), "cargame-purchase-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // The block disposes the first garage before the second one opens the same file, so
            // the second can know only what was stored.
            using (var garage = GarageFixture.Create(storePath: path))
            {
                garage.Wallet.OnCoinsPurchased(5000);
                garage.Tap("TopPanelImage/AllCarsButton");
                garage.Tap("CarDetailsPanel/BuyButton");
                garage.Step(30);
                garage.Tap(Confirm);
                Assert.Equal("Coupe", garage.Showroom.getSelectedCar()!.Name);
            }
            using var again = GarageFixture.Create(storePath: path);
            // 5000 coins less the Coupe's 4500 leave 500.
            Assert.Equal(500, again.Wallet.getCoins());
            Assert.True(again.Showroom.bShowOwnedCars);
            Assert.Equal("Coupe", again.Showroom.getSelectedCar()!.Name);
            Assert.Equal(again.Setup.getCar(1).displayName, again.TextAt("CarDetailsPanel/CarNameText"));
        }
        finally
        {
            // The second garage is disposed at the end of the try block, before this runs, so it
            // no longer holds the store. The wildcard also removes side files whose names begin
            // with the store's name.
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// Level n costs n times the first price, which is read from the label instead of being written
    /// here. For the engine that is 1400, 2800 and 4200, together 8400, which leaves 91600 of the
    /// 100000 coins.
    /// </summary>
    [Theory]
    [InlineData(UpgradePanel.EngineRow, "Engine upgrade completed.")]
    [InlineData(UpgradePanel.AccelerationRow, "Acceleration upgrade completed.")]
    [InlineData(UpgradePanel.BrakeRow, "Brake upgrade completed.")]
    public void Three_upgrades_fill_the_bar_and_the_next_press_says_completed(string row, string completed)
    {
        // The Muscle costs 9000: every level costs one more step of (base + 900).
        using var garage = GarageFixture.Create(p =>
        {
            CarKeys.Purchased.Write(p, "Muscle", 1);
            GarageKeys.SelectedCarIndex.Write(p, 2);
        });
        garage.Wallet.OnCoinsPurchased(100_000);
        garage.Tap("TuningPanel/UpgradeButton");
        string at = Rows + row + "/";
        int step = int.Parse(garage.TextAt(at + "CoinImage/Text"));
        int spent = 0;
        for (int level = 1; level <= 3; level++)
        {
            // From the second round on, this also shows that the label was redrawn after the last
            // purchase.
            Assert.Equal((level * step).ToString(), garage.TextAt(at + "CoinImage/Text"));
            garage.Tap(at + "UpgradeButton");
            garage.Step(30);
            // Compares only the end of the question, cut to the length of the expected text,
            // because the words before it differ from row to row.
            Assert.Equal($"for {level * step} coins?", garage.TextAt(Window + "/Text")[^$"for {level * step} coins?".Length..]);
            garage.Tap(Confirm);
            spent += level * step;
            Assert.Equal(level / 3f, Bar(garage, row), 4);
        }
        Assert.Equal(100_000 - spent, garage.Wallet.getCoins());
        Assert.True(garage.Shown(at + "CompletedImage"));
        Assert.False(garage.Shown(at + "UpgradeButton"));
        Assert.False(garage.Shown(at + "CoinImage"));

        // The button is gone; its handler, still bound, only says so.
        var handler = row switch
        {
            UpgradePanel.EngineRow => (Action)garage.Showroom.OnEngineUpgradeButtonClicked,
            UpgradePanel.AccelerationRow => garage.Showroom.OnAccelerationUpgradeButtonClicked,
            _ => garage.Showroom.OnBrakeUpgradeButtonClicked,
        };
        // At full level the handler must show the message and neither open the window nor take
        // coins.
        handler();
        Assert.True(garage.Shown("MessageBoxImage"));
        Assert.Equal(completed, garage.TextAt("MessageBoxImage/Text"));
        Assert.False(garage.Shown(Window));
        Assert.Equal(100_000 - spent, garage.Wallet.getCoins());
    }

    /// <summary>
    /// The stored levels differ on purpose, so that each row shows its own state: the engine at
    /// level 2 has a bar two thirds full and a next price of 3 × 1400 = 4200, acceleration is
    /// untouched at 0 and 1150, and the brakes at 3 are complete.
    /// </summary>
    [Fact]
    public void The_upgrade_panel_redraws_from_the_record_and_closing_it_clears_the_code()
    {
        using var garage = GarageFixture.Create(p =>
        {
            CarKeys.Purchased.Write(p, "Muscle", 1);
            GarageKeys.SelectedCarIndex.Write(p, 2);
            CarKeys.EngineUpgradeLevel.Write(p, "Muscle", 2);
            CarKeys.BrakeUpgradeLevel.Write(p, "Muscle", 3);
        });
        Assert.False(garage.Shown("UpgradePanel"));
        // The panel opens after the levels were stored, so what it draws must come from them and
        // not from a purchase made in this session.
        UpgradePanel.ins!.showUpgradePanel();
        Assert.True(garage.Shown("UpgradePanel"));
        Assert.False(garage.Shown("TopPanelImage/MyCarsButton"));
        Assert.False(garage.Shown("TopPanelImage/CameraRotateButton"));
        Assert.Equal(2f / 3f, Bar(garage, UpgradePanel.EngineRow), 4);
        Assert.Equal("4200", garage.TextAt(Rows + "EngineUpgrade/CoinImage/Text"));
        Assert.Equal(0f, Bar(garage, UpgradePanel.AccelerationRow), 4);
        Assert.Equal("1150", garage.TextAt(Rows + "AccelerationUpgrade/CoinImage/Text"));
        Assert.True(garage.Shown(Rows + "BrakeUpgrade/CompletedImage"));
        Assert.False(garage.Shown(Rows + "EngineUpgrade/CompletedImage"));

        garage.Tap(Rows + "EngineUpgrade/UpgradeButton");
        Assert.Equal(CarHolderManager.PURCHASE_ITEM_UPGRADE_ENGINE, garage.Showroom.currentItemToPurchase);
        garage.Tap(Cancel);
        // Cancel closes the question but keeps the code; it goes back to none only when the whole
        // panel is closed below.
        Assert.Equal(CarHolderManager.PURCHASE_ITEM_UPGRADE_ENGINE, garage.Showroom.currentItemToPurchase);
        garage.Tap(Rows + "CloseButton");
        Assert.False(garage.Shown("UpgradePanel"));
        Assert.True(garage.Shown("TopPanelImage/MyCarsButton"));
        Assert.Equal(CarHolderManager.PURCHASE_ITEM_NONE, garage.Showroom.currentItemToPurchase);
    }

    /// <summary>
    /// The wallet gets exactly the price of the paint, so it is empty after the unlock. When the
    /// list opens again after the restart with 0 coins, the second press cannot have been paid for.
    /// </summary>
    [Fact]
    public void Body_paint_unlocked_then_painted_survives_a_restart_and_the_next_press_costs_nothing()
    {
        var path = Path.Combine(Path.GetTempPath(), "cargame-paint-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Engine.Mathematics.Colour chosen;
            float gloss;
            using (var garage = GarageFixture.Create(storePath: path))
            {
                garage.Wallet.OnCoinsPurchased(garage.Setup.getBodyPaintCost());
                Customize(garage, "PaintButton", "PaintOptionsPanel/BgImage/BodyColorButton");
                garage.Step(30);
                garage.Tap(Confirm);
                Assert.Equal(0, garage.Wallet.getCoins());
                Assert.True(garage.Shown("ScrollView"));
                garage.Step(1); // the new swatches find their places in the grid

                const string Swatch = "ScrollView/Viewport/Content/ColorButton5";
                // The swatch's colour is read before the tap and serves as the expected value, so
                // the test does not depend on what the chart holds in fifth place.
                chosen = garage.Ui(Swatch).GetComponent<Image>()!.Colour;
                garage.Tap(Swatch);
                Assert.Equal(chosen, garage.Setup.getSelectedCar()!.bodyColor);
                garage.Slide("ScrollView/BgImage/GlossSlider", 0.3f);
                // The value the slider really took is kept for the comparison after the restart;
                // the range only makes sure that the slide moved it to about 0.3.
                gloss = garage.Ui("ScrollView/BgImage/GlossSlider").GetComponent<Slider>()!.Value;
                Assert.InRange(gloss, 0.25f, 0.35f);
                garage.Tap("ScrollView/SaveButton");
                Assert.False(garage.Shown("ScrollView"));
            }
            using var again = GarageFixture.Create(storePath: path);
            var car = again.Setup.getSelectedCar()!;
            Assert.True(again.Setup.bodyPaintUnlocked());
            // Red, green and blue are compared one by one, so the alpha value plays no part.
            Assert.Equal((chosen.R, chosen.G, chosen.B), (car.bodyColor.R, car.bodyColor.G, car.bodyColor.B));
            Assert.Equal(gloss, car.bodyColorGloss, 4);

            // Unlocked: the button goes straight to the colour list, no window, no coins.
            Customize(again, "PaintButton", "PaintOptionsPanel/BgImage/BodyColorButton");
            Assert.False(again.Shown(Window));
            Assert.True(again.Shown("ScrollView"));
            Assert.Equal(CarSetupManager.PAINTOPTION_CAR_BODY, again.Setup.currentPaintOption);
            Assert.Equal(0, again.Wallet.getCoins());
        }
        finally
        {
            foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(f);
        }
    }

    /// <summary>
    /// The list stays open during the measurement, so its frames are counted as well. The counter
    /// covers the current thread only, and a single small object in 300 frames is enough to fail.
    /// </summary>
    [Fact]
    public void The_garage_with_the_colour_list_open_allocates_nothing_per_frame()
    {
        // Regression: the showroom's rim set carries no wheel controllers, and the car looked for them anew every frame.
        using var garage = GarageFixture.Create(p => CarKeys.BodyPaintUnlocked.Write(p, "Hatchback", 1));
        Customize(garage, "PaintButton", "PaintOptionsPanel/BgImage/BodyColorButton");
        Assert.True(garage.Shown("ScrollView"));
        // Past the camera's first flight and the one-time costs of the first seconds.
        garage.Step(420);
        // Read after the warm-up and right before the measured frames, so that neither the taps
        // nor the start count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        garage.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Drives the same course twice, with and without three upgrades of one row, and compares the
    /// speeds. Each run has its own garage without traffic, so the upgrades are the difference
    /// between them. The frame counts follow sixty frames to a second: 240 are four seconds of
    /// throttle and 60 are one second of braking.
    /// </summary>
    [Theory]
    [InlineData(UpgradePanel.EngineRow)]
    [InlineData(UpgradePanel.AccelerationRow)]
    [InlineData(UpgradePanel.BrakeRow)]
    public void Three_upgrades_bought_in_the_garage_change_how_the_car_drives_in_Level1(string row)
    {
        // Four seconds of full throttle, then one second on the brake.
        (float Speed, float Braked) Drive(bool upgraded)
        {
            using var garage = GarageFixture.Create(traffic: 0);
            if (upgraded)
            {
                garage.Wallet.OnCoinsPurchased(100_000);
                garage.Tap("TuningPanel/UpgradeButton");
                for (int i = 0; i < 3; i++)
                {
                    garage.Tap(Rows + row + "/UpgradeButton");
                    garage.Step(30);
                    garage.Tap(Confirm);
                }
            }
            garage.Tap("DriveButton");
            // Past the level's start: the engine takes two seconds to turn over.
            garage.Step(180);
            Assert.Equal("Level1", garage.World.Scenes.CurrentName);
            // Looked up after the level has loaded, so the speeds are read from the car that is
            // driven there.
            var drive = CarHolderManager.ins!.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!;
            var car = drive.activeCar!;
            int level = row switch
            {
                UpgradePanel.EngineRow => car.engineUpgradeLevel,
                UpgradePanel.AccelerationRow => car.accelerationUpgradeLevel,
                _ => car.brakeUpgradeLevel,
            };
            // Confirms that the levels bought in the garage arrived in the level; otherwise the
            // speeds would compare two equal cars.
            Assert.Equal(upgraded ? 3 : 0, level);
            garage.Input.Device.SetKey(Key.Up, true);
            garage.Step(240);
            float speed = drive.currentSpeedF;
            // The throttle is released before the brake is pressed, so the speed lost in the next
            // second is due to braking and not reduced by the engine.
            garage.Input.Device.SetKey(Key.Up, false);
            garage.Input.Device.SetKey(Key.Down, true);
            garage.Step(60);
            return (speed, drive.currentSpeedF);
        }
        var plain = Drive(false);
        var upgraded = Drive(true);
        string figures = $"upgraded {upgraded.Speed:F1} → {upgraded.Braked:F1} km/h, plain {plain.Speed:F1} → {plain.Braked:F1} km/h";
        if (row == UpgradePanel.BrakeRow)
        {
            // Brakes must not alter the acceleration. Nearly equal speeds also give both cars the
            // same starting point for the braking compared next.
            Assert.InRange(upgraded.Speed, plain.Speed - 1f, plain.Speed + 1f);
            // Compares the speed lost in one second, not the speed left. If the plain car loses 30
            // km/h, the upgraded one has to lose more than 36.
            Assert.True(upgraded.Speed - upgraded.Braked > 1.2f * (plain.Speed - plain.Braked), figures);
        }
        else
        {
            // For the engine and acceleration the gain must exceed five per cent: against 100 km/h
            // the upgraded car needs more than 105.
            Assert.True(upgraded.Speed > plain.Speed * 1.05f, figures);
        }
    }
}
