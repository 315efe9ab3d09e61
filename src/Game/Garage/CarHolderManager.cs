/*
 * Keeps the list of physical cars and shows one of them at a time, with its record, rims and
 * panels in step. The list is built on creation, records then join it through addSetupCar, and
 * showCars opens the first view. A view sets its flag and index and calls updateOwnedCar or
 * updateCar, which take the record, put the car on the spawn point, hide the others and mount the
 * saved rims. Stepping changes the index through Step and runs the same update. Panels and buttons
 * are found by path under the garage canvas, and calls for them do nothing when there is none.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// Holds the scene's physical cars (the children of its own "Cars") and decides which one is on show. In the garage it
/// is the showroom: the owned-cars view and the all-cars view, stepping within them, the details panel and the
/// navigation buttons. In a level the same start-up places the player's selected car on "SpawnPoint", and every
/// driving part finds it through <see cref="getSelectedCar"/>. Showroom car i and car record i are the same car.
/// </summary>
public sealed partial class CarHolderManager : Behaviour
{
    /// <summary>One physical car and the record that registered for it.</summary>
    [Serializable]
    public sealed class Car
    {
        public SceneObject? physicalCar;
        /// <summary>
        /// Null until a record with this car's index registers.
        /// </summary>
        public SetupCar? setupCar;
        public bool isAI;
    }

    public const string NoCarsOwnedMessage = "You don't have any cars yet. Select to buy one.";
    public const string NoCarsForSaleMessage = "There is no car to purchase. New cars will be added with the next updates.";

    /// <summary>
    /// In the order the wheel drives are found under "Cars". Records pair by position, so
    /// reordering those children gives cars the wrong records.
    /// </summary>
    [NotCloned] public Car[] cars = [];
    [NotCloned] public List<Car> aiCars = new();
    /// <summary>
    /// One of the purchase codes, written by a shop button and read again when the player confirms.
    /// </summary>
    public string currentItemToPurchase = "";
    /// <summary>
    /// A position in cars, not a count among owned cars: with cars 0 and 3 owned it goes from 0 to
    /// 3.
    /// </summary>
    [NotCloned] public int ownedCarIndex;
    [NotCloned] public int carIndex;
    /// <summary>
    /// The index shown last, so an update for the same car can be skipped. Setting it to -1 forces
    /// the next update to run.
    /// </summary>
    [NotCloned] public int previousOwnedCarIndex = -1;
    [NotCloned] public int previousCarIndex = -1;
    /// <summary>
    /// The views keep at most one of these two flags set. With both false no car counts as shown
    /// and getCarIndex gives -1.
    /// </summary>
    [NotCloned] public bool bShowOwnedCars;
    [NotCloned] public bool bShowAllCars;
    [NotCloned] public SetupCar? currentCar;

    public static CarHolderManager? ins;

    protected override void OnCreate()
    {
        ins = this;
        // Built on creation because addSetupCar can only pair a record with an entry that exists.
        initCars();
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    private void initCars()
    {
        var holder = Transform.Find("Cars");
        // Without a "Cars" child the list is empty, and lookups then give null or -1.
        var drives = holder == null ? [] : holder.SceneObject.GetComponentsInChildren<WheelDrive_Ks>();
        cars = new Car[drives.Length];
        for (int i = 0; i < drives.Length; i++) cars[i] = new Car { physicalCar = drives[i].SceneObject, isAI = false };
        aiCars = new List<Car>();
    }

    private static bool InGarage => GarageManager.ins != null && GarageManager.ins.isGarage;

    private static CarSetupManager? Setup => CarSetupManager.ins;

    // ---- start-up and views ----

    /// <summary>Start of the showroom, once every record has loaded: opens the owned-cars view.</summary>
    public void showCars()
    {
        ownedCarIndex = 0;
        carIndex = 0;
        // The -1 values and the cleared flags matter: otherwise showOwnedCars would return at once
        // if its view was open, and the update would skip a car with an unchanged index.
        previousOwnedCarIndex = -1;
        previousCarIndex = -1;
        bShowOwnedCars = false;
        bShowAllCars = false;
        SetUi("ScrollView", false);
        hideTuningPanel();
        hideCarDetailsPanel();
        SetUi("CustomizationNavigation", false);
        showOwnedCars();
    }

    public void showOwnedCars()
    {
        // Asking for the open view again changes nothing; showCars clears the flag first to force
        // a restart.
        if (bShowOwnedCars) return;
        bShowOwnedCars = true;
        bShowAllCars = false;
        hideAllCars();
        hideNavigationButtons();
        hideTuningPanel();
        hideCarDetailsPanel();

        var setup = Setup;
        if (setup == null || setup.getOwnedCarCount() == 0)
        {
            GarageManager.ins?.showMessageBox(NoCarsOwnedMessage);
            // With nothing owned, the player goes on to the cars for sale after the message.
            showAllCars();
            return;
        }
        int selected = setup.getSelectedCarIndex();
        if (selected < 0 || selected >= cars.Length) return;
        ownedCarIndex = selected;
        // hideAllCars has just switched the cars off, so the selected one must be shown again even
        // if it was also the last one shown.
        previousOwnedCarIndex = -1;
        updateOwnedCar();
        showTuningPanel();
        showNavigationButtons();
        if (InGarage)
        {
            showCarDetailsPanel();
            updateCarDetailsPanel(ownedCarIndex);
            hideBuyButton();
        }
    }

    public void showAllCars()
    {
        if (bShowAllCars) return;
        var setup = Setup;
        // Looked up before any flag changes, so with nothing for sale the current view stays as it
        // is.
        int first = setup?.getFirstPurchasableCar() ?? -1;
        if (first < 0)
        {
            GarageManager.ins?.showMessageBox(NoCarsForSaleMessage);
            return;
        }
        bShowOwnedCars = false;
        bShowAllCars = true;
        showCarDetailsPanel();
        closeScrollView();
        hideTuningPanel();
        carIndex = first;
        previousCarIndex = -1;
        updateCar();
        showNavigationButtons();
    }

    private void updateOwnedCar()
    {
        if (ownedCarIndex == previousOwnedCarIndex) return;
        previousOwnedCarIndex = ownedCarIndex;
        // A true result also means the setup manager exists, which the uses of Setup! below rely
        // on.
        if (!TakeRecord(ownedCarIndex, out var drive)) return;
        var spawn = getSpawnPoint();
        for (int i = 0; i < cars.Length; i++)
        {
            // The index alone is not enough: a car that is not owned stays hidden in this view.
            bool show = i == ownedCarIndex && Setup!.isCarOwned(i);
            var car = cars[i].physicalCar;
            if (car == null) continue;
            // Moved and stopped before it is switched on, so it does not appear at its old spot
            // first.
            if (show) Place(car, spawn);
            car.SetActive(show);
        }
        Setup!.setActiveCar(ownedCarIndex);
        setWheelsFromContainer();
        // The catalogue is shared between cars, so its position has to follow the car now on show.
        SetCatalogueToSavedRim();
        // Only the owned-cars view starts engines; updateCar leaves them alone.
        if (drive.runEngineAtAwake) drive.startEngine();
        drive.hideExhaustFlame();
        if (InGarage)
        {
            showCarDetailsPanel();
            updateCarDetailsPanel(ownedCarIndex);
        }
    }

    private void updateCar()
    {
        if (carIndex == previousCarIndex) return;
        previousCarIndex = carIndex;
        if (!TakeRecord(carIndex, out _)) return;
        var spawn = getSpawnPoint();
        for (int i = 0; i < cars.Length; i++)
        {
            var car = cars[i].physicalCar;
            if (car == null) continue;
            if (i == carIndex) Place(car, spawn);
            car.SetActive(i == carIndex);
        }
        Setup!.setActiveCar(carIndex);
        if (InGarage)
        {
            showCarDetailsPanel();
            updateCarDetailsPanel(carIndex);
        }
        // Has to follow updateCarDetailsPanel, which switches the buy button on in the all-cars
        // view even for an owned car.
        if (Setup.isCarOwned(carIndex)) hideBuyButton();
        else showBuyButton();
        setWheelsFromContainer();
        SetCatalogueToSavedRim();
    }

    // The displayed car's record becomes current and its controller's active record.
    private bool TakeRecord(int index, out WheelDrive_Ks drive)
    {
        // Stays null on failure, so callers may use the drive only after a true result.
        drive = null!;
        var setup = Setup;
        // The index must fit both lists, since there can be more cars than records or the reverse.
        // On failure currentCar keeps its old record.
        if (setup == null || index < 0 || index >= cars.Length || index >= setup.cars.Length) return false;
        var d = cars[index].physicalCar?.GetComponent<WheelDrive_Ks>();
        if (d == null) return false;
        currentCar = setup.getCar(index);
        d.setActiveCar(currentCar);
        drive = d;
        return true;
    }

    // A car put on the spawn point stands there at rest, whatever it was doing when it was last shown.
    private static void Place(SceneObject car, SceneObject? spawn)
    {
        // Without a spawn point the car keeps its place and is still brought to rest below.
        if (spawn != null) car.Transform.SetPositionAndRotation(spawn.Transform.Position, spawn.Transform.Rotation);
        var body = car.GetComponent<Engine.Physics.RigidBody>();
        if (body == null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private void SetCatalogueToSavedRim()
    {
        var record = currentCar;
        var catalogue = WheelContainer.ins;
        if (record == null || catalogue == null || catalogue.getWheelCount() == 0) return;
        // A negative rimIndex means no rims were chosen: with rimIndex -1 and stockRimIndex 2, the
        // catalogue is set to 2.
        catalogue.setWheelIndex(record.rimIndex >= 0 ? record.rimIndex : record.stockRimIndex);
    }

    // ---- stepping ----

    public void showNextCar()
    {
        if (bShowOwnedCars) NextOwnedCar();
        else NextCar();
        // The step may have reached the first or last car, so the buttons are worked out again.
        updateNavigationButtons();
    }

    public void showPreviousCar()
    {
        if (bShowOwnedCars) PreviousOwnedCar();
        else PreviousCar();
        updateNavigationButtons();
    }

    private void NextOwnedCar()
    {
        // When no other car fits, Step returns the same index and the update ends at its first
        // check.
        ownedCarIndex = Step(ownedCarIndex, +1, owned: true);
        updateOwnedCar();
    }

    private void PreviousOwnedCar()
    {
        ownedCarIndex = Step(ownedCarIndex, -1, owned: true);
        updateOwnedCar();
    }

    private void NextCar()
    {
        carIndex = Step(carIndex, +1, owned: false);
        updateCar();
    }

    private void PreviousCar()
    {
        carIndex = Step(carIndex, -1, owned: false);
        updateCar();
    }

    /// <summary>The nearest car past from in the direction that is owned (or for sale) and active; from itself when none.</summary>
    private int Step(int from, int direction, bool owned)
    {
        int n = cars.Length;
        var setup = Setup;
        if (n == 0 || setup == null) return from;
        // Only indexes present in both lists are tried.
        int last = Math.Min(n, setup.cars.Length) - 1;
        // With five active cars of which 0 and 3 are owned, a step forward from 0 passes 1 and 2
        // and returns 3. From 3 it tries 4, runs out and stays at 3. The clamp makes a step past
        // the end test the end car itself.
        for (int i = GameMath.Clamp(from + direction, 0, n - 1); i >= 0 && i <= last; i += direction)
        {
            if (setup.isCarActive(i) && setup.isCarOwned(i) == owned) return i;
        }
        return GameMath.Clamp(from, 0, n - 1);
    }

    // ---- queries ----

    /// <summary>The car on show (or driven), or nothing when no view is active.</summary>
    public SceneObject? getSelectedCar()
    {
        int i = getCarIndex();
        if (i < 0 || i >= cars.Length) return null;
        // A car already removed from the world counts as none, so callers get null rather than a
        // dead object.
        return cars[i].physicalCar is { IsRemoved: false } car ? car : null;
    }

    /// <summary>
    /// The all-cars view is asked first. Callers can pass the -1 on to getCar, which answers null.
    /// </summary>
    public int getCarIndex() => bShowAllCars ? carIndex : bShowOwnedCars ? ownedCarIndex : -1;

    public SceneObject? getCar(int index) => index >= 0 && index < cars.Length ? cars[index].physicalCar : null;

    /// <summary>
    /// Gives the first match, or -1 when no car has the name.
    /// </summary>
    public int getCarIndexByName(string name)
    {
        for (int i = 0; i < cars.Length; i++)
        {
            if (cars[i].physicalCar?.Name == name) return i;
        }
        return -1;
    }

    /// <summary>Called by each record as it loads: it pairs with the car of its own index.</summary>
    public void addSetupCar(SetupCar car)
    {
        // A record with an index outside the list is only logged. A second record with the same
        // index replaces the first.
        if (car.index >= 0 && car.index < cars.Length) cars[car.index].setupCar = car;
        else World.Log.Warning($"Car record '{car.Name}' has index {car.index} but the showroom holds {cars.Length} cars.");
    }

    /// <summary>
    /// Searched by name at each call; null when the scene has none, which the callers here allow
    /// for.
    /// </summary>
    public SceneObject? getSpawnPoint() => World.Find("SpawnPoint");

    public void hideAllCars()
    {
        foreach (var car in cars) car.physicalCar?.SetActive(false);
    }

    // ---- details panel ----

    /// <summary>Top speed, acceleration and power of a car, with bars; garage only.</summary>
    public void updateCarDetailsPanel(int carIndex)
    {
        // The parameter hides the field of the same name, so the panel describes the car passed
        // in, whichever one the all-cars view has selected.
        if (!InGarage) return;
        var panel = Ui("CarDetailsPanel");
        var drive = getCar(carIndex)?.GetComponent<WheelDrive_Ks>();
        if (panel == null || drive == null) return;
        SetText(panel, "TopSpeedValueText", drive.topSpeed.ToString(CultureInfo.InvariantCulture) + " km/h");
        SetText(panel, "AccelerationValueText", drive.accelerationSeconds.ToString(CultureInfo.InvariantCulture) + " s");
        SetText(panel, "HPValueText", drive.HP.ToString(CultureInfo.InvariantCulture));
        var setup = Setup;
        if (setup != null && carIndex < setup.cars.Length)
        {
            SetText(panel, "CarNameText", setup.getCar(carIndex).displayName);
            SetText(panel, "BuyButton/Text", setup.getDefaultPrice(carIndex).ToString(CultureInfo.InvariantCulture));
            // Switched on first and off again in the owned-cars view. In the all-cars view
            // updateCar then decides by ownership.
            panel.Transform.Find("BuyButton")?.SceneObject.SetActive(true);
            if (bShowOwnedCars) hideBuyButton();
        }
        var bars = DetailsBars.For(drive.topSpeed, drive.accelerationSeconds, drive.HP,
            drive.getTopSpeedUpgradeAmount(), drive.getAccelerationUpgradeAmount(), drive.getHPUpgradeAmount());
        SetBar(panel, "TopSpeedBar", bars.TopSpeed, bars.TopSpeedUpgrade);
        SetBar(panel, "AccelerationBar", bars.Acceleration, bars.AccelerationUpgrade);
        SetBar(panel, "HPBar", bars.Power, bars.PowerUpgrade);
    }

    private static void SetText(SceneObject panel, string path, string value)
    {
        // A missing child or text component is skipped, so a panel may leave out any of these
        // labels. The purchase window uses this too.
        var text = panel.Transform.Find(path)?.SceneObject.GetComponent<Text>();
        if (text != null) text.Value = value;
    }

    private static void SetBar(SceneObject panel, string bar, float fill, float upgrade)
    {
        var t = panel.Transform.Find(bar);
        if (t == null) return;
        var f = t.Find("FrameImage/FillImage");
        // The fill is the X scale: 0.5 draws the bar at half its full width.
        if (f != null) f.LocalScale = new Vector3(fill, 1f, 1f);
        var u = t.Find("Upgrade/FrameImage/FillImage");
        if (u != null) u.LocalScale = new Vector3(upgrade, 1f, 1f);
    }

    public void showCarDetailsPanel() => SetUi("CarDetailsPanel", true);
    public void hideCarDetailsPanel() => SetUi("CarDetailsPanel", false);
    public void showBuyButton() => SetUi("CarDetailsPanel/BuyButton", true);
    public void hideBuyButton() => SetUi("CarDetailsPanel/BuyButton", false);
    public void showTuningPanel() => SetUi("TuningPanel", true);
    public void hideTuningPanel() => SetUi("TuningPanel", false);

    // ---- navigation and top panel ----

    public void showNavigationButtons()
    {
        SetUi("TopPanelImage/CameraRotateButton", true);
        var setup = Setup;
        // A single owned car leaves nowhere to step, so both arrows are hidden; the all-cars view
        // lets updateNavigationButtons decide.
        if (bShowAllCars || (setup != null && setup.getOwnedCarCount() > 1))
        {
            updateNavigationButtons();
            return;
        }
        SetUi("NextCarButton", false);
        SetUi("PreviousCarButton", false);
    }

    public void updateNavigationButtons()
    {
        // Both go off first, so they stay hidden when no view is open or there is no setup
        // manager.
        SetUi("NextCarButton", false);
        SetUi("PreviousCarButton", false);
        var setup = Setup;
        if (setup == null) return;
        int shown = getCarIndex();
        int first, last;
        if (bShowOwnedCars)
        {
            first = setup.getFirstOwnedCar();
            last = setup.getLastOwnedCar();
        }
        else if (bShowAllCars)
        {
            first = setup.getFirstPurchasableCar();
            last = setup.getLastPurchasableCar();
        }
        else
        {
            return;
        }
        // With first 0 and last 3, car 0 gets only the next button, car 3 only the previous one,
        // and a car between them both.
        if (shown < last) SetUi("NextCarButton", true);
        if (first < shown) SetUi("PreviousCarButton", true);
    }

    public void hideNavigationButtons()
    {
        SetUi("NextCarButton", false);
        SetUi("PreviousCarButton", false);
        SetUi("TopPanelImage/CameraRotateButton", false);
    }

    public void showCarGalleryButtons()
    {
        SetUi("TopPanelImage/MyCarsButton", true);
        SetUi("TopPanelImage/AllCarsButton", true);
    }

    public void hideCarGalleryButtons()
    {
        SetUi("TopPanelImage/MyCarsButton", false);
        SetUi("TopPanelImage/AllCarsButton", false);
    }

    public void showCoinInfo() => SetUi("TopPanelImage/CoinInfo", true);
    public void hideCoinInfo() => SetUi("TopPanelImage/CoinInfo", false);

    /// <summary>
    /// The canvas comes from the garage manager. Where there is none this gives null, and SetUi and
    /// the panel methods quietly do nothing.
    /// </summary>
    private SceneObject? Ui(string path) => GarageManager.ins?.getCanvas()?.Transform.Find(path)?.SceneObject;

    private void SetUi(string path, bool active) => Ui(path)?.SetActive(active);

    // ---- traffic copies ----

    /// <summary>Makes a traffic copy of car carIndex beside the spawn point, with its own copy of the record.</summary>
    public void createAICar(int carIndex)
    {
        var source = getCar(carIndex);
        var setup = Setup;
        // A negative carIndex is caught here too, because getCar gives null for it. As above, the
        // parameter hides the field.
        if (source == null || setup == null || carIndex >= setup.cars.Length) return;
        var record = setup.getCar(carIndex);

        var clone = World.Clone(source);
        clone.Tag = "AICar";
        var drive = clone.GetComponent<WheelDrive_Ks>();
        var group = clone.Transform.Find("WheelGroup");
        if (drive == null || group == null || group.ChildCount == 0)
        {
            // The clone is removed before it joins any list, so a failed copy leaves no entry
            // behind.
            World.Remove(clone);
            World.Log.Warning($"Car '{source.Name}' has no wheels under \"WheelGroup\" to copy for traffic.");
            return;
        }
        // The first wheel set is handed to the drive, and a second one under the group is removed.
        drive.setWheels(record, group.GetChild(0).SceneObject);
        if (group.ChildCount > 1) World.Remove(group.GetChild(1).SceneObject);
        // Showroom cars not on show are switched off, so the copy is switched on explicitly.
        clone.SetActive(true);

        var spawn = getSpawnPoint();
        var position = spawn?.Transform.Position ?? Vector3.Zero;
        var rotation = spawn?.Transform.Rotation ?? Quaternion.Identity;
        // Five units along negative X in world axes, with up to one unit of random shift along Z:
        // a spawn at the origin gives X = -5 and Z between -1 and 1.
        clone.Transform.SetPositionAndRotation(position + new Vector3(-5f, 0f, World.Random.Range(-1f, 1f)), rotation);

        var recordsParent = setup.Transform.Find("Cars")?.SceneObject ?? setup.SceneObject;
        var recordCopy = World.Clone(record.SceneObject, recordsParent).GetComponent<SetupCar>()!;
        setup.addAICar(recordCopy);

        // Traffic copies are kept apart from cars, so showroom indexes and their pairing with
        // records do not change.
        aiCars.Add(new Car { physicalCar = clone, setupCar = recordCopy, isAI = true });
        var holder = Transform.Find("Cars")?.SceneObject ?? SceneObject;
        // Keeps the world position just set, even if the holder itself is moved or rotated.
        clone.Transform.SetParent(holder.Transform, worldPositionStays: true);
        clone.Transform.Find("Cameras")?.SceneObject.SetActive(false);

        drive.init();
        drive.isAI = true;
        setWheelsFromContainerAI(carIndex, drive);
        if (drive.runEngineAtAwake) drive.startEngine();
        drive.hideExhaustFlame();
    }

    // The saved rims of record carIndex, mounted and painted on the traffic copy just made (not on a list entry that
    // may not exist, and not on the showroom's own car).
    private void setWheelsFromContainerAI(int carIndex, WheelDrive_Ks drive)
    {
        var setup = Setup;
        var catalogue = WheelContainer.ins;
        if (setup == null || catalogue == null || catalogue.getWheelCount() == 0) return;
        // Read by index from the setup manager, not from currentCar, so the car on show does not
        // affect which rims are used.
        var record = setup.getCar(carIndex);
        record.previewRimIndex = record.rimIndex;
        drive.setWheelsFromContainer(record, catalogue.getWheels(record.previewRimIndex));
        // Uses the saved paint when the catalogue stands at the saved set, and the stock paint
        // otherwise.
        initRimColor(record, drive, catalogue);
    }
}
