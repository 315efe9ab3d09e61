/*
 * Switches between the child panels of the customize screen and keeps the camera, the showroom
 * controls and the setup manager's current option in step with them. showCustomizePanel hides the
 * showroom's controls and shows the main menu; closeCustomizePanelAndShowNavigationButtons undoes
 * that. Each tuning panel opens through OpenTuning, then fills its controls from the displayed
 * model or the selected record, and closes through CloseTuning, which returns to the main menu.
 * Children are found by path and the managers through their static references, and a missing one
 * is skipped without an error.
 */
using System.Globalization;
using Engine.Core;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Cameras;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// The garage's customize panel: "MainMenu" opens the paint options, the rim options and the five tuning panels (ride
/// height, tyres, wheel size, drive layout, glass). Opening a tuning panel moves the garage camera, names the panel in
/// the setup manager's customization option and fills its sliders from the car; the sliders, save and cancel buttons
/// call the setup manager's handlers, which close the panel again through this behaviour.
/// </summary>
public sealed class CustomizePanel : Behaviour
{
    public const string PanelName = "CustomizePanel";
    /// <summary>
    /// The names from here on are looked up as direct children of this object, so they must match
    /// the scene exactly; a mismatch gives null and the panel simply never shows.
    /// </summary>
    public const string MainMenuName = "MainMenu";
    public const string PaintOptionsPanelName = "PaintOptionsPanel";
    public const string RimOptionsPanelName = "RimOptionsPanel";
    public const string RideHeightPanelName = "RideHeightPanel";
    public const string TireWidthPanelName = "TireWidthPanel";
    public const string WheelSizePanelName = "WheelSizePanel";
    public const string DriveTypePanelName = "DriveTypePanel";
    public const string GlassOpacityPanelName = "GlassOpacityPanel";

    public static CustomizePanel? ins;

    [NotCloned] private bool _enabledOnce;

    protected override void OnCreate()
    {
        ins = this;
        // The object hides itself, but ins is already set, so others can still reach it and call
        // showCustomizePanel.
        SceneObject.SetActive(false);
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        // Runs once only, so that later openings do not hide sub-panels again.
        _enabledOnce = true;
        foreach (var name in SubPanels) Child(name)?.SetActive(false);
    }

    /// <summary>
    /// Holds the panels to hide at first enable. MainMenu is left out because it is the starting
    /// view; a new sub-panel must be added here or it keeps the state the scene gave it.
    /// </summary>
    private static readonly string[] SubPanels =
    [
        PaintOptionsPanelName, RimOptionsPanelName, RideHeightPanelName, TireWidthPanelName, WheelSizePanelName,
        DriveTypePanelName, GlassOpacityPanelName,
    ];

    /// <summary>
    /// Both managers are fetched afresh on each use, since they can be replaced or removed while
    /// this behaviour lives; callers must allow for null.
    /// </summary>
    private static CarSetupManager? Setup => CarSetupManager.ins;
    private static CarHolderManager? Showroom => CarHolderManager.ins;

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    private void Show(string path, bool active) => Child(path)?.SetActive(active);

    // ---- frame ----

    public void showCustomizePanel()
    {
        // Paint or rim options may still be open from the last visit, and closing them first makes
        // the screen start at the main menu.
        closeRimOptions();
        closePaintOptions();
        var showroom = Showroom;
        // These four hidden groups are the ones closeCustomizePanelAndShowNavigationButtons brings
        // back; keep the two lists the same.
        showroom?.hideNavigationButtons();
        showroom?.hideTuningPanel();
        showroom?.hideCarGalleryButtons();
        showroom?.hideCarDetailsPanel();
        SceneObject.SetActive(true);
        showMainMenu();
    }

    /// <summary>
    /// Hides the panel only: the showroom's controls stay hidden and the current customization
    /// option is unchanged.
    /// </summary>
    public void closeCustomizePanel() => SceneObject.SetActive(false);

    public void closeCustomizePanelAndShowNavigationButtons()
    {
        var showroom = Showroom;
        showroom?.showNavigationButtons();
        showroom?.showTuningPanel();
        showroom?.showCarGalleryButtons();
        showroom?.showCarDetailsPanel();
        // Clears the option because leaving the screen ends any tuning; a stale value would still
        // name a panel that is no longer visible.
        if (Setup != null) Setup.currentCustomizationOption = CarSetupManager.CUSTOMIZATIONOPTION_NONE;
        SceneObject.SetActive(false);
    }

    public void showMainMenu() => Show(MainMenuName, true);

    public void closeMainMenu() => Show(MainMenuName, false);

    /// <summary>
    /// The closing calls after the second one switch MainMenu's own flag on again, but its parent
    /// is already inactive, so nothing appears. The last two also fly the camera to
    /// "DefaultPosition" and reset the customization option.
    /// </summary>
    public void closeAllPanels()
    {
        closeMainMenu();
        closeCustomizePanel();
        closePaintOptions();
        closeRimOptions();
        closeRideHeightPanel();
        closeWheelSizePanel();
    }

