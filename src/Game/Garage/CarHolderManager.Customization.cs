using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Vehicle;

namespace Game.Garage;

/// <summary>
/// Rims on the car on show and the rim chooser ("CustomizationNavigation": previous, next, save, cancel): each step
/// mounts the catalogue's next or previous rim set, tinted with the saved paint when it is the saved set and with the
/// preview tint otherwise; save keeps the set and its paint, cancel mounts the saved ones again. Also the colour list
/// ("ScrollView"), which the paint screens fill and which, closed without saving, puts the saved paint back.
/// </summary>
public sealed partial class CarHolderManager
{
    /// <summary>The paint a rim set other than the saved one is previewed in.</summary>
    public static readonly Colour DefaultPreviewRimColor = new(0.7f, 0.7f, 0.72f, 1f);
    public const float DefaultPreviewRimGloss = 0.95f;
    public const float DefaultPreviewRimMetallic = 0.7f;

    private WheelDrive_Ks? DisplayedDrive => getCar(getCarIndex())?.GetComponent<WheelDrive_Ks>();

    // ---- rims of the displayed car ----

    /// <summary>Mounts the displayed car's saved rims (the catalogue clamps an unset -1 to its first set) and paints them.</summary>
    public void setWheelsFromContainer()
    {
        var record = currentCar;
        var catalogue = WheelContainer.ins;
        var drive = DisplayedDrive;
        if (record == null || catalogue == null || drive == null || catalogue.getWheelCount() == 0) return;
        record.previewRimIndex = record.rimIndex;
        drive.setWheelsFromContainer(record, catalogue.getWheels(record.previewRimIndex));
        initRimColor(record, drive, catalogue);
    }

    private static void initRimColor(SetupCar record, WheelDrive_Ks drive, WheelContainer catalogue)
    {
        var color = record.stockRimColor;
        if (catalogue.getWheelIndex() == record.rimIndex)
        {
            color = record.rimColor;
            record.previousRimColorGloss = record.rimColorGloss;
            record.previousRimColorMetallic = record.rimColorMetallic;
        }
        else
        {
            record.rimColorGloss = record.stockRimGloss;
            record.rimColorMetallic = record.stockRimMetallic;
        }
        record.setRimColor(color, drive.getWheelsParent());
    }

    /// <summary>The saved paint on the saved rim set, the preview tint on any other.</summary>
    public void applyCurrentRimColor()
    {
        var record = currentCar;
        var catalogue = WheelContainer.ins;
        if (record == null || catalogue == null) return;
        Colour color;
        if (catalogue.getWheelIndex() == record.rimIndex)
        {
            color = record.rimColor;
            record.rimColorGloss = record.previousRimColorGloss;
            record.rimColorMetallic = record.previousRimColorMetallic;
        }
        else
        {
            color = DefaultPreviewRimColor;
            record.rimColorGloss = DefaultPreviewRimGloss;
            record.rimColorMetallic = DefaultPreviewRimMetallic;
        }
        setRimColor(color);
    }

    public void setRimColor(Colour color) => currentCar?.setRimColor(color, DisplayedDrive?.getWheelsParent());

    // ---- rim chooser ----

    public void nextCustomizationItem() => StepRim(+1);

    public void previousCustomizationItem() => StepRim(-1);

    private void StepRim(int direction)
    {
        if (Setup?.currentCustomizationOption != CarSetupManager.CUSTOMIZATIONOPTION_RIM) return;
        var record = currentCar;
        var catalogue = WheelContainer.ins;
        var drive = DisplayedDrive;
        if (record == null || catalogue == null || drive == null) return;
        if (direction > 0) drive.nextWheelFromContainer();
        else drive.previousWheelFromContainer();
        record.previewRimIndex = catalogue.getWheelIndex();
        applyCurrentRimColor();
        updateCustomizationNavigationButtons(record.previewRimIndex, catalogue.getWheelCount() - 1);
        ShowRimName(drive);
    }

