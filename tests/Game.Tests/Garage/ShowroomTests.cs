/*
 * Checks the showroom: the figures and bars in the details panel, browsing owned cars and cars for
 * sale, placing the car in a level, and adding a traffic copy. DetailsBarsTests calls the bar
 * calculation directly, while ShowroomTests builds a whole scene per test, with ownership and
 * selection seeded through preferences. The two views differ in one rule: stepping through owned
 * cars stores the selection, while browsing cars for sale changes it in memory only.
 */
using Game.Content.Data;
using Game.Content.Models;
using Game.Garage;
using Game.Vehicle;


namespace Game.Tests.Garage;

public class DetailsBarsTests
{
    /// <summary>
    /// The rows fit 200 times value over maximum, capped at 195: 200 of 400 km/h gives 100 and 160
    /// of 800 hp gives 40. Time runs the other way, as a quicker car earns a longer bar: 7.5 s
    /// gives 50, 10 s gives 0 and 0.25 s gives 195.
    /// </summary>
    [Theory]
    [InlineData(200f, 7.5f, 160f, 100f, 50f, 40f)]
    [InlineData(390f, 10f, 780f, 195f, 0f, 195f)]
    [InlineData(500f, 12f, 1000f, 195f, 0f, 195f)]
    [InlineData(0f, 0.25f, 0f, 0f, 195f, 0f)]
    public void Bars_fill_to_their_caps(float topSpeed, float seconds, float hp, float speedBar, float accelerationBar, float powerBar)
    {
        var bars = DetailsBars.For(topSpeed, seconds, hp, 400f, 20f, 800f);
        Assert.Equal(speedBar, bars.TopSpeed, 4);
        Assert.Equal(accelerationBar, bars.Acceleration, 4);
        Assert.Equal(powerBar, bars.Power, 4);
        // The upgrade bars have the same width in each row, whatever the car's figures are.
        Assert.Equal((97f, 97f, 97f), (bars.TopSpeedUpgrade, bars.AccelerationUpgrade, bars.PowerUpgrade));
    }
}

