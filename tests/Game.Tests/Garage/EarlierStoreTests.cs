using Engine.Core;
using Engine.Mathematics;
using Engine.Storage;
using Game.Content.Data;
using Game.Content.Models;
using Game.Garage;

namespace Game.Tests.Garage;

/// <summary>
/// A store saved by the three-car garage (0 Hatchback, 1 Coupe, 2 Offroader; rims 0 five-spoke, 1 ten-spoke,
/// 2 six-spoke) opened by the library's lineup.
/// </summary>
[Collection(SingletonCollection.Name)]
public class EarlierStoreTests
{
    private static readonly Colour OffroaderPaint = new(0.2f, 0.36f, 0.18f);
    private static readonly Colour PaintedRims = new(0.9f, 0.5f, 0.1f);

    /// <summary>What the three-car garage wrote for a player who bought both other cars and drove the Offroader last.</summary>
    private static void EarlierStore(PreferenceStore p)
    {
        p.SetInt("Coins", 5230);
        p.SetInt("LevelUnlocked_2", 1);
        p.SetInt("SelectedCarIndex", 2);
        foreach (var (car, stockRim) in new[] { ("Hatchback", 0), ("Coupe", 1), ("Offroader", 2) })
        {
            p.SetInt(car + "_Purchased", 1);
            p.SetInt(car + "_RimIndex", stockRim);
            p.SetFloat(car + "_RimColorR_" + stockRim, 0.55f);
            p.SetFloat(car + "_RimColorG_" + stockRim, 0.56f);
            p.SetFloat(car + "_RimColorB_" + stockRim, 0.58f);
            p.SetFloat(car + "_FrontTirePos", 0.8f);
            p.SetFloat(car + "_RearTirePos", 0.8f);
        }
        p.SetFloat("Hatchback_FrontRideHeight", 0.1f);
        p.SetInt("Coupe_EngineUpgradeLevel", 1);
        // The Offroader: upgraded, repainted, and on the ten-spoke rims painted orange.
        p.SetInt("Offroader_EngineUpgradeLevel", 2);
        p.SetInt("Offroader_BrakeUpgradeLevel", 1);
        p.SetInt("Offroader_BodyPaintUnlocked", 1);
        p.SetFloat("Offroader_BodyColorR", OffroaderPaint.R);
        p.SetFloat("Offroader_BodyColorG", OffroaderPaint.G);
        p.SetFloat("Offroader_BodyColorB", OffroaderPaint.B);
        p.SetInt("Offroader_RimIndex", 1);
        p.SetFloat("Offroader_RimColorR_1", PaintedRims.R);
        p.SetFloat("Offroader_RimColorG_1", PaintedRims.G);
        p.SetFloat("Offroader_RimColorB_1", PaintedRims.B);
        p.Flush();
    }

    private static int IndexOf(string id) => CarCatalogue.Shipped.ToList().FindIndex(s => s.Id == id);

    [Fact]
    public void The_garage_opens_an_earlier_store_with_its_wallet_its_cars_and_what_the_player_made_of_them()
    {
        using var garage = GarageFixture.Create(EarlierStore);
        var setup = garage.Setup;
        Assert.Equal(5230, garage.Prefs.GetInt("Coins", 0));
        Assert.Equal(5230, GarageManager.ins!.getCoins());
        Assert.Equal(1, garage.Prefs.GetInt("LevelUnlocked_2", 0));

        // Hatchback and Coupe kept their places; the Offroader's garage is the Pickup's now, and it stays selected.
        int pickup = IndexOf("Pickup");
        var owned = Enumerable.Range(0, setup.cars.Length).Where(setup.isCarOwned).Select(i => setup.getCar(i).carName);
        Assert.Equal(new[] { "Hatchback", "Coupe", "Pickup" }, owned);
        Assert.Equal(pickup, setup.getSelectedCarIndex());
        Assert.Equal("Pickup", garage.Showroom.getSelectedCar()!.Name);

        var p = setup.getCar(pickup);
        Assert.Equal((2, 1), (p.engineUpgradeLevel, p.brakeUpgradeLevel));
        Assert.Equal(OffroaderPaint, p.bodyColor);
        Assert.Equal(1, garage.Prefs.GetInt("Pickup_BodyPaintUnlocked", 0));
        // Its ten-spoke rims became the library's ten-spoke rims, in the player's orange.
        Assert.Equal(Game.Content.Models.SpokeStyle.Lattice, Game.Content.Models.RimLibrary.Designs[p.rimIndex].Style);
        Assert.Equal(10, Game.Content.Models.RimLibrary.Designs[p.rimIndex].Spokes);
        Assert.Equal(PaintedRims, p.rimColor);

        // Factory rims stay factory rims; the other tuning is untouched.
        Assert.Equal(CarCatalogue.Shipped[1].StockRim, setup.getCar(1).rimIndex);
        Assert.Equal(0.1f, setup.getCar(0).frontRideHeight);
        Assert.Equal(1, setup.getCar(1).engineUpgradeLevel);
        Assert.False(garage.World.Log.Entries.Any(e => e.Level == LogLevel.Error), string.Join("\n", garage.World.Log.Entries.Select(e => e.Message)));
    }