    // ---- paint and rim options ----

    public void showPaintOptions()
    {
        closeMainMenu();
        Show(PaintOptionsPanelName, true);
        var setup = Setup;
        // Without a setup manager the panel still opens, and its price labels keep their previous
        // state.
        if (setup == null) return;
        // Refreshed at each opening, because unlocks are kept per car and the selected car may
        // have changed since the last time.
        CoinLabel(PaintOptionsPanelName + "/BgImage/BodyColorButton", setup.getBodyPaintCost(), !setup.bodyPaintUnlocked());
        CoinLabel(PaintOptionsPanelName + "/BgImage/RimColorButton", setup.getRimPaintCost(), !setup.rimPaintUnlocked());
    }

    public void closePaintOptions()
    {
        // The main menu was hidden on opening, so it must be shown again here or the screen would
        // be left empty.
        Show(PaintOptionsPanelName, false);
        showMainMenu();
    }

    public void showRimOptions()
    {
        closeMainMenu();
        Show(RimOptionsPanelName, true);
        var setup = Setup;
        if (setup == null) return;
        // The label is locked while the selected car's rim unlock is missing; with no car selected
        // the unlock also reads as false, so the price shows.
        CoinLabel(RimOptionsPanelName + "/BgImage/CustomizeRimsButton", setup.getRimCustomizationCost(), !setup.rimCustomizationUnlocked());
    }

    public void closeRimOptions()
    {
        Show(RimOptionsPanelName, false);
        showMainMenu();
    }

    // The price on an unlock button; the coin and its price show only while the unlock is still to buy.
    private void CoinLabel(string button, int cost, bool locked)
    {
        var coin = Child(button + "/CoinImage");
        if (coin == null) return;
        var text = coin.Transform.Find("Text")?.SceneObject.GetComponent<Text>();
        // Written even when the coin is about to be hidden, so the price is right whenever the
        // coin shows. The invariant culture keeps the digits the same on every system.
        if (text != null) text.Value = cost.ToString(CultureInfo.InvariantCulture);
        coin.SetActive(locked);
    }

    // ---- tuning panels ----

    public void showRideHeightPanel()
    {
        OpenTuning(RideHeightPanelName, "RimPosition", CarSetupManager.CUSTOMIZATIONOPTION_RIDEHEIGHT);
        var wheels = DisplayedWheels();
        // Index 0 supplies the front value and index 2 the rear, so at least three wheels are
        // needed; with fewer, both sliders keep their old values.
        if (wheels != null && wheels.Length > 2)
        {
            Fill(RideHeightPanelName, "FrontRideHeightSlider", wheels[0].Center.Y, TuningText.RideHeight);
            Fill(RideHeightPanelName, "RearRideHeightSlider", wheels[2].Center.Y, TuningText.RideHeight);
        }
        // Looked up separately from the wheels, so the stiffness slider is filled even when the
        // wheel sliders could not be.
        var suspension = Showroom?.getSelectedCar()?.GetComponent<EasySuspension_Ks>();
        if (suspension != null) Fill(RideHeightPanelName, "RideStiffnessSlider", suspension.dampingRatio, TuningText.Value);
    }

    /// <summary>
    /// The cameraMoved argument must agree with the opening call: true where a viewpoint was given,
    /// false where it was null.
    /// </summary>
    public void closeRideHeightPanel() => CloseTuning(RideHeightPanelName, cameraMoved: true);

    public void showTireWidthPanel()
    {
        OpenTuning(TireWidthPanelName, "TireWidthPosition", CarSetupManager.CUSTOMIZATIONOPTION_TIREWIDTH);
        // Tyre widths and positions come from the selected record, unlike ride height and wheel
        // size, which are read from the displayed model.
        var car = Setup?.selectedCar;
        if (car == null) return;
        Fill(TireWidthPanelName, "FrontTireWidthSlider", car.frontTireWidth, TuningText.Value);
        Fill(TireWidthPanelName, "FrontTirePositionSlider", car.frontTirePos, TuningText.Value);
        Fill(TireWidthPanelName, "RearTireWidthSlider", car.rearTireWidth, TuningText.Value);
        Fill(TireWidthPanelName, "RearTirePositionSlider", car.rearTirePos, TuningText.Value);
    }

    public void closeTireWidthPanel() => CloseTuning(TireWidthPanelName, cameraMoved: true);

    public void showWheelSizePanel()
    {
        OpenTuning(WheelSizePanelName, "RimPosition", CarSetupManager.CUSTOMIZATIONOPTION_WHEELSIZE);
        var wheels = DisplayedWheels();
        // Same rule as for ride height, written the other way round: index 2 must exist before the
        // rear wheel is read.
        if (wheels == null || wheels.Length < 3) return;
        // The wheel object's vertical scale is taken as its size, so a scale of 1.1 puts the
        // slider at 1.1 if its range allows.
        Fill(WheelSizePanelName, "FrontWheelSizeSlider", wheels[0].Transform.LocalScale.Y, TuningText.Value);
        Fill(WheelSizePanelName, "RearWheelSizeSlider", wheels[2].Transform.LocalScale.Y, TuningText.Value);
    }

