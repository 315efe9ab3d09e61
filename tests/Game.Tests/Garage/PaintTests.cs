/*
 * Drives the garage's colour list by taps and slides, then compares the materials on the car, the
 * car's own fields and the stored preferences. OpenColorList brings a test from the showroom, or
 * from the paint options, to the open list; Body and Rims then read the colour and gloss as they
 * are drawn. The buttons come from a colour chart, which a test may replace through
 * ColorSelector.ins. The replacement has to be in place before the list first opens, because later
 * openings add no new buttons.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Engine.UI;
using Game.Content.Ui;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

/// <summary>
/// The tests work on static instances such as ColorSelector.ins. Test classes in the same xUnit
/// collection do not run in parallel with each other, so they cannot replace one another's instance
/// halfway through a test.
/// </summary>
[Collection(SingletonCollection.Name)]
public class PaintTests
{
    private const string Content = "ScrollView/Viewport/Content/";

    // CUSTOMIZE, PAINT, then BODY PAINT or RIM PAINT, which open the list at once for a car with its paint unlocked.
    private static void OpenColorList(GarageFixture garage, string option)
    {
        // Both flags are written before the first press, because a locked paint button asks for a
        // purchase instead of opening the list.
        garage.Prefs.SetInt("Hatchback_BodyPaintUnlocked", 1);
        garage.Prefs.SetInt("Hatchback_RimPaintUnlocked", 1);
        // Closing the list comes back to the paint options; from the showroom they are two presses away.
        if (!garage.Visible("CustomizePanel/PaintOptionsPanel"))
        {
            garage.Tap("TuningPanel/CustomizeButton");
            garage.Tap("CustomizePanel/MainMenu/BgImage/PaintButton");
        }
        // A hidden coin image shows that the unlock written above has been picked up by the
        // button.
        Assert.False(garage.Visible("CustomizePanel/PaintOptionsPanel/BgImage/BodyColorButton/CoinImage"));
        garage.Tap("CustomizePanel/PaintOptionsPanel/BgImage/" + (option == CarSetupManager.PAINTOPTION_CAR_BODY ? "BodyColorButton" : "RimColorButton"));
        Assert.Equal(option, garage.Setup.currentPaintOption);
        Assert.False(garage.Shown("CustomizePanel"));
        // One frame lets the new buttons take their places in the grid; a tap on one of them needs
        // its final position.
        garage.Step(1);
    }

    private static Material BodyPaint(GarageFixture g) =>
        g.Setup.selectedCar!.bodyPrefabs[0]!.GetComponent<MeshRenderer>()!.Materials[g.Setup.selectedCar.bodyMaterialIndex];

    /// <summary>
    /// Reaches the wheels through the shown car's drive component and the CarPart on the wheels'
    /// parent. The query is lazy, so each enumeration reads the materials as they are at that
    /// moment.
    /// </summary>
    private static IEnumerable<Material[]> WheelMaterials(GarageFixture g) =>
        g.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!.getWheelsParent()!.GetComponent<CarPart>()!.getParts()
            .Select(w => w.GetComponent<MeshRenderer>()!.Materials);

    private static (Colour Colour, float Gloss) Body(GarageFixture g) =>
        (BodyPaint(g).GetColour(Material.ColourProperty), BodyPaint(g).GetFloat(Material.GlossinessProperty));

    /// <summary>
    /// Reduces the wheels to one colour and gloss. Distinct leaves a single pair only when the
    /// wheels are painted alike, so one missed wheel fails here. The discs must still be white,
    /// which shows that the paint went into the rim slot and not over the whole wheel.
    /// </summary>
    private static (Colour Colour, float Gloss) Rims(GarageFixture g)
    {
        var all = WheelMaterials(g).Select(m => (m[RimSetSlots.Rim].GetColour(Material.ColourProperty), m[RimSetSlots.Rim].GetFloat(Material.GlossinessProperty))).Distinct().ToArray();
        Assert.Single(all);
        Assert.All(WheelMaterials(g), m => Assert.Equal(Colour.White, m[RimSetSlots.Disc].GetColour(Material.ColourProperty)));
        return all[0];
    }

    private static class RimSetSlots
    {
        /// <summary>
        /// Both indices are taken from the rim set model, so the tests follow if its material slots
        /// are reordered.
        /// </summary>
        public const int Rim = Game.Content.Models.RimSet.RimMaterialIndex;
        public const int Disc = Game.Content.Models.RimSet.DiscMaterialIndex;
    }

    /// <summary>
    /// A press or a slide reaches the material at once, while the preferences keep their old values
    /// until SaveButton. After CancelButton the material, the car's colour field and the stored
    /// values must all equal what was read before the list opened.
    /// </summary>
    [Theory]
    [InlineData(CarSetupManager.PAINTOPTION_CAR_BODY, false)]
    [InlineData(CarSetupManager.PAINTOPTION_CAR_BODY, true)]
    [InlineData(CarSetupManager.PAINTOPTION_RIM, false)]
    [InlineData(CarSetupManager.PAINTOPTION_RIM, true)]
    public void Every_press_and_move_previews_save_keeps_it_and_closing_the_list_drops_it(string option, bool save)
    {
        using var garage = GarageFixture.Create();
        bool body = option == CarSetupManager.PAINTOPTION_CAR_BODY;
        Func<GarageFixture, (Colour Colour, float Gloss)> paint = body ? Body : Rims;
        var car = garage.Setup.selectedCar!;
        // The rim colour key is built from rimIndex, so a colour belongs to one rim of the car,
        // whereas the gloss key has no index. Of the colour only the red channel is compared in
        // the store.
        string colorKey = body ? "Hatchback_BodyColorR" : "Hatchback" + CarKeys.RimColor('R', car.rimIndex).Suffix;
        string glossKey = body ? "Hatchback_BodyColorGloss" : "Hatchback_RimColorGloss";
        var before = paint(garage);
        // The default of -1 cannot be mistaken for a colour channel or gloss of 0, so a key that
        // was absent before must still be absent after a cancel.
        var storedBefore = (garage.Prefs.GetFloat(colorKey, -1f), garage.Prefs.GetFloat(glossKey, -1f));
        OpenColorList(garage, option);
        Assert.True(garage.Visible("ScrollView"));
        Assert.Equal(body ? "BODY PAINT" : "RIM PAINT", garage.TextAt("ScrollView/Title"));
        Assert.Equal(TuningText.Value(before.Gloss), garage.TextAt("ScrollView/BgImage/GlossSlider/ValueText"));

        // Paints is counted from 0 and the buttons from 1, so index 5 belongs to ColorButton6.
        var red = ColorChart.Paints[5];
        garage.Tap(Content + "ColorButton6");
        Assert.Equal(red, paint(garage).Colour);
        // The body preview is written to bodyColor itself, so cancelling has to put the old colour
        // back. The rim preview goes to previewColor, and rimColor is checked only after the list
        // has closed.
        Assert.Equal(red, body ? car.bodyColor : car.previewColor);
        garage.Slide("ScrollView/BgImage/GlossSlider", 0.3f);
        // The slide may land a little off 0.3, so the exact value is read back from the slider for
        // the comparisons below; the label rounds it to two decimals.
        float gloss = garage.Ui("ScrollView/BgImage/GlossSlider").GetComponent<Slider>()!.Value;
        Assert.Equal((red, gloss), paint(garage));
        Assert.Equal("0.30", garage.TextAt("ScrollView/BgImage/GlossSlider/ValueText"));
        Assert.Equal(storedBefore, (garage.Prefs.GetFloat(colorKey, -1f), garage.Prefs.GetFloat(glossKey, -1f)));

        garage.Tap("ScrollView/" + (save ? "SaveButton" : "CancelButton"));
        (Colour Colour, float Gloss) expected = save ? (red, gloss) : before;
        Assert.Equal(expected, paint(garage));
        Assert.Equal(save ? (red.R, gloss) : storedBefore, (garage.Prefs.GetFloat(colorKey, -1f), garage.Prefs.GetFloat(glossKey, -1f)));
        Assert.Equal(expected.Colour, body ? car.bodyColor : car.rimColor);
        Assert.False(garage.Shown("ScrollView"));
        Assert.True(garage.Visible("CustomizePanel/PaintOptionsPanel"));
        Assert.Equal(CarSetupManager.PAINTOPTION_NONE, garage.Setup.currentPaintOption);
    }

    /// <summary>
    /// The list is opened twice, first for the body and then for the rims. A second filling would
    /// double the child count, so equality with Paints.Length shows that the first set of buttons
    /// is reused.
    /// </summary>
    [Fact]
    public void The_shipped_chart_gives_one_numbered_button_per_paint_once_per_scene()
    {
        using var garage = GarageFixture.Create();
        OpenColorList(garage, CarSetupManager.PAINTOPTION_CAR_BODY);
        garage.Tap("ScrollView/CancelButton");
        OpenColorList(garage, CarSetupManager.PAINTOPTION_RIM);
        var buttons = garage.Showroom.getScrollViewContent()!.Transform;
        Assert.Equal(ColorChart.Paints.Length, buttons.ChildCount);
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i).SceneObject;
            Assert.Equal(ColorChart.Paints[i], button.GetComponent<Image>()!.Colour);
            Assert.Equal((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), button.Transform.Find("NumberImage/Text")!.SceneObject.GetComponent<Text>()!.Value);
        }
    }

    private static readonly Colour W = Colour.White, R = new(0.8f, 0.1f, 0.1f), B = new(0.1f, 0.2f, 0.9f), K = Colour.Black;

    /// <summary>Charts as cells of 30 pixels (with an odd last width); row 2 holds the cells, every other row is black.</summary>
    public static TheoryData<string, int, string> Charts() => new()
    {
        { "RRR", 90, "R" },          // one colour all along: one button
        { "WWR", 90, "WR" },         // a white first sample still counts; white after it adds nothing
        { "RWWB", 120, "RWB" },      // white after red is new; the second white is not
        { "RBRB", 120, "RBRB" },     // only a repeat of the last colour is dropped, not an earlier one
        { "RB", 31, "R" },           // one sample: x = 31 lies outside
        { "RB", 32, "RB" },          // x = 31 lies in the second cell
    };

    /// <summary>
    /// Each case gives the cells of a chart, its width in pixels and the colours expected on the
    /// buttons. At width 31 the last pixel, x = 30, already belongs to the second cell, yet B is
    /// not expected because that pixel is not sampled.
    /// </summary>
    [Theory]
    [MemberData(nameof(Charts))]
    public void The_colour_buttons_follow_row_two_of_the_chart(string cells, int width, string expected)
    {
        using var garage = GarageFixture.Create();
        var chart = new Texture("Chart", width, 5) { Smooth = false };
        // Dividing x by 30 gives the cell, so 29 falls in cell 0 and 31 in cell 1; the cap keeps
        // the index valid if a chart is wider than its cells. Black in the other rows exposes a
        // read from the wrong row.
        chart.Fill((x, y) => y == ColorSelector.SampleRow ? Named(cells[Math.Min(x / 30, cells.Length - 1)]) : K);
        ColorSelector.ins!.colorChart = chart;
        OpenColorList(garage, CarSetupManager.PAINTOPTION_CAR_BODY);
        var content = garage.Showroom.getScrollViewContent()!.Transform;
        var colors = Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).SceneObject.GetComponent<Image>()!.Colour);
        Assert.Equal(expected.Select(Named), colors);
        Assert.Equal(expected.Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            content.GetChild(content.ChildCount - 1).Find("NumberImage/Text")!.SceneObject.GetComponent<Text>()!.Value);
    }

    private static Colour Named(char c) => c switch { 'W' => W, 'R' => R, 'B' => B, _ => K };

    [Fact]
    public void Painting_the_rims_of_one_car_leaves_its_body_and_the_other_cars_alone()
    {
        using var garage = GarageFixture.Create(GarageFixture.Owning("Coupe"));
        // ToArray takes the colours now. Left lazy, the query would run only at the final
        // comparison, after the painting, and would compare the Coupe with itself.
        var coupeRims = garage.Showroom.getCar(1)!.GetComponent<WheelDrive_Ks>()!.getWheelsParent()!.GetComponent<CarPart>()!.getParts()
            .Select(w => w.GetComponent<MeshRenderer>()!.Materials[RimSetSlots.Rim].GetColour(Material.ColourProperty)).ToArray();
        var bodyBefore = Body(garage);
        OpenColorList(garage, CarSetupManager.PAINTOPTION_RIM);
        garage.Tap(Content + "ColorButton10");
        Assert.Equal(ColorChart.Paints[9], Rims(garage).Colour);
        Assert.Equal(bodyBefore, Body(garage));
        Assert.Equal(coupeRims, garage.Showroom.getCar(1)!.GetComponent<WheelDrive_Ks>()!.getWheelsParent()!.GetComponent<CarPart>()!.getParts()
            .Select(w => w.GetComponent<MeshRenderer>()!.Materials[RimSetSlots.Rim].GetColour(Material.ColourProperty)));
    }
}
