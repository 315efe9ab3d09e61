using Engine.Storage;

namespace Game.Garage;

/// <summary>The garage's preference keys that are not per car: the wallet, the selected car and the paint mission.</summary>
public static class GarageKeys
{
    public static readonly PreferenceKey<int> Coins = PreferenceKey.Int("Coins", 0);

    /// <summary>The player's car, by its position in the car list.</summary>
    public static readonly PreferenceKey<int> SelectedCarIndex = PreferenceKey.Int("SelectedCarIndex", 0);

    public static readonly PreferenceKey<string> Mission = PreferenceKey.Text("Mission", "");

    /// <summary>The value of <see cref="Mission"/> that asks for a body paint job.</summary>
    public const string PurchaseBodyMission = "Purchase_Body";

    public static readonly PreferenceKey<int> MissionPurchaseBody = PreferenceKey.Int("Mission_Purchase_Body", 0);
}
