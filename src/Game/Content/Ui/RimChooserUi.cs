/*
 * Builds the bar for stepping through rims in the garage and wires its buttons to
 * CarHolderManager. The handlers read CarHolderManager.ins at the moment of the press, so the bar
 * can be built before a manager exists, and a press without one calls nothing. The class keeps no
 * choice of its own, and the rim's name starts out empty.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Garage;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The rim chooser "CustomizationNavigation": a bar under the car with the previous and next rim buttons
/// ("PreviousItemButton", "NextItemButton") at its ends, the rim's name, and CANCEL / SAVE.
/// </summary>
internal static class RimChooserUi
{
    /// <summary>
    /// The offsets in Build count on this width: the arrows cover 16 to 80 and 560 to 624 from the
    /// left.
    /// </summary>
    public static readonly Vector2 BarSize = new(640f, 96f);

    public static void Build(SceneObject canvas, UiStyle style)
    {
        var panel = UiFactory.CreateImage("CustomizationNavigation", canvas, style.Panel, 18f);
        panel.OutlineWidth = 1.5f;
        panel.OutlineColour = style.PanelOutline;
        panel.At(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 28f), BarSize);
        var bar = panel.SceneObject;

        var previous = UiFactory.CreateButton("PreviousItemButton", bar, "◀", style);
        previous.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(64f, 64f)).Label(34);
        GarageCanvas.Click(previous, () => CarHolderManager.ins?.previousCustomizationItem());
        var next = UiFactory.CreateButton("NextItemButton", bar, "▶", style);
        next.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(64f, 64f)).Label(34);
        GarageCanvas.Click(next, () => CarHolderManager.ins?.nextCustomizationItem());

        var caption = UiFactory.CreateText("Caption", bar, "RIMS", 15, style.MutedText, TextAlignment.MiddleLeft, bold: true);
        caption.RaycastTarget = false;
        // Opposite pivots stack the two texts about the bar's middle: the caption rises from 2
        // above it, the name hangs from 4 above it.
        caption.At(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(100f, 2f), new Vector2(200f, 24f));
        var name = UiFactory.CreateText("ItemNameText", bar, "", 24, style.Text, TextAlignment.MiddleLeft, bold: true);
        name.RaycastTarget = false;
        name.At(new Vector2(0f, 0.5f), new Vector2(0f, 1f), new Vector2(100f, 4f), new Vector2(200f, 32f));

        var cancel = UiFactory.CreateButton("CancelButton", bar, "CANCEL", style);
        // Placed by the right edge, like Save: Cancel covers 250 to 390 and Save 404 to 544,
        // leaving 16 before the next-rim button.
        cancel.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-250f, 0f), new Vector2(140f, 56f));
        GarageCanvas.Click(cancel, () => CarHolderManager.ins?.cancelCustomization());
        var save = UiFactory.CreateButton("SaveButton", bar, "SAVE", style, primary: true);
        save.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-96f, 0f), new Vector2(140f, 56f));
        GarageCanvas.Click(save, () => CarHolderManager.ins?.saveCustomization());
    }
}
