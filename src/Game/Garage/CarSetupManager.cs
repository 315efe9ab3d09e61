/*
 * Holds the garage's working state and keeps the selection and the unlocks in the preference
 * store. The first OnEnable runs initCars, which fills the list, calls initCar on each record,
 * checks the stored selection against the owned cars and sets selectedCar and carIndex; only then
 * is the showroom told to show its cars. Upgrade prices, unlocks and the forwarding calls without
 * a car argument work on selectedCar, and give 0, false or no effect while it is null.
 * setActiveCar and purchaseCar change the selection and end in saveSelectedCarIndex, which stores
 * it only for a purchased car.
 */
using Engine.Core;
using Engine.Mathematics;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// Keeps every car record of the scene (garage or level): builds and loads the car list when first enabled, tracks the
/// selected car, answers ownership questions, prices upgrades and keeps the per-car paint and rim unlocks. A car's
/// position in <see cref="cars"/> is its index everywhere, and the showroom's car models pair with it by position.
/// </summary>
public sealed partial class CarSetupManager : Behaviour
{
    public const string PAINTOPTION_CAR_BODY = "PaintOptionCarBody";
    public const string PAINTOPTION_RIM = "PaintOptionRim";
    public const string PAINTOPTION_NONE = "PaintOptionNone";
    public const string CUSTOMIZATIONOPTION_RIM = "CustomizationOptionRim";
    public const string CUSTOMIZATIONOPTION_RIDEHEIGHT = "CustomizationOptionRideHeight";
    public const string CUSTOMIZATIONOPTION_TIREWIDTH = "CustomizationOptionTireWidth";
    public const string CUSTOMIZATIONOPTION_WHEELSIZE = "CustomizationOptionWheelSize";
    public const string CUSTOMIZATIONOPTION_DRIVETYPE = "CustomizationOptionDriveType";
    public const string CUSTOMIZATIONOPTION_GLASSOPACITY = "CustomizationOptionGlassOpacity";
    public const string CUSTOMIZATIONOPTION_NONE = "CustomizationOptionNone";

    public SceneObject?[] parts = [];
    /// <summary>
    /// Empty until initCars runs. The order must not change afterwards, because stored selections,
    /// ownership arrays and showroom models refer to a car by its position here.
    /// </summary>
    [NotCloned] public SetupCar[] cars = [];
    [NotCloned] public List<SetupCar> aiCars = new();
    public string currentPaintOption = PAINTOPTION_NONE;
    /// <summary>
    /// CustomizePanel writes the matching constant when a tuning panel opens and
    /// CUSTOMIZATIONOPTION_NONE when it closes, so this tells which kind of tuning is under way.
    /// </summary>
    public string currentCustomizationOption = CUSTOMIZATIONOPTION_NONE;
    /// <summary>
    /// Null until initCars finds an owned car. While the player browses it can also be a car that
    /// is not purchased, so a non-null value does not prove ownership.
    /// </summary>
    [NotCloned] public SetupCar? selectedCar;
    /// <summary>
    /// Stays 0 when no car could be selected, so test selectedCar for null rather than relying on
    /// this number.
    /// </summary>
    [NotCloned] public int carIndex;
    /// <summary>
    /// Paint and rim customization prices are flat: they are returned as they stand, whatever the
    /// car's price or level.
    /// </summary>
    public int bodyPaintCost = 500;
    public int rimPaintCost = 250;
    public int rimCustomizationCost = 500;
    /// <summary>
    /// From here down the values are base prices only; UpgradeCost adds a tenth of the car's price
    /// and multiplies by the next level.
    /// </summary>
    public int torqueUpgradeCost = 250;
    public int engineUpgradeCost = 500;
    public int topSpeedUpgradeCost = 250;
    public int accelerationUpgradeCost = 250;
    public int brakeUpgradeCost = 250;

    public static CarSetupManager? ins;

    /// <summary>
    /// Keeps a later disable and enable from rebuilding the list, which would replace the selection
    /// and empty aiCars.
    /// </summary>
    [NotCloned] private bool _initialised;

    protected override void OnCreate() => ins = this;

