/*
 * Turns garage button presses into purchases, with currentItemToPurchase as the only link between
 * asking and paying. A handler stores a code there and showPurchaseWindow has Offer turn it into a
 * question and price; purchaseItem later reads the same code, fetches the price again and calls
 * Pay before it changes anything. Features already unlocked skip the window and open their screen
 * directly, the same screen a fresh unlock leads to. The car being bought is the one at carIndex,
 * and upgrades go by the level of the car on show.
 */
using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Audio;

namespace Game.Garage;

/// <summary>
/// Everything the garage sells goes through one two-step flow: a button records what is being bought and opens the
/// confirmation window with its price; the window's confirm button runs the purchase for that code. A balance below the
/// price buys nothing and says nothing: the question stays until the player cancels.
/// </summary>
public sealed partial class CarHolderManager
{
    /// <summary>
    /// The codes are matched as strings in two places. A new item needs an arm in Offer, or no
    /// window opens, and a case in purchaseItem, or its confirm button does nothing.
    /// </summary>
    public const string PURCHASE_ITEM_CAR_BODY = "CarBody";
    public const string PURCHASE_ITEM_UPGRADE_TORQUE = "PurchaseUpgradeTorque";
    public const string PURCHASE_ITEM_UPGRADE_ENGINE = "PurchaseUpgradeEngine";
    public const string PURCHASE_ITEM_UPGRADE_TOPSPEED = "PurchaseUpgradeTopSpeed";
    public const string PURCHASE_ITEM_UPGRADE_ACCELERATION = "PurchaseUpgradeAcceleration";
    public const string PURCHASE_ITEM_UPGRADE_BRAKES = "PurchaseUpgradeBrakes";
    public const string UNLOCK_ITEM_BODY_PAINT = "UnlockBodyPaint";
    public const string UNLOCK_ITEM_RIM_PAINT = "UnlockRimPaint";
    public const string UNLOCK_ITEM_RIM_CUSTOMIZATION = "UnlockRimCustomization";
    public const string PURCHASE_ITEM_NONE = "PurchaseNone";

    public const string PurchaseWindow = "PurchaseConfirmationImage";
    /// <summary>
    /// Level 2 still gets an offer; level 3 or above gets the completed message.
    /// </summary>
    public const int TopUpgradeLevel = 3;

    // ---- button handlers ----

    public void OnPurchaseCarButtonClicked()
    {
        // The purchase goes by carIndex, the selection of the all-cars view, not by ownedCarIndex.
        // Offer opens no window when that car is owned or the index is out of range.
        currentItemToPurchase = PURCHASE_ITEM_CAR_BODY;
        showPurchaseWindow();
    }

    public void OnBodyPaintButtonClicked()
    {
        var setup = Setup;
        if (setup == null) return;
        // An unlocked feature opens at once and leaves currentItemToPurchase as it was.
        if (setup.bodyPaintUnlocked())
        {
            OpenBodyPaint(setup);
            return;
        }
        currentItemToPurchase = UNLOCK_ITEM_BODY_PAINT;
        showPurchaseWindow();
    }

    public void OnRimPaintButtonClicked()
    {
        var setup = Setup;
        if (setup == null) return;
        if (setup.rimPaintUnlocked())
        {
            OpenRimPaint(setup, hideTuning: false);
            return;
        }
        currentItemToPurchase = UNLOCK_ITEM_RIM_PAINT;
        showPurchaseWindow();
    }

    public void OnCustomizeRimButtonClicked()
    {
        var setup = Setup;
        if (setup == null) return;
        if (setup.rimCustomizationUnlocked())
        {
            OpenRimChooser(setup);
            return;
        }
        currentItemToPurchase = UNLOCK_ITEM_RIM_CUSTOMIZATION;
        showPurchaseWindow();
    }

    public void OnEngineUpgradeButtonClicked() =>
        UpgradeOrSayCompleted(DisplayedRecord?.engineUpgradeLevel, "Engine upgrade completed.", PURCHASE_ITEM_UPGRADE_ENGINE);

    public void OnAccelerationUpgradeButtonClicked() =>
        UpgradeOrSayCompleted(DisplayedRecord?.accelerationUpgradeLevel, "Acceleration upgrade completed.", PURCHASE_ITEM_UPGRADE_ACCELERATION);

    public void OnBrakeUpgradeButtonClicked() =>
        UpgradeOrSayCompleted(DisplayedRecord?.brakeUpgradeLevel, "Brake upgrade completed.", PURCHASE_ITEM_UPGRADE_BRAKES);

