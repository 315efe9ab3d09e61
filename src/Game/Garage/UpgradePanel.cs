using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Garage;

/// <summary>
/// The garage screen on which the selected car is upgraded: engine, acceleration and brake levels as bars out of 3,
/// the price of the next level, and a completed mark once a kind is full. It keeps nothing of its own and redraws
/// from the car record each time; the rows' buttons run the showroom's purchase flow.
/// </summary>
public sealed class UpgradePanel : Behaviour
{
    public const string EngineRow = "EngineUpgrade";
    public const string AccelerationRow = "AccelerationUpgrade";
    public const string BrakeRow = "BrakeUpgrade";

    public static UpgradePanel? ins;

    protected override void OnCreate()
    {
        ins = this;
        SceneObject.SetActive(false);
    }

    protected override void OnRemove()
    {
        if (ins == this) ins = null;
    }

    public void showUpgradePanel()
    {
        var showroom = CarHolderManager.ins;
        showroom?.hideNavigationButtons();
        showroom?.hideTuningPanel();
        showroom?.hideCarGalleryButtons();
        SceneObject.SetActive(true);
        Transform.Find("MainMenu")?.SceneObject.SetActive(true);
        updateUpgradeValues();
    }

    public void updateUpgradeValues()
    {
        var setup = CarSetupManager.ins;
        var car = setup?.getSelectedCar();
        if (setup == null || car == null) return;
        ShowRow(EngineRow, car.engineUpgradeLevel, setup.getEngineUpgradeCost());
        ShowRow(AccelerationRow, car.accelerationUpgradeLevel, setup.getAccelerationUpgradeCost());
        ShowRow(BrakeRow, car.brakeUpgradeLevel, setup.getBrakeUpgradeCost());
        var showroom = CarHolderManager.ins;
        showroom?.updateCarDetailsPanel(showroom.getCarIndex());
    }

    private void ShowRow(string name, int level, int cost)
    {
        var row = Transform.Find("MainMenu/BgImage/" + name);
        if (row == null) return;
        var fill = row.Find("Scrollbar/FillImage");
        if (fill != null) fill.LocalScale = new Vector3(level / (float)CarHolderManager.TopUpgradeLevel, 1f, 1f);
        var price = row.Find("CoinImage/Text")?.SceneObject.GetComponent<Text>();
        if (price != null) price.Value = cost.ToString(CultureInfo.InvariantCulture);
        bool full = level == CarHolderManager.TopUpgradeLevel;
        row.Find("CompletedImage")?.SceneObject.SetActive(full);
        row.Find("CoinImage")?.SceneObject.SetActive(!full);
        row.Find("UpgradeButton")?.SceneObject.SetActive(!full);
    }

    public void closeUpgradePanel() => SceneObject.SetActive(false);

    public void closeUpgradePanelAndShowNavigationButtons()
    {
        var showroom = CarHolderManager.ins;
        if (showroom != null)
        {
            showroom.showNavigationButtons();
            showroom.showTuningPanel();
            showroom.showCarGalleryButtons();
            showroom.currentItemToPurchase = CarHolderManager.PURCHASE_ITEM_NONE;
        }
        SceneObject.SetActive(false);
    }
}
