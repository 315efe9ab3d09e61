/*
 * Checks how a car record travels between the preference store, its own fields and the car
 * standing in the scene. A test builds a garage with GarageFixture.Create, optionally seeding the
 * store through a callback, then reads or changes a SetupCar and compares it with the stored keys
 * and the WheelDrive_Ks component. Seeds go through the callback because the loaded values are
 * read straight after Create, so a key set later would come too late. Stored keys are the car's id
 * followed by a suffix, as in Hatchback_RimIndex.
 */
using Engine.Mathematics;
using Engine.Rendering;
using Game.Content.Data;
using Game.Garage;
using Game.Vehicle;

namespace Game.Tests.Garage;

/// <summary>
/// Sharing one collection keeps these tests from running in parallel with the others in it, which
/// matters because the garage is reached through static instances such as GarageManager.ins.
/// </summary>
[Collection(SingletonCollection.Name)]
public class CarRecordTests
{
    /// <summary>
    /// Reads the colour from the material on the mesh and not from the record, so paint that was
    /// loaded but never applied to the car makes a test fail.
    /// </summary>
    private static Colour BodyColor(SetupCar car) =>
        car.bodyPrefabs[0]!.GetComponent<MeshRenderer>()!.Materials[car.bodyMaterialIndex].GetColour(Material.ColourProperty);

    [Fact]
    public void A_fresh_store_owns_the_first_car_with_its_authored_paint_and_stores_the_others_paint()
    {
        using var garage = GarageFixture.Create();
        var p = garage.Prefs;
        Assert.True(garage.Setup.getCar(0).purchased);
        Assert.Equal(1, p.GetInt("Hatchback_Purchased", 0));
        // Car 0 keeps the paint it was built with although "_BodyColor" was absent (white).
        Assert.Equal(CarCatalogue.Shipped[0].Paint, BodyColor(garage.Setup.getCar(0)));
        // Starts at 1 because car 0 is the owned one. The default of -1 lies outside a colour
        // channel's range, so an absent key cannot pass for a stored 0, which matters for the
        // metallic value.
        for (int i = 1; i < CarCatalogue.Shipped.Count; i++)
        {
            var blueprint = CarCatalogue.Shipped[i];
            Assert.False(garage.Setup.getCar(i).purchased);
            Assert.Equal(blueprint.Paint.R, p.GetFloat(blueprint.Id + "_BodyColorR", -1f));
            Assert.Equal(blueprint.Paint.G, p.GetFloat(blueprint.Id + "_BodyColorG", -1f));
            Assert.Equal(blueprint.Paint.B, p.GetFloat(blueprint.Id + "_BodyColorB", -1f));
            Assert.Equal(0.92f, p.GetFloat(blueprint.Id + "_BodyColorGloss", -1f));
            Assert.Equal(0f, p.GetFloat(blueprint.Id + "_BodyColorMetallic", -1f));
        }
    }

    [Fact]
    public void An_owned_car_loads_its_saved_paint_with_full_alpha()
    {
        using var garage = GarageFixture.Create(p =>
        {
            p.SetInt("Hatchback_Purchased", 1);
            p.SetFloat("Hatchback_BodyColorR", 0.1f);
            p.SetFloat("Hatchback_BodyColorG", 0.7f);
            p.SetFloat("Hatchback_BodyColorB", 0.2f);
        });
        // No alpha is seeded, so the 1 here has to come from loading and not from the store.
        Assert.Equal(new Colour(0.1f, 0.7f, 0.2f, 1f), BodyColor(garage.Setup.getCar(0)));
    }

    [Fact]
    public void Absent_rim_index_adopts_the_stock_rim_and_its_paint_under_that_model()
    {
        // The 0.3 sits under rim model -1 and must not leak into the stock rim: the record and the
        // stock model's key both have to hold the catalogue's colour. The default of -5 below
        // tells an absent index from a stored -1.
        using var garage = GarageFixture.Create(p => p.SetFloat("Coupe_RimColorR_-1", 0.3f));
        var coupe = garage.Setup.getCar(1);
        var sheet = CarCatalogue.Shipped[1];
        Assert.Equal(sheet.StockRim, coupe.rimIndex);
        Assert.Equal(sheet.StockRim, garage.Prefs.GetInt("Coupe_RimIndex", -5));
        Assert.Equal(sheet.StockRimColor.R, garage.Prefs.GetFloat("Coupe" + CarKeys.RimColor('R', sheet.StockRim).Suffix, -1f));
        Assert.Equal(sheet.StockRimColor, coupe.rimColor);
    }

