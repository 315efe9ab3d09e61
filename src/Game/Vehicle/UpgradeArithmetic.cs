namespace Game.Vehicle;

/// <summary>How upgrade levels (0 to 3) raise the driving values; nothing is stored, every value is recomputed.</summary>
public static class UpgradeArithmetic
{
    public const float EngineStep = 0.1f;
    public const float AccelerationStep = 0.2f;
    public const float BrakeStep = 0.3f;

    /// <summary>What a level adds to a base value.</summary>
    public static float Amount(float baseValue, int level, float step) => baseValue * (step * level);

    /// <summary>The base value plus what the level adds.</summary>
    public static float Upgraded(float baseValue, int level, float step) => baseValue + Amount(baseValue, level, step);

    /// <summary>Horizontal velocity kept per braking call at a brake level; 1 (no damping) at level 0.</summary>
    public static float BrakeDamping(int brakeUpgradeLevel) =>
        brakeUpgradeLevel == 0 ? 1f : 1f - (0.001f + 0.0003f * brakeUpgradeLevel);
}