    public void closeWheelSizePanel() => CloseTuning(WheelSizePanelName, cameraMoved: true);

    public void showDriveTypePanel()
    {
        // No viewpoint is given, so the camera stays where it is, and closeDriveTypePanel does not
        // send it back either.
        OpenTuning(DriveTypePanelName, null, CarSetupManager.CUSTOMIZATIONOPTION_DRIVETYPE);
        var drive = Showroom?.getSelectedCar()?.GetComponent<WheelDrive_Ks>();
        if (drive == null) return;
        // The toggles' group keeps them exclusive.
        string toggle = drive.driveType switch
        {
            DriveType_Ks.FrontWheelDrive => "FWDToggle",
            DriveType_Ks.AllWheelDrive => "AWDToggle",
            _ => "RWDToggle",
        };
        // Front and all-wheel drive have their own toggles; any other drive type ends up on
        // "RWDToggle". A missing toggle does not stop the steering slider below from being filled.
        var on = Control<Toggle>(DriveTypePanelName, toggle);
        if (on != null) on.IsOn = true;
        Fill(DriveTypePanelName, "MaxSteeringAngleSlider", drive.maxAngle, TuningText.Degrees);
    }

    public void closeDriveTypePanel() => CloseTuning(DriveTypePanelName, cameraMoved: false);

    public void showGlassOpacityPanel()
    {
        OpenTuning(GlassOpacityPanelName, "GlassOpacityPosition", CarSetupManager.CUSTOMIZATIONOPTION_GLASSOPACITY);
        // Null when there is no selected car or it has no glass material; the slider then keeps
        // its last value. Otherwise the opacity is the alpha of the material's colour.
        var glass = Setup?.selectedCar?.GlassMaterial();
        if (glass != null) Fill(GlassOpacityPanelName, "GlassOpacitySlider", glass.GetColour(Material.ColourProperty).A, TuningText.Value);
    }

    public void closeGlassOpacityPanel() => CloseTuning(GlassOpacityPanelName, cameraMoved: true);

    /// <summary>
    /// The shared opening for the five tuning panels. Callers fill their sliders after it returns,
    /// and a null viewpoint leaves the camera alone.
    /// </summary>
    private void OpenTuning(string panel, string? viewpoint, string option)
    {
        closeMainMenu();
        if (viewpoint != null) MoveCamera(viewpoint);
        if (Setup != null) Setup.currentCustomizationOption = option;
        Show(panel, true);
    }

    /// <summary>
    /// Mirrors OpenTuning: camera back, panel hidden, option cleared, main menu shown. It neither
    /// saves nor restores car values, so that has to be done by whoever calls the close method.
    /// </summary>
    private void CloseTuning(string panel, bool cameraMoved)
    {
        if (cameraMoved) MoveCamera("DefaultPosition");
        Show(panel, false);
        if (Setup != null) Setup.currentCustomizationOption = CarSetupManager.CUSTOMIZATIONOPTION_NONE;
        showMainMenu();
    }

    /// <summary>Flies the garage camera to a child of "CameraPositions".</summary>
    internal static void MoveCamera(World world, string viewpoint)
    {
        // Any missing link, be it the parent object, the named child or the camera, leaves the
        // view unchanged without an error.
        var target = world.Find("CameraPositions")?.Transform.Find(viewpoint)?.SceneObject;
        if (target != null) GarageCamera.ins?.setCameraPosition(target);
    }

    private void MoveCamera(string viewpoint) => MoveCamera(World, viewpoint);

    /// <summary>
    /// Gives the wheels of the model on show, or null when there is no showroom, no selected model
    /// or no wheel drive on it.
    /// </summary>
    private static Engine.Physics.WheelCollider[]? DisplayedWheels() =>
        Showroom?.getSelectedCar()?.GetComponent<WheelDrive_Ks>()?.m_Wheels;

    // A slider shows the car's value without calling its change handler (which would preview, or push the car).
    private void Fill(string panel, string slider, float value, Func<float, string> text)
    {
        var s = Control<Slider>(panel, slider);
        if (s == null) return;
        s.SetValueWithoutNotify(value);
        // The label is made from the value read back from the slider, so the two agree even if the
        // slider holds something other than what was passed in.
        TuningText.Write(s, text(s.Value));
    }

    /// <summary>
    /// Controls sit under each panel's "BgImage": "WheelSizePanel" and "RearWheelSizeSlider" give
    /// the path "WheelSizePanel/BgImage/RearWheelSizeSlider". The result is null if the object or
    /// the component is absent.
    /// </summary>
    private T? Control<T>(string panel, string name) where T : Component =>
        Child(panel + "/BgImage/" + name)?.GetComponent<T>();
}