    // The chooser names the set on the car and where it stands in the catalogue.
    private void ShowRimName(WheelDrive_Ks drive)
    {
        var text = Ui("CustomizationNavigation/ItemNameText")?.GetComponent<Text>();
        var part = drive.getWheelsParent()?.GetComponent<CarPart>();
        var catalogue = WheelContainer.ins;
        if (text == null || part == null || catalogue == null) return;
        text.Value = part.name;
        var caption = Ui("CustomizationNavigation/Caption")?.GetComponent<Text>();
        if (caption != null) caption.Value = $"RIMS  {catalogue.getWheelIndex() + 1} / {catalogue.getWheelCount()}";
    }

    public void showCustomizationNavigationButtons()
    {
        hideNavigationButtons();
        SetUi("CustomizationNavigation", true);
        var catalogue = WheelContainer.ins;
        if (Setup?.currentCustomizationOption != CarSetupManager.CUSTOMIZATIONOPTION_RIM || catalogue == null) return;
        // The set on the car is the one handed out last: a step from here must hand out its neighbour, never
        // stop on a set handed out before the chooser opened.
        catalogue.previousWheelIndex = catalogue.getWheelIndex();
        updateCustomizationNavigationButtons(catalogue.getWheelIndex(), catalogue.getWheelCount() - 1);
        var drive = DisplayedDrive;
        if (drive != null) ShowRimName(drive);
    }

    public void hideCustomizationNavigationButtons() => SetUi("CustomizationNavigation", false);

    public void updateCustomizationNavigationButtons(int itemIndex, int lastItemIndex)
    {
        SetUi("CustomizationNavigation/PreviousItemButton", false);
        SetUi("CustomizationNavigation/NextItemButton", false);
        if (itemIndex > 0) SetUi("CustomizationNavigation/PreviousItemButton", true);
        if (itemIndex < lastItemIndex) SetUi("CustomizationNavigation/NextItemButton", true);
    }

    public void saveCustomization()
    {
        var record = currentCar;
        if (Setup?.currentCustomizationOption == CarSetupManager.CUSTOMIZATIONOPTION_RIM && record != null)
        {
            record.rimIndex = record.previewRimIndex;
            record.saveRims();
            record.rimColor = record.previewColor;
            record.saveRimColor();
        }
        CloseChooser();
    }

    public void cancelCustomization()
    {
        if (Setup?.currentCustomizationOption == CarSetupManager.CUSTOMIZATIONOPTION_RIM)
        {
            Setup.resetRimColor();
            setWheelsFromContainer();
        }
        CloseChooser();
    }

    private void CloseChooser()
    {
        CustomizePanel.ins?.showCustomizePanel();
        hideCustomizationNavigationButtons();
        CustomizePanel.MoveCamera(World, "DefaultPosition");
    }

    // ---- colour list ----

    public SceneObject? getScrollViewContent() => Ui("ScrollView/Viewport/Content");

    public void showScrollView()
    {
        hideTuningPanel();
        SetUi("ScrollView", true);
        var title = Ui("ScrollView/Title")?.GetComponent<Text>();
        if (title != null) title.Value = Setup?.currentPaintOption == CarSetupManager.PAINTOPTION_RIM ? "RIM PAINT" : "BODY PAINT";
        if (Setup?.currentPaintOption == CarSetupManager.PAINTOPTION_CAR_BODY) CustomizePanel.MoveCamera(World, "DefaultPosition");
    }

    /// <summary>Closes the colour list: back to the paint options, with the saved paint on the car.</summary>
    public void closeScrollView()
    {
        SetUi("ScrollView", false);
        var setup = Setup;
        if (setup == null) return;
        if (setup.currentPaintOption != CarSetupManager.PAINTOPTION_NONE)
        {
            CustomizePanel.ins?.showCustomizePanel();
            CustomizePanel.ins?.showPaintOptions();
        }
        CustomizePanel.MoveCamera(World, "DefaultPosition");
        if (setup.currentPaintOption == CarSetupManager.PAINTOPTION_CAR_BODY) setup.resetBodyColor();
        else if (setup.currentPaintOption == CarSetupManager.PAINTOPTION_RIM) setup.resetRimColor();
        setup.currentPaintOption = CarSetupManager.PAINTOPTION_NONE;
    }
}
