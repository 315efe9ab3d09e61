using Game.Content.Garage;

namespace Game.Content.Cars;

/// <summary>
/// The ride height the run's obstacle templates stand their props by (the car's origin above the road). The lineup's
/// cars rest at <see cref="CarLineup.OriginHeight"/>; once the obstacles read that directly this class can go.
/// </summary>
public static class HatchbackCar
{
    public const float RideHeight = CarLineup.OriginHeight;
}
