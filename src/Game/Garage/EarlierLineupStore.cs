using Engine.Core;
using Engine.Storage;
using Game.Content.Data;

namespace Game.Garage;

/// <summary>
/// Brings a store saved by the earlier three-car garage (0 Hatchback, 1 Coupe, 2 Offroader, with three rims of its
/// own) up to the library's lineup, once, before any car record reads it. Hatchback and Coupe keep their index and
/// keys. The Offroader is gone: what the player had of it (ownership, upgrades, paint, tuning, unlocks) moves to the
/// Pickup, the lineup's four-wheel-drive truck, and a selection of it follows. Rim choices are renumbered into the
/// library's rims: factory rims stay factory rims, a chosen rim becomes the library rim with the same spoke count, and
/// its saved colour moves with it. The wallet and every other key are left alone.
/// </summary>
public static class EarlierLineupStore
{
    /// <summary>Set once a store has been brought up to date; its presence means the keys are the lineup's own.</summary>
    public const string DoneKey = "CarLineupVersion";
    public const int Version = 2;

    private static readonly PreferenceKey<int> LineupVersion = PreferenceKey.Int(DoneKey, 0);

    private const string Offroader = "Offroader";
    private const string OffroaderSuccessor = "Pickup";
    private const int OffroaderIndex = 2;

    /// <summary>The earlier cars, their factory rim, and the rim index every earlier rim becomes.</summary>
    private static readonly (string Car, int StockRim)[] EarlierCars = [("Hatchback", 0), ("Coupe", 1), (Offroader, 2)];
    private static readonly int[] RimSuccessor = [0, 2, 3];

    /// <summary>Whether the store was written by the earlier garage: it stored the Offroader's keys, and nothing here does.</summary>
    public static bool IsEarlier(PreferenceStore prefs) =>
        !LineupVersion.IsStored(prefs) && prefs.Keys.Any(k => k.StartsWith(Offroader + "_", StringComparison.Ordinal));

    public static void Upgrade(PreferenceStore prefs, Log log)
    {
        if (!IsEarlier(prefs)) return;
        var successor = CarCatalogue.Shipped.ToList().FindIndex(s => s.Id == OffroaderSuccessor);
        bool ownedOffroader = CarKeys.Purchased.Read(prefs, Offroader) == 1;
        if (successor >= 0 && ownedOffroader) CopyCar(prefs, Offroader, OffroaderSuccessor);

        foreach (var (car, stockRim) in EarlierCars)
        {
            string target = car == Offroader ? OffroaderSuccessor : car;
            var sheet = CarCatalogue.Shipped.FirstOrDefault(s => s.Id == target);
            if (sheet == null || (car == Offroader && !ownedOffroader)) continue;
            RenumberRims(prefs, target, stockRim, sheet.StockRim);
        }

        if (GarageKeys.SelectedCarIndex.Read(prefs) == OffroaderIndex && ownedOffroader && successor >= 0) GarageKeys.SelectedCarIndex.Write(prefs, successor);
        LineupVersion.Write(prefs, Version);
        prefs.Flush();
        log.Info($"Saved cars from the three-car garage brought up to date{(ownedOffroader ? "; the Offroader's garage is now the " + OffroaderSuccessor + "'s" : "")}.");
    }

    // Every key of one car under the other's name, with its type: stored values are moved as they are, whatever they hold.
    private static void CopyCar(PreferenceStore prefs, string from, string to)
    {
        foreach (var key in prefs.Keys.Where(k => k.StartsWith(from + "_", StringComparison.Ordinal)).ToArray())
        {
            string copy = to + key[from.Length..];
            // A read with two different defaults tells the stored type: only the stored type returns its own value twice.
            if (prefs.GetInt(key, 0) == prefs.GetInt(key, 1)) prefs.SetInt(copy, prefs.GetInt(key));
            else if (prefs.GetFloat(key, 0f).Equals(prefs.GetFloat(key, 1f))) prefs.SetFloat(copy, prefs.GetFloat(key));
            else prefs.SetString(copy, prefs.GetString(key));
        }
    }

    private static void RenumberRims(PreferenceStore prefs, string car, int earlierStock, int stock)
    {
        var indexKey = CarKeys.RimIndex.For(car);
        int chosen = indexKey.Read(prefs);
        // Colours were kept per rim: read them all under the old numbers before writing any under the new.
        var colors = new List<(int Rim, char Channel, float Value)>();
        for (int rim = 0; rim < RimSuccessor.Length; rim++)
        {
            foreach (char channel in "RGB")
            {
                // Only stored colours move; the value is taken as stored (0 where it was not a decimal number).
                string key = CarKeys.RimColor(channel, rim).For(car).Key;
                if (!prefs.HasKey(key)) continue;
                colors.Add((rim, channel, prefs.GetFloat(key, 0f)));
                prefs.DeleteKey(key);
            }
        }
        int Successor(int rim) => rim == earlierStock ? stock : RimSuccessor[rim];
        // The chosen rim's colour is written last, so it wins where two earlier rims meet on one library rim.
        foreach (var c in colors.OrderBy(c => c.Rim == chosen))
            CarKeys.RimColor(c.Channel, Successor(c.Rim)).Write(prefs, car, c.Value);
        if (chosen >= 0 && chosen < RimSuccessor.Length) indexKey.Write(prefs, Successor(chosen));
    }
}