    protected override void OnRemove()
    {
        // Clears the reference only if it still points here: when another manager was created
        // before this one is removed, ins already belongs to that one and must survive.
        if (ins == this) ins = null;
    }

    protected override void OnEnable()
    {
        if (_initialised) return;
        _initialised = true;
        currentPaintOption = PAINTOPTION_NONE;
        currentCustomizationOption = CUSTOMIZATIONOPTION_NONE;
        initCars();
        // Has to follow initCars, so that the list and the selection exist when the showroom
        // starts; it is skipped where there is no showroom.
        CarHolderManager.ins?.showCars();
    }

    // ---- list ----

    /// <summary>Builds the car list from the active records below this object, loads each in order and picks the selection.</summary>
    public void initCars()
    {
        cars = SceneObject.GetComponentsInChildren<SetupCar>();
        // Starts an empty list, so AI cars have to be added after initCars or they are lost.
        aiCars = new List<SetupCar>();
        // The loop position becomes the record's index. All records are initialised before the
        // selection is checked, because getOwnedCars reads their purchased and isActive flags.
        for (int i = 0; i < cars.Length; i++) cars[i].initCar(i);
        int stored = getSelectedCarIndex();
        int i0 = UsableSelection(stored, getOwnedCars());
        if (i0 != stored)
        {
            World.Log.Warning($"Stored SelectedCarIndex {stored} is not an owned car of the {cars.Length} here; selecting car {i0}.");
            // With no owned car the result is -1, which is not written, so the store keeps its old
            // number.
            if (i0 >= 0)
            {
                GarageKeys.SelectedCarIndex.Write(World.Prefs, i0);
                World.Prefs.Flush();
            }
        }
        // Without a usable index, selectedCar and carIndex keep the values they had, which on the
        // first run are null and 0.
        if (i0 < 0 || i0 >= cars.Length) return;
        selectedCar = cars[i0];
        carIndex = i0;
    }

    /// <summary>
    /// The stored selection when it names an owned car, else the first owned car (-1 when none): a selection left over
    /// from a removed car, or a hand-edited store, must never put a car the player does not own on the road.
    /// </summary>
    public static int UsableSelection(int stored, int[] owned)
    {
        // The bounds are tested before the array is read. With owned = [0, 1, 1], a stored 2 is
        // kept, while a stored 0 (not owned) or 7 (past the end) falls through to the search below
        // and gives 1.
        if (stored >= 0 && stored < owned.Length && owned[stored] == 1) return stored;
        return Array.IndexOf(owned, 1);
    }

    public void addAICar(SetupCar car) => aiCars.Add(car);

    /// <summary>
    /// Indexes the AI list in the order of addAICar calls, which is unrelated to positions in cars;
    /// an index outside the list throws.
    /// </summary>
    public SetupCar getAICar(int index) => aiCars[index];

    // ---- look-ups ----

    public SetupCar getCar(int index) => cars[index];

    /// <summary>
    /// Compares names exactly, including case, and returns the first match in list order, so a
    /// duplicate name hides the later car. Null means no match.
    /// </summary>
    public SetupCar? getCar(string name)
    {
        foreach (var car in cars)
        {
            if (car.Name == name) return car;
        }
        return null;
    }

    public SetupCar? getSelectedCar() => selectedCar;

    /// <summary>
    /// Looks at the purchased flag alone, whereas getOwnedCars and the first and last look-ups also
    /// require the record to be active.
    /// </summary>
    public bool isCarOwned(int index) => cars[index].purchased;
    public bool isCarSold(int index) => cars[index].sold;
    public bool isCarActive(int index) => cars[index].isActive;
    public int getDefaultPrice(int index) => cars[index].defaultPrice;

    /// <summary>1 for every car that is owned and active, 0 elsewhere.</summary>
    public int[] getOwnedCars()
    {
        // Has one entry per car, so a position found in this array can be used directly as an
        // index into cars.
        var owned = new int[cars.Length];
        for (int i = 0; i < cars.Length; i++) owned[i] = Owned(i) ? 1 : 0;
        return owned;
    }

    public int getOwnedCarCount()
    {
        int n = 0;
        for (int i = 0; i < cars.Length; i++) if (Owned(i)) n++;
        return n;
    }

