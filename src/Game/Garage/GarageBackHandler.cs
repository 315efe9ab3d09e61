using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Ads;
using Game.Audio;
using Game.Settings;

namespace Game.Garage;

/// <summary>
/// The garage's back key (Esc, or the pad's B): closes the top-most open panel the way its own close or cancel button
/// does, one panel per press, and with nothing open goes back to the hub "GameScreen".
/// </summary>
public sealed class GarageBackHandler : Behaviour
{
    // Top-most first: a panel named here is closed only once everything above it is shut. Paths are under the garage canvas.
    private static readonly (string Path, Action Close)[] Panels =
    [
        (CarHolderManager.PurchaseWindow, static () => CarHolderManager.ins?.closePurchaseWindow()),
        ("ConfirmationDialog", static () => PressNo()),
        ("MessageBoxImage", static () => GarageManager.ins?.closeMessageBox()),
        ("ScrollView", static () => CarHolderManager.ins?.closeScrollView()),
        ("CustomizationNavigation", static () => CarHolderManager.ins?.cancelCustomization()),
        (Sub(CustomizePanel.RideHeightPanelName), static () => CarSetupManager.ins?.cancelRideHeight()),
        (Sub(CustomizePanel.TireWidthPanelName), static () => CarSetupManager.ins?.cancelTireWidth()),
        (Sub(CustomizePanel.WheelSizePanelName), static () => CarSetupManager.ins?.cancelWheelSize()),
        (Sub(CustomizePanel.DriveTypePanelName), static () => CarSetupManager.ins?.cancelDriveType()),
        (Sub(CustomizePanel.GlassOpacityPanelName), static () => CarSetupManager.ins?.cancelGlassOpacity()),
        (Sub(CustomizePanel.PaintOptionsPanelName), static () => CustomizePanel.ins?.closePaintOptions()),
        (Sub(CustomizePanel.RimOptionsPanelName), static () => CustomizePanel.ins?.closeRimOptions()),
        (CustomizePanel.PanelName, static () => CustomizePanel.ins?.closeCustomizePanelAndShowNavigationButtons()),
        ("UpgradePanel", static () => UpgradePanel.ins?.closeUpgradePanelAndShowNavigationButtons()),
    ];

    private static string Sub(string panel) => CustomizePanel.PanelName + "/" + panel;

    protected override void OnFrameStep()
    {
        // A video over the garage takes the back key itself, as does the settings screen.
        if (World.GetSystem<InputSystem>()?.BackPressed == true && VideoAdPlayer.Current(World) == null && !SettingsScreen.HoldsBackKey(World)) GoBack();
    }

    /// <summary>What the back key does now: close the top-most open panel, or leave for the hub.</summary>
    public void GoBack()
    {
        var garage = GarageManager.ins;
        var canvas = garage?.getCanvas();
        if (garage == null || canvas == null) return;
        // A scene load is under way: nothing is left to close.
        if (garage.loadingImage is { ActiveSelf: true }) return;
        foreach (var (path, close) in Panels)
        {
            if (canvas.Transform.Find(path)?.SceneObject is { ActiveInHierarchy: true })
            {
                close();
                return;
            }
        }
        SoundManager.ins?.playButtonClickSound();
        garage.loadGameScreen();
    }

    // The wallet's yes/no question: back answers no, through the button, so its own no action runs.
    private static void PressNo()
    {
        var no = GarageManager.ins?.confirmationDialog?.Transform.Find("NoButton")?.SceneObject.GetComponent<Button>();
        if (no != null) no.Clicked.Invoke();
        else GarageManager.ins?.closeConfirmationDialog();
    }
}