    // Torque and top speed have levels and prices but nothing to confirm with, so the garage offers no button for them.
    public void OnTorqueUpgradeButtonClicked() =>
        UpgradeOrSayCompleted(DisplayedRecord?.torqueUpgradeLevel, "Torque upgrade completed.", PURCHASE_ITEM_UPGRADE_TORQUE);

    public void OnTopSpeedUpgradeButtonClicked() =>
        UpgradeOrSayCompleted(DisplayedRecord?.topSpeedUpgradeLevel, "Top Speed upgrade completed.", PURCHASE_ITEM_UPGRADE_TOPSPEED);

    private void UpgradeOrSayCompleted(int? level, string completed, string code)
    {
        // Null means no view is open or no record has registered for the car on show; the button
        // then does nothing.
        if (level == null) return;
        if (level >= TopUpgradeLevel)
        {
            GarageManager.ins?.showMessageBox(completed);
            return;
        }
        currentItemToPurchase = code;
        showPurchaseWindow();
    }

    // The record registered for the car on show.
    private SetupCar? DisplayedRecord
    {
        get
        {
            int i = getCarIndex();
            // The setupCar entry stays null until addSetupCar has paired a record with this car,
            // and the index is -1 while no view is open.
            return i >= 0 && i < cars.Length ? cars[i].setupCar : null;
        }
    }

    // ---- the confirmation window ----

    /// <summary>The question and price for the current code; a code without a window opens nothing.</summary>
    public void showPurchaseWindow()
    {
        // Without an offer the window is left as it is, open or closed.
        if (!Offer(currentItemToPurchase, out var question, out int price)) return;
        var window = Ui(PurchaseWindow);
        if (window == null) return;
        window.SetActive(true);
        SetText(window, "Text", Ask(question, price));
        SetText(window, "CoinImage/Text", price.ToString(CultureInfo.InvariantCulture));
        AnimationManager.ins?.scaleUpAnimation(window);
    }

    /// <summary>
    /// For a price of 500 this gives "Do you want to unlock Body Paint for 500 coins?". The
    /// invariant culture keeps the digits the same in every region.
    /// </summary>
    private static string Ask(string question, int price) => question + price.ToString(CultureInfo.InvariantCulture) + " coins?";

    // The start of the question and the price a code offers; false for a code that opens no window.
    private bool Offer(string code, out string question, out int price)
    {
        // Without the setup manager there are no prices to read, so the result is the same as for
        // an unknown code.
        var setup = Setup;
        (question, price) = setup == null ? ("", 0) : code switch
        {
            PURCHASE_ITEM_CAR_BODY when carIndex >= 0 && carIndex < setup.cars.Length && !setup.isCarOwned(carIndex) =>
                ("Do you want to buy this car for ", setup.getDefaultPrice(carIndex)),
            UNLOCK_ITEM_BODY_PAINT => ("Do you want to unlock Body Paint for ", setup.getBodyPaintCost()),
            UNLOCK_ITEM_RIM_PAINT => ("Do you want to unlock Rim Paint for ", setup.getRimPaintCost()),
            UNLOCK_ITEM_RIM_CUSTOMIZATION => ("Do you want to unlock Rim customization for ", setup.getRimCustomizationCost()),
            PURCHASE_ITEM_UPGRADE_ENGINE => ("Do you want to upgrade Engine for ", setup.getEngineUpgradeCost()),
            PURCHASE_ITEM_UPGRADE_ACCELERATION => ("Do you want to upgrade Acceleration for ", setup.getAccelerationUpgradeCost()),
            PURCHASE_ITEM_UPGRADE_BRAKES => ("Do you want to upgrade Brakes for ", setup.getBrakeUpgradeCost()),
            _ => ("", 0),
        };
        // The question decides, not the price, so an item costing 0 still opens the window.
        return question.Length > 0;
    }

    /// <summary>
    /// Successful purchases close through here too, so they make the click sound; a refused payment
    /// does not get this far.
    /// </summary>
    public void closePurchaseWindow()
    {
        SoundManager.ins?.playButtonClickSound();
        SetUi(PurchaseWindow, false);
    }

    // ---- purchase steps ----