    [Fact]
    public void The_store_is_brought_up_to_date_once_and_choices_made_since_are_kept()
    {
        var log = new Log();
        using var store = PreferenceStore.OpenInMemory(log);
        EarlierStore(store);
        EarlierLineupStore.Upgrade(store, log);
        Assert.False(EarlierLineupStore.IsEarlier(store));

        // The player then picks the Muscle car (index 2) and repaints the Pickup; a later start must not undo that.
        store.SetInt("SelectedCarIndex", 2);
        store.SetFloat("Pickup_BodyColorR", 0.9f);
        store.SetInt("Pickup_RimIndex", 7);
        EarlierLineupStore.Upgrade(store, log);
        Assert.Equal(2, store.GetInt("SelectedCarIndex", -1));
        Assert.Equal(0.9f, store.GetFloat("Pickup_BodyColorR", -1f));
        Assert.Equal(7, store.GetInt("Pickup_RimIndex", -1));
    }

    [Theory]
    // Fresh: nothing to do.
    [InlineData(new string[0], 0, 0, false)]
    // This lineup's own store selecting the Muscle car (index 2): left as it is.
    [InlineData(new[] { "Muscle_Purchased" }, 2, 2, false)]
    // An earlier store whose Offroader was never bought: the selection stays, no Pickup is given away.
    [InlineData(new[] { "Offroader_RimIndex", "Coupe_Purchased" }, 1, 1, false)]
    public void Only_a_store_the_earlier_garage_wrote_with_its_offroader_bought_moves_anything(string[] keys, int selected, int selectedAfter, bool pickupOwned)
    {
        var log = new Log();
        using var store = PreferenceStore.OpenInMemory(log);
        foreach (var key in keys) store.SetInt(key, key.EndsWith("_RimIndex", StringComparison.Ordinal) ? 2 : 1);
        store.SetInt("SelectedCarIndex", selected);
        EarlierLineupStore.Upgrade(store, log);
        Assert.Equal(selectedAfter, store.GetInt("SelectedCarIndex", -1));
        Assert.Equal(pickupOwned, store.GetInt("Pickup_Purchased", 0) == 1);
        Assert.Equal(keys.Any(k => k.StartsWith("Offroader_", StringComparison.Ordinal)), store.HasKey(EarlierLineupStore.DoneKey));
    }

    [Theory]
    // car, its earlier factory rim, the rim it wore, the library rim it wears now
    [InlineData("Hatchback", 0, 0, 0)]
    [InlineData("Hatchback", 0, 1, 2)]
    [InlineData("Hatchback", 0, 2, 3)]
    [InlineData("Coupe", 1, 1, 3)]
    [InlineData("Coupe", 1, 0, 0)]
    public void Rim_choices_move_to_the_library_rim_with_their_colour(string car, int earlierStock, int worn, int now)
    {
        var log = new Log();
        using var store = PreferenceStore.OpenInMemory(log);
        store.SetInt("Offroader_RimIndex", 2);
        store.SetInt(car + "_RimIndex", worn);
        store.SetFloat(car + CarKeys.RimColor('R', worn).Suffix, 0.25f);
        if (worn != earlierStock) store.SetFloat(car + CarKeys.RimColor('R', earlierStock).Suffix, 0.75f);
        EarlierLineupStore.Upgrade(store, log);
        Assert.Equal(now, store.GetInt(car + "_RimIndex", -1));
        Assert.Equal(0.25f, store.GetFloat(car + CarKeys.RimColor('R', now).Suffix, -1f));
    }
}
