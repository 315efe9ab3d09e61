using Engine.Core;
using Engine.UI;
using Game.Garage;

namespace Game.Content.Ui;

/// <summary>
/// Which garage panels take the keyboard and pad focus when they open. The side panels (the customise menu and its
/// panels, the upgrade panel, the colour list, the rim chooser) hand it on and back, and the rest of the screen stays
/// reachable; the purchase window keeps it until it closes. Marked by name once every panel is built.
/// </summary>
internal static class GarageFocusPanels
{
    private static readonly string[] SidePanels =
    [
        CustomizePanel.PanelName + "/" + CustomizePanel.MainMenuName,
        CustomizePanel.PanelName + "/" + CustomizePanel.PaintOptionsPanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.RimOptionsPanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.RideHeightPanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.TireWidthPanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.WheelSizePanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.DriveTypePanelName,
        CustomizePanel.PanelName + "/" + CustomizePanel.GlassOpacityPanelName,
        "UpgradePanel",
        "ScrollView",
        "CustomizationNavigation",
    ];

    private static readonly string[] Windows = [CarHolderManager.PurchaseWindow];

    public static void Mark(SceneObject canvas)
    {
        foreach (var path in SidePanels)
        {
            if (Find(canvas, path) is { } panel) panel.AddComponent<ModalPanel>().TrapsFocus = false;
        }
        foreach (var path in Windows) Find(canvas, path)?.AddComponent<ModalPanel>();
    }

    private static SceneObject? Find(SceneObject canvas, string path)
    {
        var panel = canvas.Transform.Find(path)?.SceneObject;
        return panel == null || panel.GetComponent<ModalPanel>() != null ? null : panel;
    }
}
