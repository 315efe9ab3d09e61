/*
 * Drives the rim chooser through the garage's own buttons and checks which rim set ends up on the
 * car, with which paint. Tests seed a saved rim in the preferences, open the chooser through
 * OpenChooser, step with the navigation bar, and compare the car's state, read by Mounted, with an
 * expected record. A set other than the saved one appears in the preview tint; the saved one
 * appears in its stored paint. Saving writes the previewed index and colour, while cancelling puts
 * the saved set back.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Models;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

[Collection(SingletonCollection.Name)]
public class RimChooserTests
{
    private const string Bar = "CustomizationNavigation/";

    // CUSTOMIZE, RIMS, CHANGE RIMS: the chooser opens at once for a car with rim models unlocked.
    private static void OpenChooser(GarageFixture garage)
    {
        // The unlock is written before the menus open; with it, the last tap leads to the chooser
        // and closes the customize panel, which the two asserts confirm.
        garage.Prefs.SetInt("Hatchback_RimCustomizationUnlocked", 1);
        garage.Tap("TuningPanel/CustomizeButton");
        garage.Tap("CustomizePanel/MainMenu/BgImage/RimsButton");
        garage.Tap("CustomizePanel/RimOptionsPanel/BgImage/CustomizeRimsButton");
        Assert.Equal(CarSetupManager.CUSTOMIZATIONOPTION_RIM, garage.Setup.currentCustomizationOption);
        Assert.False(garage.Shown("CustomizePanel"));
    }

    /// <summary>
    /// Reads the set's name from the wheels' parent and the paint from the rim material slot of its
    /// first part, so one wheel stands for the whole set.
    /// </summary>
    private static SceneObjectView Mounted(GarageFixture g)
    {
        var set = g.Showroom.getSelectedCar()!.GetComponent<WheelDrive_Ks>()!.getWheelsParent()!;
        var rim = set.GetComponent<CarPart>()!.getParts()[0].GetComponent<MeshRenderer>()!.Materials[RimSet.RimMaterialIndex];
        return new SceneObjectView(set.Name, rim.GetColour(Material.ColourProperty), rim.GetFloat(Material.GlossinessProperty), rim.GetFloat(Material.MetallicProperty));
    }

    /// <summary>
    /// A record compares by value, so a single Assert.Equal covers set, colour, gloss and metallic
    /// together.
    /// </summary>
    private sealed record SceneObjectView(string Set, Colour Color, float Gloss, float Metallic);

    private static string SetName(int index) => RimLibrary.RootName(RimLibrary.Designs[index]);

    private static readonly Colour Saved = new(0.9f, 0.2f, 0.1f);

    /// <summary>
    /// Colour keys carry the rim index, so this paint belongs to the given set only, whereas gloss
    /// and metallic have one key per car. The values are written in the setup callback, so the
    /// showroom already mounts this rim when a test starts.
    /// </summary>
    private static GarageFixture GarageWithRim(int rimIndex) => GarageFixture.Create(p =>
    {
        p.SetInt("Hatchback_RimIndex", rimIndex);
        p.SetFloat("Hatchback" + CarKeys.RimColor('R', rimIndex).Suffix, Saved.R);
        p.SetFloat("Hatchback" + CarKeys.RimColor('G', rimIndex).Suffix, Saved.G);
        p.SetFloat("Hatchback" + CarKeys.RimColor('B', rimIndex).Suffix, Saved.B);
        p.SetFloat("Hatchback_RimColorGloss", 0.4f);
        p.SetFloat("Hatchback_RimColorMetallic", 0.2f);
    });

    /// <summary>
    /// Covers a start beside the first set, a long run up to the last one, and both full crossings
    /// of the catalogue.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(1, +1)]
    [InlineData(0, +1)]
    [InlineData(8, -1)]
    public void Stepping_mounts_each_set_in_turn_with_the_preview_tint_and_stops_at_the_end(int saved, int direction)
    {
        using var garage = GarageWithRim(saved);
        OpenChooser(garage);
        Assert.Equal(new SceneObjectView(SetName(saved), Saved, 0.4f, 0.2f), Mounted(garage));
        int last = RimLibrary.Count - 1;
        int end = direction < 0 ? 0 : last;
        string button = direction < 0 ? "PreviousItemButton" : "NextItemButton";
        // The bound is one step beyond the end, so the end set is visited too. From 1 going down,
        // only 0 is visited and the loop stops at -1; from 1 going up, it visits 2 to 8 and stops
        // at 9.
        for (int i = saved + direction; i != end + direction; i += direction)
        {
            Assert.True(garage.Shown(Bar + button));
            garage.Tap(Bar + button);
            Assert.Equal(new SceneObjectView(SetName(i), CarHolderManager.DefaultPreviewRimColor, 0.95f, 0.7f), Mounted(garage));
            Assert.Equal(i, garage.Setup.selectedCar!.previewRimIndex);
            Assert.Equal(i > 0, garage.Shown(Bar + "PreviousItemButton"));
            Assert.Equal(i < last, garage.Shown(Bar + "NextItemButton"));
            Assert.Equal(RimLibrary.Designs[i].DisplayName, garage.TextAt(Bar + "ItemNameText"));
        }
        Assert.False(garage.Shown(Bar + button));
        // A step past the end (the button is hidden, but the handler stays bound) keeps the last set.
        if (direction < 0) garage.Showroom.previousCustomizationItem();
        else garage.Showroom.nextCustomizationItem();
        Assert.Equal(SetName(end), Mounted(garage).Set);
        Assert.Equal(end, garage.Setup.selectedCar!.previewRimIndex);
    }

    [Fact]
    public void Stepping_back_onto_the_saved_set_brings_back_its_saved_paint()
    {
        using var garage = GarageWithRim(4);
        OpenChooser(garage);
        // Going 4, 5, 4 replaces the saved paint with the preview tint first, so the final check
        // shows that the paint is looked up again on return.
        garage.Tap(Bar + "NextItemButton");
        garage.Tap(Bar + "PreviousItemButton");
        Assert.Equal(new SceneObjectView(SetName(4), Saved, 0.4f, 0.2f), Mounted(garage));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Save_keeps_the_previewed_set_and_cancel_mounts_the_saved_one_again(bool save)
    {
        using var garage = GarageWithRim(2);
        OpenChooser(garage);
        garage.Tap(Bar + "NextItemButton");
        garage.Tap(Bar + "NextItemButton");
        garage.Tap(Bar + (save ? "SaveButton" : "CancelButton"));
        // Two steps from set 2 preview set 4, so save expects 4 in the preview tint and cancel
        // expects 2 in its stored paint.
        var expected = save
            ? new SceneObjectView(SetName(4), CarHolderManager.DefaultPreviewRimColor, 0.95f, 0.7f)
            : new SceneObjectView(SetName(2), Saved, 0.4f, 0.2f);
        Assert.Equal(expected, Mounted(garage));
        Assert.Equal(save ? 4 : 2, garage.Prefs.GetInt("Hatchback_RimIndex", -5));
        Assert.Equal(save ? 0.7f : Saved.R, garage.Prefs.GetFloat("Hatchback" + CarKeys.RimColor('R', save ? 4 : 2).Suffix, -1f), 4);
        Assert.False(garage.Shown("CustomizationNavigation"));
        Assert.True(garage.Visible("CustomizePanel/MainMenu"));

        // A car change and back mounts what was kept.
        garage.Showroom.showAllCars();
        // The all-cars view selects a car for sale, so coming back to the owned cars has to mount
        // the hatchback's rims anew from what was kept.
        garage.Showroom.showOwnedCars();
        Assert.Equal(expected, Mounted(garage));
    }

    [Fact]
    public void On_a_catalogue_of_one_set_both_item_buttons_stay_hidden()
    {
        using var garage = GarageFixture.Create();
        var catalogue = WheelContainer.ins!;
        // The list is cut to one set and handed to the showroom before the chooser opens. With a
        // single entry, position 0 is both first and last, so neither direction has a button.
        catalogue.wheels = [catalogue.wheels[0]];
        garage.Showroom.setWheelsFromContainer();
        OpenChooser(garage);
        Assert.True(garage.Shown("CustomizationNavigation"));
        Assert.False(garage.Shown(Bar + "PreviousItemButton"));
        Assert.False(garage.Shown(Bar + "NextItemButton"));
        garage.Showroom.nextCustomizationItem();
        Assert.Equal(SetName(0), Mounted(garage).Set);
        Assert.False(garage.Shown(Bar + "NextItemButton"));
    }

    [Fact]
    public void Stepping_does_nothing_unless_the_rim_menu_is_open()
    {
        using var garage = GarageWithRim(3);
        // Shows the navigation bar without the menu path of OpenChooser, so the rim option is not
        // the current one when the step is asked for.
        garage.Showroom.showCustomizationNavigationButtons();
        garage.Showroom.nextCustomizationItem();
        Assert.Equal(SetName(3), Mounted(garage).Set);
        Assert.Equal(3, garage.Setup.selectedCar!.previewRimIndex);
    }
}
