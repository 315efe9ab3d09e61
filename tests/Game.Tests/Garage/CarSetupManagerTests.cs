/*
 * Covers the garage's rules for what upgrades cost, which car counts as selected and which cars
 * are owned or for sale. The first class calls the pure functions with plain numbers and needs no
 * garage. The second builds one through GarageFixture and asks its Setup, checking the store, the
 * showroom and the log where a change has to reach them. In the lists used here, -1 means that no
 * car matches.
 */
using Game.Garage;


namespace Game.Tests.Garage;

public class CostArithmeticTests
{
    /// <summary>
    /// The tenth is an integer division, so its remainder is lost before the level multiplies it.
    /// For level 1, base 250 and price 2599 that gives 2 * (250 + 259) = 1018, and a price of 9
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 1000, 600)]
    [InlineData(1, 500, 1000, 1200)]
    [InlineData(2, 500, 1000, 1800)]
    [InlineData(0, 250, 1000, 350)]
    [InlineData(2, 250, 1000, 1050)]
    [InlineData(0, 250, 9, 250)]
    [InlineData(1, 250, 2599, 1018)]
    public void Upgrade_cost_is_level_plus_one_times_base_plus_a_tenth_of_the_price(int level, int baseCost, int price, int cost) =>
        Assert.Equal(cost, CostArithmetic.UpgradeCost(level, baseCost, price));

    /// <summary>
    /// The owned array holds 1 for an owned car at its index. With 1, 1, 0 a stored 2 points at an
    /// unowned car and becomes 0; 7 and -3 lie outside the array and take the first owned index
    /// too; with nothing owned the result is -1.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 1, 0 }, 1)]
    [InlineData(2, new[] { 1, 1, 0 }, 0)]
    [InlineData(7, new[] { 0, 1, 1 }, 1)]
    [InlineData(-3, new[] { 1, 0, 0 }, 0)]
    [InlineData(0, new[] { 0, 0, 0 }, -1)]
    public void A_stored_selection_that_is_not_an_owned_car_falls_back_to_the_first_owned(int stored, int[] owned, int expected) =>
        Assert.Equal(expected, CarSetupManager.UsableSelection(stored, owned));
}

[Collection(SingletonCollection.Name)]
public class CarSetupManagerTests
{
    [Theory]
    [InlineData(new string[0], 0, 0, 1, 4)]
    [InlineData(new[] { "Coupe", "Muscle", "Pickup", "Supercar" }, 0, 4, -1, -1)]
    [InlineData(new[] { "Supercar" }, 0, 4, 1, 3)]
    public void Owned_and_purchasable_queries(string[] owned, int firstOwned, int lastOwned, int firstForSale, int lastForSale)
    {
        using var garage = GarageFixture.Create(GarageFixture.Owning(owned));
        var s = garage.Setup;
        Assert.Equal(firstOwned, s.getFirstOwnedCar());
        Assert.Equal(lastOwned, s.getLastOwnedCar());
        Assert.Equal(firstForSale, s.getFirstPurchasableCar());
        Assert.Equal(lastForSale, s.getLastPurchasableCar());
        // The Hatchback is owned without being named in the seed, hence the one added to the
        // length.
        Assert.Equal(owned.Length + 1, s.getOwnedCarCount());
        Assert.Equal(firstForSale < 0 ? "" : s.getCar(firstForSale).Name, s.getFirstPurchasableCarName());
    }

    [Fact]
    public void With_no_active_car_owned_the_owned_queries_find_nothing()
    {
        using var garage = GarageFixture.Create();
        var s = garage.Setup;
        // Car 0 stays purchased; clearing isActive alone is enough for the owned queries to skip
        // it.
        s.getCar(0).isActive = false;
        Assert.Equal(-1, s.getFirstOwnedCar());
        Assert.Equal(-1, s.getLastOwnedCar());
        Assert.Equal(0, s.getOwnedCarCount());
        Assert.Equal("", s.getFirstOwnedCarName());
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, s.getOwnedCars());
    }

    [Fact]
    public void Upgrade_costs_follow_the_selected_cars_price_and_levels()
    {
        using var garage = GarageFixture.Create(GarageFixture.Owning("Coupe"));
        var s = garage.Setup;
        // Costs are asked for the selected car, so the Coupe has to be made active first. Engine
        // level 0 gives 500 + 450 = 950 and level 1 doubles it to 1900, while acceleration has its
        // own level and stays at 250 + 450 = 700.
        s.setActiveCar(1);
        // The Coupe costs 4500: a tenth of it goes onto every base cost.
        Assert.Equal(950, s.getEngineUpgradeCost());
        s.upgradeEngine();
        Assert.Equal(1900, s.getEngineUpgradeCost());
        Assert.Equal(700, s.getAccelerationUpgradeCost());
        // The rim paint's 250 is below the Coupe's tenth of 450, so that share cannot be part of
        // it.
        Assert.Equal((500, 250, 500), (s.getBodyPaintCost(), s.getRimPaintCost(), s.getRimCustomizationCost()));
    }

    [Fact]
    public void Unlocks_are_kept_per_car_under_its_object_name()
    {
        using var garage = GarageFixture.Create();
        var s = garage.Setup;
        Assert.False(s.bodyPaintUnlocked());
        s.unlockBodyPaint();
        Assert.True(s.bodyPaintUnlocked());
        Assert.Equal(1, garage.Prefs.GetInt("Hatchback_BodyPaintUnlocked", 0));
        Assert.False(s.rimPaintUnlocked());
    }

    [Theory]
    [InlineData(9)]
    [InlineData(2)]
    [InlineData(-1)]
    public void A_stored_selection_outside_the_list_or_not_owned_selects_the_first_owned_car_with_a_warning(int stored)
    {
        using var garage = GarageFixture.Create(p => p.SetInt("SelectedCarIndex", stored));
        Assert.Equal(0, garage.Setup.carIndex);
        Assert.Same(garage.Setup.getCar(0), garage.Setup.getSelectedCar());
        // The corrected index is written back to the store, and the default of -5 shows that the
        // key is really there.
        Assert.Equal(0, garage.Prefs.GetInt("SelectedCarIndex", -5));
        Assert.Same(garage.Setup.getCar(0).physicalCar, garage.Showroom.getSelectedCar());
        Assert.True(garage.World.Log.Contains("SelectedCarIndex"));
    }

    [Fact]
    public void Purchase_selects_the_bought_car_and_stores_it_but_leaves_the_showroom_index()
    {
        using var garage = GarageFixture.Create();
        garage.Setup.purchaseCar(2);
        Assert.Equal(2, garage.Setup.getSelectedCar()!.index);
        // After a purchase carIndex and the selected car's index differ, so carIndex cannot be
        // used to find the car just bought.
        Assert.Equal(0, garage.Setup.carIndex);
        Assert.Equal(2, garage.Prefs.GetInt("SelectedCarIndex", 0));
        Assert.Equal(1, garage.Prefs.GetInt("Muscle_Purchased", 0));
    }
}