[Collection(SingletonCollection.Name)]
public class ShowroomTests
{
    [Fact]
    public void The_garage_opens_on_the_selected_owned_car_with_its_details()
    {
        using var garage = GarageFixture.Create();
        var car = garage.Showroom.getSelectedCar()!;
        Assert.Equal("Hatchback", car.Name);
        Assert.True(car.ActiveSelf);
        Assert.False(garage.Showroom.getCar(1)!.ActiveSelf);
        Assert.Equal(garage.World.Find("SpawnPoint")!.Transform.Position.X, car.Transform.Position.X, 3);
        Assert.Equal("200 km/h", garage.TextAt("CarDetailsPanel/TopSpeedValueText"));
        Assert.Equal("8.2 s", garage.TextAt("CarDetailsPanel/AccelerationValueText"));
        Assert.Equal("150", garage.TextAt("CarDetailsPanel/HPValueText"));
        // The bar's length is the fill image's X scale; 200 km/h gives 100, as in the first row of
        // the bar test.
        Assert.Equal(100f, garage.Ui("CarDetailsPanel/TopSpeedBar/FrameImage/FillImage").Transform.LocalScale.X, 3);
        Assert.False(garage.Shown("CarDetailsPanel/BuyButton"));
        // One car owned: no car navigation in the owned-cars view.
        Assert.False(garage.Shown("NextCarButton"));
        Assert.False(garage.Shown("PreviousCarButton"));
        Assert.False(car.Transform.Find("Cameras")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Browsing_a_car_for_sale_selects_it_in_memory_but_not_in_the_store()
    {
        using var garage = GarageFixture.Create();
        garage.Showroom.showAllCars();
        // Car 0 is owned, so the view opens on car 1, the first one for sale. The stored index
        // must stay 0, or the next session would start on a car that was not bought.
        Assert.Equal(1, garage.Showroom.getCarIndex());
        Assert.Equal(1, garage.Setup.getSelectedCar()!.index);
        Assert.Equal(0, garage.Prefs.GetInt("SelectedCarIndex", 0));
        Assert.True(garage.Shown("CarDetailsPanel/BuyButton"));
        Assert.Equal("4500", garage.TextAt("CarDetailsPanel/BuyButton/Text"));
        // Three steps lead from car 1 to car 4, the last, where the next button has to go.
        for (int i = 0; i < 3; i++) garage.Showroom.showNextCar();
        Assert.Equal(4, garage.Showroom.getCarIndex());
        Assert.Equal(0, garage.Prefs.GetInt("SelectedCarIndex", 0));
        Assert.False(garage.Shown("NextCarButton"));
        Assert.True(garage.Shown("PreviousCarButton"));
    }

    [Fact]
    public void The_all_cars_view_skips_owned_cars()
    {
        // With cars 0 to 3 owned only car 4 is left for sale, so it is both ends of the list and a
        // step back stays on it.
        using var garage = GarageFixture.Create(GarageFixture.Owning("Coupe", "Muscle", "Pickup"));
        garage.Showroom.showAllCars();
        Assert.Equal(4, garage.Showroom.getCarIndex());
        garage.Showroom.showPreviousCar();
        Assert.Equal(4, garage.Showroom.getCarIndex());
        Assert.False(garage.Shown("NextCarButton"));
        Assert.False(garage.Shown("PreviousCarButton"));
    }

    [Fact]
    public void Stepping_owned_cars_stores_each_as_the_selection()
    {
        using var garage = GarageFixture.Create(GarageFixture.Owning("Supercar"));
        Assert.True(garage.Shown("NextCarButton"));
        // Owned cars are 0 and 4, so one step jumps over the three between them.
        garage.Showroom.showNextCar();
        Assert.Equal(4, garage.Showroom.getCarIndex());
        Assert.Equal(4, garage.Prefs.GetInt("SelectedCarIndex", 0));
        Assert.Equal("Supercar", garage.Showroom.getSelectedCar()!.Name);
        Assert.False(garage.Showroom.getCar(0)!.ActiveSelf);
    }

    [Fact]
    public void With_every_car_owned_the_all_cars_view_says_so_and_keeps_the_current_view()
    {
        using var garage = GarageFixture.Create(GarageFixture.Owning("Coupe", "Muscle", "Pickup", "Supercar"));
        // Nothing is for sale, so the switch is refused: the owned-cars flag stays set and a
        // message explains why.
        garage.Showroom.showAllCars();
        Assert.True(garage.Showroom.bShowOwnedCars);
        Assert.True(garage.Shown("MessageBoxImage"));
        Assert.Equal(CarHolderManager.NoCarsForSaleMessage, garage.TextAt("MessageBoxImage/Text"));
    }

    [Fact]
    public void A_level_places_the_selected_owned_car_on_its_spawn_point_with_its_camera_views()
    {
        // Both keys are needed to get the pickup: its purchase flag makes it owned, and index 3
        // selects it.
        using var level = GarageFixture.Create(p =>
        {
            p.SetInt("Pickup_Purchased", 1);
            p.SetInt("SelectedCarIndex", 3);
        }, scene: "Level1");
        var car = level.Showroom.getSelectedCar()!;
        Assert.Equal("Pickup", car.Name);
        Assert.True(car.Transform.Find("Cameras")!.SceneObject.ActiveSelf);
        Assert.False(GarageManager.ins!.isGarage);
        var spawn = level.World.Find("SpawnPoint")!.Transform.Position;
        // Position is compared loosely, to two decimals across and one along; height is left out.
        Assert.Equal(spawn.X, car.Transform.Position.X, 2);
        Assert.Equal(spawn.Z, car.Transform.Position.Z, 1);
    }

    [Fact]
    public void A_traffic_copy_gets_its_own_record_and_rims_beside_the_spawn_point()
    {
        using var garage = GarageFixture.Create();
        garage.Showroom.createAICar(1);
        // One frame runs before the copy is inspected, so its position is checked to one decimal
        // only.
        garage.Step(1);
        var copy = garage.Showroom.aiCars.Single();
        Assert.True(copy.isAI);
        Assert.Equal("AICar", copy.physicalCar!.Tag);
        Assert.Single(garage.Setup.aiCars);
        Assert.Equal(garage.World.Find("SpawnPoint")!.Transform.Position.X - 5f, copy.physicalCar.Transform.Position.X, 1);
        var drive = copy.physicalCar.GetComponent<Game.Vehicle.WheelDrive_Ks>()!;
        Assert.True(drive.isAI);
        Assert.Equal(4, drive.m_Wheels!.Length);
        // The rims come from the stock rim on the sheet of car 1, the model asked for, and not
        // from the player's car.
        Assert.Equal(RimLibrary.RootName(RimLibrary.Designs[CarCatalogue.Shipped[1].StockRim]), drive.getWheelsParent()!.Name);
        Assert.False(copy.physicalCar.Transform.Find("Cameras")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Next_in_the_showroom_meets_the_cars_for_sale_cheapest_first()
    {
        using var garage = GarageFixture.Create();
        garage.Tap("TopPanelImage/AllCarsButton");
        var prices = new List<int> { int.Parse(garage.TextAt("CarDetailsPanel/BuyButton/Text"), System.Globalization.CultureInfo.InvariantCulture) };
        // The button's visibility ends the loop, so the walk covers the whole list without knowing
        // its length. One price is read before it, for the car the view opens on.
        while (garage.Shown("NextCarButton"))
        {
            garage.Tap("NextCarButton");
            prices.Add(int.Parse(garage.TextAt("CarDetailsPanel/BuyButton/Text"), System.Globalization.CultureInfo.InvariantCulture));
        }
        // One car is already owned, hence one price fewer than the catalogue has cars. Comparing
        // the list with its sorted self allows equal prices side by side.
        Assert.Equal(CarCatalogue.Shipped.Count - 1, prices.Count);
        Assert.Equal(prices.Order(), prices);
    }
}