    /// <summary>
    /// These four return a position in cars, or -1 when no car passes the test; check for -1 before
    /// passing the result to getCar.
    /// </summary>
    public int getFirstOwnedCar() => First(Owned);
    public int getLastOwnedCar() => Last(Owned);
    public int getFirstPurchasableCar() => First(Purchasable);
    public int getLastPurchasableCar() => Last(Purchasable);

    public string getFirstOwnedCarName()
    {
        int i = getFirstOwnedCar();
        return i < 0 ? "" : cars[i].Name;
    }

    public string getFirstPurchasableCarName()
    {
        int i = getFirstPurchasableCar();
        return i < 0 ? "" : cars[i].Name;
    }

    private bool Owned(int i) => cars[i].purchased && cars[i].isActive;

    /// <summary>
    /// Not the plain opposite of Owned: an inactive car fails both tests, so it is counted neither
    /// as owned nor as for sale.
    /// </summary>
    private bool Purchasable(int i) => !cars[i].purchased && cars[i].isActive;

    private int First(Func<int, bool> test)
    {
        for (int i = 0; i < cars.Length; i++) if (test(i)) return i;
        return -1;
    }

    /// <summary>
    /// Searches from the end, so the first hit is the highest matching index and nothing after it
    /// needs testing.
    /// </summary>
    private int Last(Func<int, bool> test)
    {
        for (int i = cars.Length - 1; i >= 0; i--) if (test(i)) return i;
        return -1;
    }

    // ---- selection and purchase ----

    public int getSelectedCarIndex() => GarageKeys.SelectedCarIndex.Read(World.Prefs);

    /// <summary>Only an owned selection reaches the store, so browsing the cars for sale never loses the player's car.</summary>
    public void saveSelectedCarIndex()
    {
        if (selectedCar == null || !selectedCar.purchased) return;
        // Writes the record's own index, set from its list position by initCars, so the value is
        // right even if carIndex points elsewhere.
        GarageKeys.SelectedCarIndex.Write(World.Prefs, selectedCar.index);
        World.Prefs.Flush();
    }

    /// <summary>
    /// The index must lie within cars. A car still for sale may be passed: it becomes the current
    /// selection, but the store keeps the last owned one.
    /// </summary>
    public void setActiveCar(int index)
    {
        carIndex = index;
        selectedCar = cars[index];
        // Hands the record to the showroom model at the same position. Each step may be missing,
        // and then only the model is left alone; the selection still changes.
        CarHolderManager.ins?.getCar(index)?.GetComponent<WheelDrive_Ks>()?.setActiveCar(selectedCar);
        saveSelectedCarIndex();
    }

    /// <summary>Marks a car bought and selects it; paying is the caller's business.</summary>
    public void purchaseCar(int index)
    {
        // Must come before the save below, which returns early for a car whose purchased flag is
        // not set.
        cars[index].purchase();
        selectedCar = cars[index];
        saveSelectedCarIndex();
    }

    // ---- costs ----

    public int getBodyPaintCost() => bodyPaintCost;
    public int getRimPaintCost() => rimPaintCost;
    public int getRimCustomizationCost() => rimCustomizationCost;

    public int getEngineUpgradeCost() => UpgradeCost(engineUpgradeCost, c => c.engineUpgradeLevel);
    public int getTorqueUpgradeCost() => UpgradeCost(torqueUpgradeCost, c => c.torqueUpgradeLevel);
    public int getTopSpeedUpgradeCost() => UpgradeCost(topSpeedUpgradeCost, c => c.topSpeedUpgradeLevel);
    public int getAccelerationUpgradeCost() => UpgradeCost(accelerationUpgradeCost, c => c.accelerationUpgradeLevel);
    public int getBrakeUpgradeCost() => UpgradeCost(brakeUpgradeCost, c => c.brakeUpgradeLevel);

    /// <summary>
    /// Reads the level from the selected car and leaves the sum to CostArithmetic. For base 500 and
    /// a car price of 20000, level 0 costs 1 * (500 + 2000) = 2500 and level 2 costs 3 * 2500 =
    /// 7500. The tenth is an integer division, so a price of 1999 adds 199.
    /// </summary>
    private int UpgradeCost(int baseCost, Func<SetupCar, int> level)
    {
        var car = selectedCar;
        return car == null ? 0 : CostArithmetic.UpgradeCost(level(car), baseCost, car.defaultPrice);
    }