    /// <summary>The window's confirm button: the purchase step for the current code.</summary>
    public void purchaseItem()
    {
        var setup = Setup;
        var wallet = GarageManager.ins;
        // Checked before the code is looked at, because each purchase needs both the prices and
        // the coins.
        if (setup == null || wallet == null) return;
        switch (currentItemToPurchase)
        {
            case PURCHASE_ITEM_CAR_BODY:
                PurchaseCar(setup, wallet);
                break;
            case UNLOCK_ITEM_BODY_PAINT:
                // A refused payment leaves the window open and the code in place, so confirming
                // again later repeats the same purchase.
                if (!Pay(wallet, setup.getBodyPaintCost())) return;
                // The record's paint is saved before the colour list opens, because closing that
                // list without a choice returns to the saved paint.
                currentCar?.saveBodyColor();
                setup.unlockBodyPaint();
                closePurchaseWindow();
                OpenBodyPaint(setup);
                break;
            case UNLOCK_ITEM_RIM_PAINT:
                if (!Pay(wallet, setup.getRimPaintCost())) return;
                currentCar?.saveRimColor();
                setup.unlockRimPaint();
                closePurchaseWindow();
                OpenRimPaint(setup, hideTuning: true);
                break;
            case UNLOCK_ITEM_RIM_CUSTOMIZATION:
                if (!Pay(wallet, setup.getRimCustomizationCost())) return;
                // Cancelling the chooser mounts the saved rims again, so the present ones are
                // saved before it opens.
                currentCar?.saveRims();
                setup.unlockRimCustomization();
                closePurchaseWindow();
                OpenRimChooser(setup);
                break;
            case PURCHASE_ITEM_UPGRADE_ENGINE:
                // The price is worked out before the call and the upgrade is handed over as a
                // delegate, so the player pays the price for the level held before the raise.
                Upgrade(wallet, setup.getEngineUpgradeCost(), setup.upgradeEngine);
                break;
            case PURCHASE_ITEM_UPGRADE_ACCELERATION:
                Upgrade(wallet, setup.getAccelerationUpgradeCost(), setup.upgradeAcceleration);
                break;
            case PURCHASE_ITEM_UPGRADE_BRAKES:
                Upgrade(wallet, setup.getBrakeUpgradeCost(), setup.upgradeBrakes);
                break;
        }
    }

    private void PurchaseCar(CarSetupManager setup, GarageManager wallet)
    {
        if (carIndex < 0 || carIndex >= setup.cars.Length) return;
        var record = setup.getCar(carIndex);
        // An owned car returns before Pay, so confirming a second time takes no more coins.
        if (record.purchased) return;
        if (!Pay(wallet, record.defaultPrice)) return;
        closePurchaseWindow();
        // Has to come before showOwnedCars, which goes back to the all-cars view while the owned
        // count is zero.
        setup.purchaseCar(carIndex);
        // Takes effect only when the owned-cars view is not already open. It shows the car the
        // setup manager reports as selected.
        showOwnedCars();
    }

    private void Upgrade(GarageManager wallet, int price, Action raiseLevel)
    {
        if (!Pay(wallet, price)) return;
        raiseLevel();
        // Refreshed after the raise, so the panel works from the new level.
        UpgradePanel.ins?.updateUpgradeValues();
        closePurchaseWindow();
    }

    // Short of coins: nothing moves, nothing is said.
    private static bool Pay(GarageManager wallet, int price)
    {
        // An exact balance is enough: 500 coins buy an item at 500, while 499 return false with
        // nothing spent.
        if (wallet.getCoins() < price) return false;
        wallet.spendCoins(price);
        return true;
    }

    // ---- where an unlocked item leads ----

    private void OpenBodyPaint(CarSetupManager setup)
    {
        // Set before the list opens: showScrollView chooses its title by this option, and
        // closeScrollView uses it to decide which paint to put back.
        setup.currentPaintOption = CarSetupManager.PAINTOPTION_CAR_BODY;
        setup.showColorMenu();
        CustomizePanel.ins?.closeCustomizePanel();
    }

    private void OpenRimPaint(CarSetupManager setup, bool hideTuning)
    {
        setup.currentPaintOption = CarSetupManager.PAINTOPTION_RIM;
        setup.showColorMenu();
        CustomizePanel.ins?.closeCustomizePanel();
        CustomizePanel.MoveCamera(World, "RimPosition");
        // True only on the way from a purchase; the button for paint already unlocked leaves the
        // tuning panel alone.
        if (hideTuning) hideTuningPanel();
    }

    private void OpenRimChooser(CarSetupManager setup)
    {
        setup.showRimCustomizationMenu();
        CustomizePanel.ins?.closeCustomizePanel();
        // Sets up the step buttons and the rim name only while the current customization option is
        // the rim one, so it follows the setup manager's menu call.
        showCustomizationNavigationButtons();
        CustomizePanel.MoveCamera(World, "RimPosition");
        hideTuningPanel();
    }
}
