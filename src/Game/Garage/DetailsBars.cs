using Engine.Mathematics;

namespace Game.Garage;

/// <summary>
/// Fill lengths of the showroom's three bars (canvas units): the car's own value up to 195, its upgrades up to 97.
/// Quicker acceleration fills more: 10 s or slower is an empty bar.
/// </summary>
public readonly record struct DetailsBars(float TopSpeed, float TopSpeedUpgrade, float Acceleration, float AccelerationUpgrade, float Power, float PowerUpgrade)
{
    public const float Full = 195f;
    public const float UpgradeFull = 97f;

    public static DetailsBars For(float topSpeed, float accelerationSeconds, float horsepower,
        float topSpeedUpgrade, float accelerationUpgrade, float horsepowerUpgrade) => new(
        GameMath.Clamp(topSpeed * 0.5f, 0f, Full),
        GameMath.Clamp(topSpeedUpgrade * 0.5f, 0f, UpgradeFull),
        GameMath.Clamp((10f - accelerationSeconds) * 20f, 0f, Full),
        GameMath.Clamp(accelerationUpgrade * 10f, 0f, UpgradeFull),
        GameMath.Clamp(horsepower * 0.25f, 0f, Full),
        GameMath.Clamp(horsepowerUpgrade * 0.25f, 0f, UpgradeFull));
}