    // ---- unlocks (kept under the record's object name) ----

    public bool bodyPaintUnlocked() => Unlocked(CarKeys.BodyPaintUnlocked);
    public bool rimPaintUnlocked() => Unlocked(CarKeys.RimPaintUnlocked);
    public bool rimCustomizationUnlocked() => Unlocked(CarKeys.RimCustomizationUnlocked);

    public void unlockBodyPaint() => Unlock(CarKeys.BodyPaintUnlocked);
    public void unlockRimPaint() => Unlock(CarKeys.RimPaintUnlocked);
    public void unlockRimCustomization() => Unlock(CarKeys.RimCustomizationUnlocked);

    /// <summary>
    /// The flag belongs to one car's name: unlocking paint on one car leaves the others locked, and
    /// renaming a record loses its unlocks. Only a stored 1 counts as unlocked.
    /// </summary>
    private bool Unlocked(CarKey<int> key) => selectedCar != null && key.Read(World.Prefs, selectedCar.Name) == 1;

    /// <summary>
    /// Records the unlock and flushes at once; no coins are taken here, so the caller has to handle
    /// payment.
    /// </summary>
    private void Unlock(CarKey<int> key)
    {
        if (selectedCar == null) return;
        key.Write(World.Prefs, selectedCar.Name, 1);
        World.Prefs.Flush();
    }

    // ---- rim menu and mission ----

    public void showRimCustomizationMenu()
    {
        var car = selectedCar;
        if (car != null)
        {
            // Copies the rim settings before the menu is used, so the values held on entry survive
            // later changes to the live fields.
            car.previousRimIndex = car.rimIndex;
            car.previousRimColor = car.rimColor;
            car.previousRimColorGloss = car.rimColorGloss;
            car.previousRimColorMetallic = car.rimColorMetallic;
        }
        currentCustomizationOption = CUSTOMIZATIONOPTION_RIM;
    }

    public void initMission()
    {
        var p = World.Prefs;
        // Goes on only while the body purchase mission is current and its flag is still 0, so
        // repeated calls write nothing more.
        if (GarageKeys.Mission.Read(p) != GarageKeys.PurchaseBodyMission || GarageKeys.MissionPurchaseBody.Read(p) != 0) return;
        GarageKeys.MissionPurchaseBody.Write(p, 1);
        p.Flush();
    }

    // ---- forwarding to a record ----

    public void upgradeEngine() => selectedCar?.upgradeEngine();
    public void upgradeAcceleration() => selectedCar?.upgradeAcceleration();
    public void upgradeBrakes() => selectedCar?.upgradeBrakes();
    public void resetBodyColor() => selectedCar?.resetBodyColor();
    public void resetRimColor() => selectedCar?.resetRimColor();
    public void saveSelectedCarBodyColor() => selectedCar?.saveBodyColor();
    public void changeBodyColor(Colour color) => selectedCar?.changeBodyColor(color);
    public void setGlassOpacity(float val) => selectedCar?.setGlassOpacity(val);
    public void setBodyColor(SetupCar car, Colour color) => car.setBodyColor(color);
    public void setBodyColorAICar(SetupCar car, Colour color) => car.setBodyColor(color);
    public void setBodyColor(SetupCar car, SceneObject source) => car.setBodyColor(source);
    public void setRimColor(SetupCar car, Colour color, SceneObject? wheelsParent) => car.setRimColor(color, wheelsParent);
    public void setBodyGlossinessAndMetallic(SetupCar car) => car.setBodyGlossinessAndMetallic();
    public void setRimGlossinessAndMetallic(SetupCar car) => car.setRimGlossinessAndMetallic();
    public void saveBodyColor(SetupCar car) => car.saveBodyColor();
    public void saveRimColor(SetupCar car) => car.saveRimColor();
    public void saveRims(SetupCar car) => car.saveRims();
    public void setGlassOpacity(SetupCar car) => car.setGlassOpacity();
}
