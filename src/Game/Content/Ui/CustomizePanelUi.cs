/*
 * Builds the garage's customizing interface as a tree of named objects: the two showroom buttons,
 * and below one full-screen root a menu card, two unlock cards and five tuning cards. Build calls
 * one method per card, and these share the helpers at the end for the card frame, slider rows,
 * hints and the CANCEL / SAVE pair. No tuning state is kept here: buttons and sliders forward to
 * CustomizePanel, CarSetupManager, CarHolderManager and UpgradePanel through their static
 * instances, looked up at the moment of the event. Positions inside a card are measured from its
 * top-left corner, with y growing downwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Garage;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The showroom's "TuningPanel" (CUSTOMIZE and UPGRADE for an owned car) and the "CustomizePanel": its "MainMenu", the
/// paint and rim options with their unlock prices, and the five tuning panels, each a "BgImage" card on the left of
/// the screen with its sliders (each with a "ValueText"), toggles, and CANCEL / SAVE. Only one card shows at a time.
/// </summary>
internal static class CustomizePanelUi
{
    /// <summary>Every card of the customize panel: left of the car, under the top bar, clear of the drive button.</summary>
    public static readonly Vector2 CardOffset = new(24f, -30f);
    /// <summary>
    /// The colour list uses this size too. Rows and buttons are placed by fixed numbers that assume
    /// it: 400 wide less two insets of 28 leaves 344 for content, and a height of 572 puts the
    /// CANCEL / SAVE row at 494.
    /// </summary>
    public static readonly Vector2 CardSize = new(400f, 572f);

    private const float Inset = 28f;
    /// <summary>
    /// Distance from one slider row to the next: a caption of 26, a gap of 2, a slider of 40, then
    /// 10 of free space.
    /// </summary>
    private const float RowHeight = 78f;

    public static void Build(SceneObject canvas, UiStyle style)
    {
        BuildTuningPanel(canvas, style);

        // This root and the cards below it take their names from constants on CustomizePanel, so
        // builder and component agree on them; the sliders and buttons inside are named by
        // literals, which have to be changed by hand wherever they are used.
        var panelRoot = UiFactory.CreateElement(CustomizePanel.PanelName, canvas);
        panelRoot.Stretch();
        var root = panelRoot.SceneObject;

        BuildMainMenu(root, style);
        BuildPaintOptions(root, style);
        BuildRimOptions(root, style);
        BuildRideHeightPanel(root, style);
        BuildTireWidthPanel(root, style);
        BuildWheelSizePanel(root, style);
        BuildDriveTypePanel(root, style);
        BuildGlassOpacityPanel(root, style);
        // Added last, so that the eight cards already hang below its object when the component
        // comes to life.
        root.AddComponent<CustomizePanel>();
    }

    /// <summary>
    /// Both properties read the static instance on each use, so the handlers may be wired before
    /// the instance exists. It must be there by the time a handler runs: the ! only quiets the
    /// compiler, and a null would throw at the click. Handlers written with ?. do nothing in that
    /// case.
    /// </summary>
    private static CustomizePanel Panel => CustomizePanel.ins!;
    private static CarSetupManager Setup => CarSetupManager.ins!;

    // ---- showroom buttons ----

    private static void BuildTuningPanel(SceneObject canvas, UiStyle style)
    {
        var panel = UiFactory.CreateElement("TuningPanel", canvas);
        // As wide as a card and with the same left margin of 24. The two buttons of 194 are pinned
        // to its left and right ends, which leaves 12 between them.
        panel.Set(BottomLeft, BottomLeft, Vector2.Zero, new Vector2(24f, 28f), new Vector2(400f, 66f));
        var customize = MenuSkin.BigButton("CustomizeButton", panel.SceneObject, "CUSTOMIZE", primary: false, fontSize: 24);
        customize.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(194f, 66f));
        GarageCanvas.Click(customize, () => Panel.showCustomizePanel());
        var upgrade = MenuSkin.BigButton("UpgradeButton", panel.SceneObject, "UPGRADE", primary: false, fontSize: 24);
        upgrade.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(194f, 66f));
        GarageCanvas.Click(upgrade, () => UpgradePanel.ins?.showUpgradePanel());
    }

    // ---- main menu and options ----

    private static void BuildMainMenu(SceneObject root, UiStyle style)
    {
        // Card returns the inner "BgImage" object, so the entries below are placed relative to the
        // visible card and not to the full-screen holder.
        var card = Card(root, CustomizePanel.MainMenuName, "CUSTOMIZE", "Tune, paint and re-rim your car", style);
        (string Name, string Label, Action Open)[] entries =
        [
            ("PaintButton", "PAINT", () => Panel.showPaintOptions()),
            ("RimsButton", "RIMS", () => Panel.showRimOptions()),
            ("RideHeightButton", "RIDE HEIGHT", () => Panel.showRideHeightPanel()),
            ("TireWidthButton", "TYRES", () => Panel.showTireWidthPanel()),
            ("WheelSizeButton", "WHEEL SIZE", () => Panel.showWheelSizePanel()),
            ("DriveTypeButton", "DRIVE LAYOUT", () => Panel.showDriveTypePanel()),
            ("GlassOpacityButton", "GLASS", () => Panel.showGlassOpacityPanel()),
        ];
        for (int i = 0; i < entries.Length; i++)
        {
            // Entries are 46 high at a step of 54. The seventh starts at 108 + 6 × 54 = 432 and
            // ends at 478, above the back button at 496; an eighth would end at 532 and overlap
            // it.
            var button = MenuButton(card, entries[i].Name, entries[i].Label, 108f + i * 54f, style);
            // Hands over the delegate stored in the table, read now, so the handler does not
            // depend on the loop variable later.
            GarageCanvas.Click(button, entries[i].Open);
        }
        var back = UiFactory.CreateButton("BackButton", card, "BACK", style);
        Place(back, Inset, CardSize.Y - 24f - 52f, CardSize.X - 2f * Inset, 52f);
        GarageCanvas.Click(back, () => Panel.closeCustomizePanelAndShowNavigationButtons());
    }

    // A wide menu entry with its label on the left and an arrow on the right.
    private static Button MenuButton(SceneObject card, string name, string label, float y, UiStyle style)
    {
        var button = UiFactory.CreateButton(name, card, label, style);
        Place(button, Inset, y, CardSize.X - 2f * Inset, 46f);
        // Fetched before the arrow is created, because the arrow is a Text below the same button
        // and the search should find the caption.
        var text = button.GetComponentInChildren<Text>()!;
        text.Alignment = TextAlignment.MiddleLeft;
        text.FontSize = 20;
        // The right margin of 40 keeps the caption clear of the arrow, which is set 20 in from the
        // right edge.
        text.Rect().Stretch(20f, 4f, 40f, 4f);
        var arrow = UiFactory.CreateText("Arrow", button.SceneObject, "▶", 14, style.Accent, TextAlignment.MiddleRight);
        arrow.RaycastTarget = false;
        arrow.Fill(0f, 0f, 20f, 0f);
        return button;
    }

    private static void BuildPaintOptions(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.PaintOptionsPanelName, "PAINT", "Colour, gloss and metallic", style);
        // The click goes to CarHolderManager and not straight to the colour list, so the manager
        // decides what a click on a priced option leads to. The "0" in the price badge is only the
        // text it is created with.
        GarageCanvas.Click(UnlockButton(card, "BodyColorButton", "BODY PAINT", 120f, style), () => CarHolderManager.ins?.OnBodyPaintButtonClicked());
        GarageCanvas.Click(UnlockButton(card, "RimColorButton", "RIM PAINT", 196f, style), () => CarHolderManager.ins?.OnRimPaintButtonClicked());
        // Sits 14 below the second button, which ends at 196 + 62 = 258. The rim card has one
        // button, ending at 182, so its hint is at 196 by the same spacing.
        Hint(card, "Each unlock is for this car only.", 272f, style);
        var back = UiFactory.CreateButton("BackButton", card, "BACK", style);
        Place(back, Inset, CardSize.Y - 24f - 52f, CardSize.X - 2f * Inset, 52f);
        GarageCanvas.Click(back, () => Panel.closePaintOptions());
    }

    private static void BuildRimOptions(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.RimOptionsPanelName, "RIMS", "Choose a rim model for this car", style);
        // Same pattern as the paint options, with a single unlock in the first slot.
        GarageCanvas.Click(UnlockButton(card, "CustomizeRimsButton", "CHANGE RIMS", 120f, style), () => CarHolderManager.ins?.OnCustomizeRimButtonClicked());
        Hint(card, "Each unlock is for this car only.", 196f, style);
        var back = UiFactory.CreateButton("BackButton", card, "BACK", style);
        Place(back, Inset, CardSize.Y - 24f - 52f, CardSize.X - 2f * Inset, 52f);
        GarageCanvas.Click(back, () => Panel.closeRimOptions());
    }

    /// <summary>A big button with its unlock price on the right: "CoinImage" holds a coin and the amount "Text".</summary>
    private static Button UnlockButton(SceneObject card, string name, string label, float y, UiStyle style)
    {
        var button = MenuSkin.BigButton(name, card, label, primary: false, fontSize: 22);
        Place(button, Inset, y, CardSize.X - 2f * Inset, 62f);
        // Has to come before the price is created: that is a second Text below this button, and
        // the search here is meant for the caption.
        var text = button.GetComponentInChildren<Text>()!;
        text.Alignment = TextAlignment.MiddleLeft;
        // The badge takes 128 plus its offset of 12, so 140 from the right edge; a margin of 150
        // leaves 10 between caption and badge.
        text.Rect().Stretch(22f, 4f, 150f, 4f);
        var badge = UiFactory.CreateImage("CoinImage", button.SceneObject, style.Panel, 16f);
        badge.OutlineWidth = 1.5f;
        badge.OutlineColour = MenuSkin.Gold.WithAlpha(0.6f);
        badge.RaycastTarget = false;
        badge.At(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(128f, 40f));
        // Placed by its centre, 22 from the badge's left edge, so the coin of 26 covers 9 to 35.
        // The price text starts at 40 and therefore never runs under it.
        MenuSkin.Coin("Coin", badge.SceneObject, 26f).At(new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(22f, 0f), new Vector2(26f, 26f));
        var price = UiFactory.CreateText("Text", badge.SceneObject, "0", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        price.RaycastTarget = false;
        price.Fill(40f, 0f, 14f, 0f);
        return button;
    }

    // ---- tuning panels ----

    private static void BuildRideHeightPanel(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.RideHeightPanelName, "RIDE HEIGHT", "Slide right to sit the car lower", style);
        // The number after the range is the row, counted from 0 at the top. Front and rear share
        // one range, so both axles have the same limits, while each slider reports to its own
        // handler.
        SliderRow(card, "FrontRideHeightSlider", "Front ride height", TuningRanges.RideHeight, 0, () => Setup.OnFrontRideHeightChanged(), style);
        SliderRow(card, "RearRideHeightSlider", "Rear ride height", TuningRanges.RideHeight, 1, () => Setup.OnRearRideHeightChanged(), style);
        SliderRow(card, "RideStiffnessSlider", "Stiffness", TuningRanges.Stiffness, 2, () => Setup.OnRideStiffnessChanged(), style);
        // The sliders call Setup on each change, before anything is saved; these two buttons then
        // decide whether the changes are kept or cancelled.
        SaveAndCancel(card, () => Setup.saveRideHeight(), () => Setup.cancelRideHeight(), style);
    }

    private static void BuildTireWidthPanel(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.TireWidthPanelName, "TYRES", "Width and how far out the wheels sit", style);
        // The fullest of the cards, with rows 0 to 3; the last slider ends at 346 + 28 + 40 = 414,
        // still 80 above the buttons.
        SliderRow(card, "FrontTireWidthSlider", "Front tyre width", TuningRanges.TireWidth, 0, () => Setup.OnFrontTireWidthChanged(), style);
        SliderRow(card, "FrontTirePositionSlider", "Front wheel offset", TuningRanges.TirePosition, 1, () => Setup.OnFrontTirePositionChanged(), style);
        SliderRow(card, "RearTireWidthSlider", "Rear tyre width", TuningRanges.TireWidth, 2, () => Setup.OnRearTireWidthChanged(), style);
        SliderRow(card, "RearTirePositionSlider", "Rear wheel offset", TuningRanges.TirePosition, 3, () => Setup.OnRearTirePositionChanged(), style);
        SaveAndCancel(card, () => Setup.saveTireWidth(), () => Setup.cancelTireWidth(), style);
    }

    private static void BuildWheelSizePanel(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.WheelSizePanelName, "WHEEL SIZE", "Bigger wheels lift the car", style);
        SliderRow(card, "FrontWheelSizeSlider", "Front wheel size", TuningRanges.WheelSize, 0, () => Setup.OnFrontWheelSizeChanged(), style);
        SliderRow(card, "RearWheelSizeSlider", "Rear wheel size", TuningRanges.WheelSize, 1, () => Setup.OnRearWheelSizeChanged(), style);
        // Each tuning card passes its own save and cancel pair, so one card's buttons do not act
        // through another card's handlers.
        SaveAndCancel(card, () => Setup.saveWheelSize(), () => Setup.cancelWheelSize(), style);
    }

    private static void BuildDriveTypePanel(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.DriveTypePanelName, "DRIVE LAYOUT", "Which wheels drive, and how far they steer", style);
        Label(card, "DriveTypeLabel", "Driven wheels", Top(0), style);
        // The group is a separate element that only carries the ToggleGroup. The options are
        // children of the card and are tied together by being given this group.
        var group = UiFactory.CreateElement("DriveTypeGroup", card).SceneObject.AddComponent<ToggleGroup>();
        (string Name, string Label)[] layouts = [("FWDToggle", "FRONT"), ("RWDToggle", "REAR"), ("AWDToggle", "ALL")];
        // Three options with two gaps of 10 fill the inner width: (344 − 20) / 3 = 108, giving
        // left edges at 28, 146 and 264 and a right end at 372.
        float cell = (CardSize.X - 2f * Inset - 2f * 10f) / 3f;
        for (int i = 0; i < layouts.Length; i++)
        {
            // Only the first option, FRONT, is created as selected, so the group starts with
            // exactly one choice.
            var option = UiFactory.CreateOption(layouts[i].Name, card, layouts[i].Label, group, i == 0, style);
            Place(option, Inset + i * (cell + 10f), Top(0) + 30f, cell, 46f);
        }
        // Row 1, since the toggles take row 0: they end at 112 + 30 + 46 = 188, just above this
        // caption at 190. This is the one slider limited to whole numbers.
        SliderRow(card, "MaxSteeringAngleSlider", "Steering angle (°)", TuningRanges.SteeringAngle, 1, () => Setup.OnMaxSteeringAngleChanged(), style, wholeNumbers: true);
        SaveAndCancel(card, () => Setup.saveDriveType(), () => Setup.cancelDriveType(), style);
    }

    private static void BuildGlassOpacityPanel(SceneObject root, UiStyle style)
    {
        var card = Card(root, CustomizePanel.GlassOpacityPanelName, "GLASS", "From clear to fully tinted", style);
        SliderRow(card, "GlassOpacitySlider", "Tint", TuningRanges.GlassOpacity, 0, () => Setup.OnGlassOpacityChanged(), style);
        SaveAndCancel(card, () => Setup.saveGlassOpacity(), () => Setup.cancelGlassOpacity(), style);
    }

    // ---- pieces ----

    /// <summary>A panel object (full screen, passing clicks through) holding its "BgImage" card with a title.</summary>
    private static SceneObject Card(SceneObject root, string name, string title, string subtitle, UiStyle style)
    {
        // The holder carries the panel's name and stretches over the screen; the shadow and the
        // card are its children, so showing or hiding the holder takes both along.
        var holder = UiFactory.CreateElement(name, root);
        holder.Stretch();
        var shadow = UiFactory.CreateImage("Shadow", holder.SceneObject, new Colour(0f, 0f, 0f, 0.35f), 20f);
        shadow.RaycastTarget = false;
        // It is 8 larger than the card each way and shifted by 6 and −8, so it sticks out 14 on
        // the right and 12 at the bottom, and stays inside the card's edge on the left and at the
        // top.
        shadow.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), CardOffset + new Vector2(6f, -8f), CardSize + new Vector2(8f, 8f));
        var card = UiFactory.CreateImage("BgImage", holder.SceneObject, style.Panel, 18f);
        card.OutlineWidth = 1.5f;
        card.OutlineColour = style.PanelOutline;
        card.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), CardOffset, CardSize);
        var c = card.SceneObject;
        var heading = UiFactory.CreateText("Title", c, title, 28, style.Text, TextAlignment.MiddleLeft, bold: true);
        Place(heading, Inset, 22f, CardSize.X - 2f * Inset, 36f);
        var bar = UiFactory.CreateImage("TitleBar", c, style.Accent, 2f);
        bar.RaycastTarget = false;
        Place(bar, Inset + 2f, 60f, 56f, 4f);
        var sub = UiFactory.CreateText("Subtitle", c, subtitle, 16, style.MutedText, TextAlignment.MiddleLeft);
        Place(sub, Inset, 70f, CardSize.X - 2f * Inset, 26f);
        return c;
    }

    /// <summary>
    /// Row 0 starts at 112, below the subtitle that ends at 96. Row 4, at 424, would be the last to
    /// fit: its slider ends at 492 and the buttons start at 494.
    /// </summary>
    private static float Top(int row) => 112f + row * RowHeight;

    private static Slider SliderRow(SceneObject card, string name, string caption, SliderRange range, int row, Action changed, UiStyle style, bool wholeNumbers = false)
    {
        float y = Top(row);
        Label(card, name + "Label", caption, y, style);
        // Starts at the lower end of the range, whatever the car's own setting is; the value shown
        // for a car has to be set afterwards.
        var slider = UiFactory.CreateSlider(name, card, range.Min, range.Max, range.Min, wholeNumbers, style);
        // The slider spans 22 to 296. The value box starts 6 further on and is 70 wide, so it ends
        // at 372, in line with the inset on the right.
        Place(slider, Inset - 6f, y + 28f, CardSize.X - 2f * Inset - 70f, 40f);
        var value = UiFactory.CreateText("ValueText", slider.SceneObject, "", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        value.RaycastTarget = false;
        value.At(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(70f, 36f));
        // The value itself is not passed on, so each handler must read its slider. Since the
        // listener is added after creation, the starting value does not reach the handler.
        slider.ValueChanged.AddListener(_ => changed());
        return slider;
    }

    private static void Label(SceneObject card, string name, string caption, float y, UiStyle style)
    {
        var label = UiFactory.CreateText(name, card, caption, 17, style.MutedText, TextAlignment.MiddleLeft, bold: true);
        label.RaycastTarget = false;
        Place(label, Inset, y, CardSize.X - 2f * Inset, 26f);
    }

    private static void Hint(SceneObject card, string text, float y, UiStyle style)
    {
        var hint = UiFactory.CreateText("Hint", card, text, 16, style.MutedText, TextAlignment.MiddleLeft);
        hint.RaycastTarget = false;
        Place(hint, Inset, y, CardSize.X - 2f * Inset, 26f);
    }

    /// <summary>
    /// Takes the two actions as delegates, so the row looks the same on each tuning card while the
    /// work stays with the caller. The save action comes first in the arguments, though CANCEL
    /// stands on the left.
    /// </summary>
    private static void SaveAndCancel(SceneObject card, Action save, Action cancel, UiStyle style)
    {
        float width = (CardSize.X - 2f * Inset - 14f) / 2f;
        // Leaves 24 below buttons of 54: 572 − 24 − 54 = 494. The colour list computes its own
        // button row with the same numbers, so change both together to keep them aligned.
        float y = CardSize.Y - 24f - 54f;
        var cancelButton = UiFactory.CreateButton("CancelButton", card, "CANCEL", style);
        Place(cancelButton, Inset, y, width, 54f);
        GarageCanvas.Click(cancelButton, cancel);
        var saveButton = UiFactory.CreateButton("SaveButton", card, "SAVE", style, primary: true);
        Place(saveButton, Inset + width + 14f, y, width, 54f);
        GarageCanvas.Click(saveButton, save);
    }

    // Places by the top-left corner inside a card, y measured down from its top edge.
    internal static void Place(Component c, float x, float y, float width, float height) =>
        c.Rect().Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(x, -y), new Vector2(width, height));
}
