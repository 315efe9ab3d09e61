/*
 * Checks which gallery tab looks open after a series of presses. The tests tap the tabs by their
 * UI path, step a frame and compare the background and label colours with UiStyle.Default. The
 * expected look is tied to the view that is open and not to the last tab pressed, which the case
 * with every car owned shows.
 */
using Engine.UI;

namespace Game.Tests.Garage;

/// <summary>MY CARS and SHOWROOM are tabs: the open view's wears the accent.</summary>
[Collection(SingletonCollection.Name)]
public class GalleryTabTests
{
    private const string Mine = "TopPanelImage/MyCarsButton";
    private const string All = "TopPanelImage/AllCarsButton";

    [Theory]
    // presses, then the tab that looks open
    [InlineData("", Mine)]
    [InlineData(All, All)]
    [InlineData(All + "|" + Mine, Mine)]
    [InlineData(All + "|" + All, All)]
    public void The_open_views_tab_wears_the_accent_and_the_other_the_plain_look(string presses, string open)
    {
        using var garage = GarageFixture.Create();
        // Presses are joined with a bar, and dropping empty entries turns the empty string into no
        // taps at all, which tests the tab shown on arrival.
        foreach (var press in presses.Split('|', StringSplitOptions.RemoveEmptyEntries)) garage.Tap(press);
        garage.Step(1);
        var style = UiStyle.Default;
        foreach (var tab in new[] { Mine, All })
        {
            bool active = tab == open;
            Assert.Equal(active ? style.Accent : style.Surface, garage.Ui(tab).GetComponent<Image>()!.Colour);
            // The label is a child object with its own colour, so it has to change along with the
            // background.
            Assert.Equal(active ? style.AccentText : style.Text, garage.Ui(tab + "/Text").GetComponent<Text>()!.Colour);
        }
    }

    [Fact]
    public void With_every_car_owned_the_showroom_stays_shut_and_my_cars_stays_open()
    {
        // The Hatchback is owned anyway, so these four names leave nothing for sale and the tap on
        // the showroom tab must change neither tab.
        using var garage = GarageFixture.Create(GarageFixture.Owning("Coupe", "Pickup", "Muscle", "Supercar"));
        garage.Tap(All);
        garage.Step(1);
        Assert.Equal(UiStyle.Default.Accent, garage.Ui(Mine).GetComponent<Image>()!.Colour);
        Assert.Equal(UiStyle.Default.Surface, garage.Ui(All).GetComponent<Image>()!.Colour);
    }
}