    [Fact]
    public void Rim_colours_are_kept_per_rim_model()
    {
        using var garage = GarageFixture.Create();
        var car = garage.Setup.getCar(0);
        car.rimIndex = 2;
        car.rimColor = new Colour(0.9f, 0.1f, 0.1f);
        // The colour key ends in the current rimIndex, so the index is set before saving: with
        // index 2 the red goes to Hatchback_RimColorR_2 and the key ending in 0 is not touched.
        car.saveRims();
        car.saveRimColor();
        Assert.Equal(0.9f, garage.Prefs.GetFloat("Hatchback_RimColorR_2", -1f));
        // The stock model's colour stays where it was.
        Assert.Equal(CarCatalogue.Shipped[0].StockRimColor.R, garage.Prefs.GetFloat("Hatchback_RimColorR_0", -1f));
        Assert.Equal("_RimColorR_-1", CarKeys.RimColor('R', -1).Suffix);
        Assert.Equal("_RimColorB_3", CarKeys.RimColor('B', 3).Suffix);
    }

    [Theory]
    [InlineData(-1, DriveType_Ks.RearWheelDrive, false)]
    [InlineData(2, DriveType_Ks.AllWheelDrive, true)]
    [InlineData(0, DriveType_Ks.FrontWheelDrive, true)]
    public void Drive_layout_minus_one_keeps_the_models_own(int stored, DriveType_Ks expected, bool keyPresent)
    {
        // A stored -1 stands for an absent key here, so nothing is written in that case. The last
        // assertion then shows that loading falls back to the model's rear-wheel drive without
        // storing it.
        using var garage = GarageFixture.Create(p => { if (stored != -1) p.SetInt("Coupe_DriveType", stored); });
        var coupe = garage.Setup.getCar(1);
        Assert.Equal(expected, coupe.driveType);
        Assert.Equal(expected, coupe.physicalCar!.GetComponent<WheelDrive_Ks>()!.driveType);
        Assert.Equal(keyPresent, garage.Prefs.HasKey("Coupe_DriveType"));
    }

    [Fact]
    public void Saving_tuning_writes_its_keys_and_reaches_the_wheels()
    {
        using var garage = GarageFixture.Create();
        var car = garage.Setup.getCar(0);
        var drive = car.physicalCar!.GetComponent<WheelDrive_Ks>()!;
        // The first argument is the front width, seen as wheel 0's X scale. The fourth is the rear
        // offset, which wheel 3 takes negated because it stands on the negative X side.
        car.saveTireWidth(1.5f, 0.8f, 1.2f, 0.82f);
        Assert.Equal(1.5f, garage.Prefs.GetFloat("Hatchback_FrontTireWidth", 0f));
        Assert.Equal(1.5f, drive.m_Wheels![0].Transform.LocalScale.X);
        Assert.Equal(-0.82f, drive.m_Wheels![3].Transform.LocalPosition.X);
        Assert.Equal(0.35f, drive.m_Wheels![0].ForwardFriction.ExtremumSlip, 5);
        car.saveWheelSize(1.1f, 1.2f);
        Assert.Equal(1.2f, drive.getRearWheelSize());
        // The rear ride height is in the store by now although this test never sets one.
        Assert.Equal(0.06f, garage.Prefs.GetFloat("Hatchback_RearRideHeight", 0f));
        car.upgradeEngine();
        car.upgradeEngine();
        Assert.Equal(2, garage.Prefs.GetInt("Hatchback_EngineUpgradeLevel", 0));
    }

    [Fact]
    public void Resetting_the_ride_height_puts_the_saved_heights_back_on_both_axles()
    {
        using var garage = GarageFixture.Create();
        var car = garage.Setup.getCar(0);
        var drive = car.physicalCar!.GetComponent<WheelDrive_Ks>()!;
        // Front and rear get different saved heights, so a reset that swapped the axles would
        // fail. The two set calls move the wheels without replacing the saved heights, which is
        // what lets resetRideHeight return from 0.2 to 0.08 and 0.1.
        car.saveRideHeight(0.08f, 0.1f);
        car.setFrontRideHeight(0.2f);
        car.setRearRideHeight(0.2f);
        car.resetRideHeight();
        Assert.Equal(0.08f, drive.getFrontRideHeight(), 5);
        Assert.Equal(0.1f, drive.getRearRideHeight(), 5);
    }
}
