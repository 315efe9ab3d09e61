/*
 * Builds the garage's paint picker: a scroll view dressed as a card, holding a colour grid, a box
 * with the two finish sliders and a row of two buttons. Build lays these out from the top down,
 * then adds a ColorSelector and hands it the chart texture and a button template. Sliders and
 * buttons only forward their events to CarSetupManager and CarHolderManager, which are looked up
 * when the event comes; while the manager is null, nothing happens.
 */
using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.UI;
using Game.Garage;
using static Game.Content.Ui.UiPlacement;

namespace Game.Content.Ui;

/// <summary>
/// The colour list "ScrollView": a card where the customize panel stands, with a scrolling grid of numbered colour
/// buttons in "Viewport" / "Content" (built from the colour chart by the <see cref="ColorSelector"/> on the card),
/// the gloss and metallic sliders under "BgImage", and CANCEL (closes the list, dropping the preview) and SAVE.
/// </summary>
internal static class ColorListUi
{
    private const float Inset = 28f;
    private const int Columns = 4;
    private const float Cell = 74f;
    private const float Gap = 10f;

    public static void Build(SceneObject canvas, UiStyle style)
    {
        // Size and offset come from CustomizePanelUi, so the list covers the same spot as that
        // panel's cards and follows them if they change.
        var size = CustomizePanelUi.CardSize;
        var view = UiFactory.CreateScrollView("ScrollView", canvas, horizontal: false, vertical: true, style);
        // The scroll view's own Image serves as the card background, so this relies on
        // CreateScrollView having put one on the root object.
        var card = view.GetComponent<Image>()!;
        card.Colour = style.Panel;
        card.CornerRadius = 18f;
        card.OutlineWidth = 1.5f;
        card.OutlineColour = style.PanelOutline;
        card.At(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), CustomizePanelUi.CardOffset, size);
        var c = view.SceneObject;

        var title = UiFactory.CreateText("Title", c, "PAINT", 28, style.Text, TextAlignment.MiddleLeft, bold: true);
        CustomizePanelUi.Place(title, Inset, 22f, size.X - 2f * Inset, 36f);
        var bar = UiFactory.CreateImage("TitleBar", c, style.Accent, 2f);
        bar.RaycastTarget = false;
        CustomizePanelUi.Place(bar, Inset + 2f, 60f, 56f, 4f);

        float gridWidth = Columns * Cell + (Columns - 1) * Gap;
        var viewport = view.Viewport!;
        // The grid is 4 × 74 + 3 × 10 = 326 wide in a card of 400, so left is 37 − 12 = 25. The
        // window on it is 338 wide; the extra 12 is taken up by the grid's padding of 6 on either
        // side.
        float left = (size.X - gridWidth) * 0.5f - 12f;
        viewport.Set(TopLeft, TopLeft, new Vector2(0f, 1f), new Vector2(left, -80f), new Vector2(gridWidth + 12f, 244f));
        // The list is longer than the window on it: a thin bar beside it shows how far it has scrolled.
        var scrollbar = UiFactory.CreateScrollbar("Scrollbar", c, SliderDirection.BottomToTop, style);
        // Runs from x 369 to 375: 6 clear of the window's right edge at 363, and 25 from the
        // card's edge, the same margin as on the left.
        CustomizePanelUi.Place(scrollbar, left + gridWidth + 18f, 86f, 6f, 232f);
        view.VerticalScrollbar = scrollbar;
        var grid = view.Content!.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(Cell, Cell);
        grid.Spacing = new Vector2(Gap, Gap);
        grid.Columns = Columns;
        grid.Padding = new UiPadding(6f, 6f, 6f, 6f);
        grid.FitContent = true;

        var finish = UiFactory.CreateImage("BgImage", c, style.Surface.WithAlpha(0.6f), 14f);
        CustomizePanelUi.Place(finish, 16f, 334f, size.X - 32f, 146f);
        FinishSlider(finish.SceneObject, "GlossSlider", "Gloss", 10f, () => CarSetupManager.ins?.OnGlossinessChanged(), style);
        FinishSlider(finish.SceneObject, "MetallicSlider", "Metallic", 76f, () => CarSetupManager.ins?.OnMetallicChanged(), style);

        // Two equal buttons with 14 between them: (400 − 56 − 14) / 2 = 165, so they span 28 to
        // 193 and 207 to 372. Their top is at 494, below the finish box, which ends at 480.
        float width = (size.X - 2f * Inset - 14f) / 2f;
        var cancel = UiFactory.CreateButton("CancelButton", c, "CANCEL", style);
        CustomizePanelUi.Place(cancel, Inset, size.Y - 24f - 54f, width, 54f);
        GarageCanvas.Click(cancel, () => CarHolderManager.ins?.closeScrollView());
        var save = UiFactory.CreateButton("SaveButton", c, "SAVE", style, primary: true);
        CustomizePanelUi.Place(save, Inset + width + 14f, size.Y - 24f - 54f, width, 54f);
        GarageCanvas.Click(save, () => CarSetupManager.ins?.saveColor());

        var selector = c.AddComponent<ColorSelector>();
        selector.colorChart = ColorChart.Build();
        selector.colorButtonPrefab = ColorButton(canvas.World, style);
    }

    private static void FinishSlider(SceneObject parent, string name, string caption, float y, Action changed, UiStyle style)
    {
        var label = UiFactory.CreateText(name + "Label", parent, caption, 17, style.MutedText, TextAlignment.MiddleLeft, bold: true);
        label.RaycastTarget = false;
        CustomizePanelUi.Place(label, 14f, y, 200f, 24f);
        var slider = UiFactory.CreateSlider(name, parent, 0f, 1f, 0f, style: style);
        CustomizePanelUi.Place(slider, 10f, y + 24f, 268f, 40f);
        var value = UiFactory.CreateText("ValueText", slider.SceneObject, "", 22, style.Text, TextAlignment.MiddleRight, bold: true);
        value.RaycastTarget = false;
        value.At(new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(64f, 36f));
        // The new value is dropped, so the handler has to read the slider itself. The listener is
        // added after the slider got its starting value of 0, so that value does not reach the
        // handler.
        slider.ValueChanged.AddListener(_ => changed());
    }

    /// <summary>The colour button template: a rounded swatch (its image colour is the paint) with its number in a badge.</summary>
    private static SceneObject ColorButton(World world, UiStyle style)
    {
        var template = world.CreateTemplate("ColorButton");
        // Uses the same constant as the grid's cell size, so template and grid change together.
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(Cell, Cell);
        var swatch = template.AddComponent<Image>();
        swatch.Colour = Colour.White;
        swatch.CornerRadius = 12f;
        swatch.OutlineWidth = 2f;
        swatch.OutlineColour = new Colour(1f, 1f, 1f, 0.18f);
        var button = template.AddComponent<Button>();
        button.TargetGraphic = swatch;
        // Neither the badge nor its number takes pointer hits, which leaves the whole swatch, this
        // corner included, to the button.
        var badge = UiFactory.CreateImage("NumberImage", template, style.Panel.WithAlpha(0.85f), 11f);
        badge.RaycastTarget = false;
        badge.At(BottomRight, new Vector2(1f, 0f), new Vector2(-5f, 5f), new Vector2(26f, 22f));
        var number = UiFactory.CreateText("Text", badge.SceneObject, "", 14, style.Text, bold: true);
        number.RaycastTarget = false;
        number.Fill();
        return template;
    }
}
